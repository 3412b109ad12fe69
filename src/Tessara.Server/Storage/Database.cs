using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tessara.Server.Storage;

/// <summary>
/// Opens connections and runs units of work. Writes run in one transaction each: on SQLite it begins IMMEDIATE,
/// so writers queue up instead of failing half-way; on PostgreSQL it is read committed, and the statements that
/// must not race (balances, ownership, settlements) are conditional updates that lock their rows.
/// </summary>
internal sealed class Database : IAsyncDisposable
{
    private const int MaxAttempts = 5;
    private readonly string? sqliteConnectionString;
    private readonly NpgsqlDataSource? postgres;

    private Database(SqlDialect dialect, string? sqliteConnectionString, NpgsqlDataSource? postgres)
    {
        Dialect = dialect;
        this.sqliteConnectionString = sqliteConnectionString;
        this.postgres = postgres;
    }

    public SqlDialect Dialect { get; }

    /// <summary>Where the SQLite file lives; empty on PostgreSQL.</summary>
    public string SqlitePath { get; private init; } = "";

    public static Database ForSqlite(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            ForeignKeys = true,
            // Also the busy time-out: a writer waits this long for the one write lock.
            DefaultTimeout = 30,
        };
        return new Database(SqlDialect.Sqlite, builder.ConnectionString, null) { SqlitePath = path };
    }

    public static Database ForPostgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Statements are few and repeated: let the driver prepare them unless the operator chose otherwise.
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = 64;
            builder.AutoPrepareMinUsages = 2;
        }
        return new Database(SqlDialect.Postgres, null, NpgsqlDataSource.Create(builder.ConnectionString));
    }

    public async Task<DbConnection> OpenAsync(CancellationToken cancellation)
    {
        if (postgres is not null)
            return await postgres.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        var connection = new SqliteConnection(sqliteConnectionString);
        await connection.OpenAsync(cancellation).ConfigureAwait(false);
        return connection;
    }

    /// <summary>Runs reads that must see one consistent state.</summary>
    public async Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellation)
    {
        await using var connection = await OpenAsync(cancellation).ConfigureAwait(false);
        // A deferred SQLite transaction holds one read snapshot; repeatable read does the same on PostgreSQL.
        await using var transaction = connection is SqliteConnection sqlite
            ? sqlite.BeginTransaction(deferred: true)
            : await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancellation).ConfigureAwait(false);
        var result = await work(new DbSession(connection, transaction, Dialect, cancellation)).ConfigureAwait(false);
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return result;
    }

    /// <summary>Runs a single read statement outside any transaction.</summary>
    public async Task<T> QueryOnceAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellation)
    {
        await using var connection = await OpenAsync(cancellation).ConfigureAwait(false);
        return await work(new DbSession(connection, null, Dialect, cancellation)).ConfigureAwait(false);
    }

    /// <summary>
    /// Runs all changes of one call in one transaction. It commits unless the work asked for a rollback or threw;
    /// on a conflict the database reports as retryable, the whole work runs again.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellation)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await WriteOnceAsync(work, cancellation).ConfigureAwait(false);
            }
            catch (DbException exception) when (attempt < MaxAttempts && Dialect.IsTransient(exception))
            {
                await Task.Delay(TimeSpan.FromMilliseconds(5 * attempt * Random.Shared.Next(1, 4)), cancellation)
                    .ConfigureAwait(false);
            }
        }
    }

    private async Task<T> WriteOnceAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellation)
    {
        await using var connection = await OpenAsync(cancellation).ConfigureAwait(false);
        await using var transaction = connection is SqliteConnection sqlite
            ? sqlite.BeginTransaction(deferred: false)
            : await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancellation).ConfigureAwait(false);
        var session = new DbSession(connection, transaction, Dialect, cancellation);
        var result = await work(session).ConfigureAwait(false);
        if (session.RollbackRequested)
            await transaction.RollbackAsync(cancellation).ConfigureAwait(false);
        else
            await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return result;
    }

    public async ValueTask DisposeAsync()
    {
        if (postgres is not null)
            await postgres.DisposeAsync().ConfigureAwait(false);
        else if (sqliteConnectionString is not null)
            SqliteConnection.ClearPool(new SqliteConnection(sqliteConnectionString));
    }
}

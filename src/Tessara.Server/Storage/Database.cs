using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tessara.Server.Storage;

/// <summary>
/// Runs units of work on the database. Writes run in one transaction each. On SQLite, writers of this process take
/// turns on an async gate and begin IMMEDIATE, so they never wait on the file lock in a sleeping loop; on
/// PostgreSQL the transaction is read committed, and the statements that must not race (balances, ownership,
/// settlements) are conditional updates that lock their rows.
/// </summary>
internal sealed class Database : IAsyncDisposable
{
    private const int MaxAttempts = 5;
    private readonly SqlitePool? sqlite;
    private readonly NpgsqlDataSource? postgres;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    private Database(SqlDialect dialect, SqlitePool? sqlite, NpgsqlDataSource? postgres)
    {
        Dialect = dialect;
        this.sqlite = sqlite;
        this.postgres = postgres;
    }

    public SqlDialect Dialect { get; }

    public static Database ForSqlite(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // Connections are kept open by our own pool.
            Pooling = false,
            ForeignKeys = true,
            // Also the busy time-out, for when another process (the grant command) holds the write lock.
            DefaultTimeout = 30,
        };
        return new Database(SqlDialect.Sqlite, new SqlitePool(builder.ConnectionString), null);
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

    /// <summary>Runs reads that must see one consistent state.</summary>
    public Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellation) =>
        WithConnectionAsync(async connection =>
        {
            // A deferred SQLite transaction holds one read snapshot; repeatable read does the same on PostgreSQL.
            await using var transaction = connection is SqliteConnection file
                ? file.BeginTransaction(deferred: true)
                : await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancellation).ConfigureAwait(false);
            var result = await work(new DbSession(connection, transaction, Dialect, cancellation)).ConfigureAwait(false);
            await transaction.CommitAsync(cancellation).ConfigureAwait(false);
            return result;
        }, cancellation);

    /// <summary>Runs a single statement (or a few that need no common snapshot) outside any transaction.</summary>
    public Task<T> QueryOnceAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellation) =>
        WithConnectionAsync(connection => work(new DbSession(connection, null, Dialect, cancellation)), cancellation);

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
                if (sqlite is null)
                    return await WriteOnceAsync(work, cancellation).ConfigureAwait(false);
                await writeGate.WaitAsync(cancellation).ConfigureAwait(false);
                try
                {
                    return await WriteOnceAsync(work, cancellation).ConfigureAwait(false);
                }
                finally
                {
                    writeGate.Release();
                }
            }
            catch (DbException exception) when (attempt < MaxAttempts && Dialect.IsTransient(exception))
            {
                await Task.Delay(TimeSpan.FromMilliseconds(5 * attempt * Random.Shared.Next(1, 4)), cancellation)
                    .ConfigureAwait(false);
            }
        }
    }

    private Task<T> WriteOnceAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellation) =>
        WithConnectionAsync(async connection =>
        {
            await using var transaction = connection is SqliteConnection file
                ? file.BeginTransaction(deferred: false)
                : await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancellation).ConfigureAwait(false);
            var session = new DbSession(connection, transaction, Dialect, cancellation);
            var result = await work(session).ConfigureAwait(false);
            if (session.RollbackRequested)
                await transaction.RollbackAsync(cancellation).ConfigureAwait(false);
            else
                await transaction.CommitAsync(cancellation).ConfigureAwait(false);
            return result;
        }, cancellation);

    private async Task<T> WithConnectionAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellation)
    {
        if (postgres is not null)
        {
            await using var connection = await postgres.OpenConnectionAsync(cancellation).ConfigureAwait(false);
            return await work(connection).ConfigureAwait(false);
        }

        var pooled = await sqlite!.RentAsync(cancellation).ConfigureAwait(false);
        var reusable = false;
        try
        {
            var result = await work(pooled).ConfigureAwait(false);
            reusable = true;
            return result;
        }
        finally
        {
            // After a failure the connection might hold half a transaction: it is closed, not reused.
            sqlite.Return(pooled, reusable);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (postgres is not null)
            await postgres.DisposeAsync().ConfigureAwait(false);
        sqlite?.Dispose();
        writeGate.Dispose();
    }
}

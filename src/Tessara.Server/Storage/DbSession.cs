using System.Data.Common;
using Dapper;

namespace Tessara.Server.Storage;

/// <summary>One open connection, and the transaction that every statement of one call runs in.</summary>
internal sealed class DbSession(DbConnection connection, DbTransaction? transaction, SqlDialect dialect, CancellationToken cancellation)
{
    public DbConnection Connection { get; } = connection;
    public DbTransaction? Transaction { get; } = transaction;
    public SqlDialect Dialect { get; } = dialect;
    public CancellationToken Cancellation { get; } = cancellation;

    /// <summary>Set when the call decided to change nothing after all: the transaction is rolled back.</summary>
    public bool RollbackRequested { get; private set; }

    public void RequestRollback() => RollbackRequested = true;

    public Task<int> ExecuteAsync(string sql, object? parameters = null) =>
        Connection.ExecuteAsync(Command(sql, parameters));

    public Task<T?> ScalarAsync<T>(string sql, object? parameters = null) =>
        Connection.ExecuteScalarAsync<T>(Command(sql, parameters));

    public Task<IEnumerable<T>> QueryAsync<T>(string sql, object? parameters = null) =>
        Connection.QueryAsync<T>(Command(sql, parameters));

    /// <summary>
    /// Rows as they arrive, for a reader that may stop early. What is left of the answer is read and dropped, never
    /// cancelled (as Dapper's unbuffered reads do): on PostgreSQL a cancelled statement ends the transaction it runs in.
    /// </summary>
    public async IAsyncEnumerable<T> StreamAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object Value)[] parameters)
    {
        await using var command = Connection.CreateCommand();
        command.Transaction = Transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        await using var reader = await command.ExecuteReaderAsync(Cancellation).ConfigureAwait(false);
        while (await reader.ReadAsync(Cancellation).ConfigureAwait(false))
            yield return read(reader);
    }

    public Task<T?> SingleOrDefaultAsync<T>(string sql, object? parameters = null) =>
        Connection.QuerySingleOrDefaultAsync<T>(Command(sql, parameters));

    private CommandDefinition Command(string sql, object? parameters) =>
        new(sql, parameters, Transaction, cancellationToken: Cancellation);
}

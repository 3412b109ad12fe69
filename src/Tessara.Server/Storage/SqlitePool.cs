using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Tessara.Server.Storage;

/// <summary>
/// Open SQLite connections kept for reuse. A connection is used by one call at a time; taking and giving back
/// are lock-free, which matters when hundreds of short reads arrive at once.
/// </summary>
internal sealed class SqlitePool(string connectionString) : IDisposable
{
    private const int MaxIdle = 256;
    private readonly ConcurrentQueue<SqliteConnection> idle = new();
    private int idleCount;
    private volatile bool disposed;

    public async ValueTask<SqliteConnection> RentAsync(CancellationToken cancellation)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (idle.TryDequeue(out var pooled))
        {
            Interlocked.Decrement(ref idleCount);
            return pooled;
        }
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellation).ConfigureAwait(false);
            await using var pragma = connection.CreateCommand();
            // With WAL, NORMAL syncs at checkpoints instead of at every commit; a crash of the program loses nothing,
            // a power cut at worst the last commits, and the file stays consistent either way.
            pragma.CommandText = "PRAGMA synchronous=NORMAL;";
            await pragma.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Takes a connection back; one that may be in a bad state is closed instead.</summary>
    public void Return(SqliteConnection connection, bool reusable)
    {
        if (reusable && !disposed && connection.State == System.Data.ConnectionState.Open)
        {
            if (Interlocked.Increment(ref idleCount) <= MaxIdle)
            {
                idle.Enqueue(connection);
                return;
            }
            Interlocked.Decrement(ref idleCount);
        }
        connection.Dispose();
    }

    public void Dispose()
    {
        disposed = true;
        while (idle.TryDequeue(out var connection))
            connection.Dispose();
    }
}

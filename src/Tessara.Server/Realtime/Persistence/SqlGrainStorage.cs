/*
 * Keeps grain state in one SQL table through Dapper, with the row's version number serving as the
 * grain's ETag. A read puts that version into the ETag, a write or clear hands it back as a
 * condition of its statement, and a write leaves the new version there for the next one. The
 * operations that touch the database get a connection of their own from OpenAsync, which first
 * makes sure the table exists and skips that step once schemaReady is set. The store kind decides
 * the driver and the table's creation, while the row statements are the same text for both
 * databases.
 */
using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;
using Orleans.Serialization;
using Orleans.Storage;
using Tessara.Server.Hosting;

namespace Tessara.Server.Realtime.Persistence;

/// <summary>
/// Grain state in one table of PostgreSQL or SQLite: a row per grain and state name, holding the state in the room
/// runtime's own binary encoding and a version. Every write checks the version it read and moves it in the same
/// statement, so a second activation of a grain (a server thought dead that is not) can never overwrite a newer
/// state: its write finds no row of its version and fails.
/// </summary>
internal sealed class SqlGrainStorage : IGrainStorage, IAsyncDisposable
{
    // Servers starting at once must not both create the table: a transaction lock of our own serialises them.
    private const long SchemaLock = 0x7E55A7B;
    /// <summary>
    /// Built into the SQL text, because a table name cannot be a parameter; the values of a row go
    /// in as parameters.
    /// </summary>
    private const string Table = "realtime_grain_state";
    private const int DefaultPoolSize = 100;
    private const int RoomPoolSize = 20;

    private readonly StoreKind kind;
    /// <summary>
    /// Part of the primary key, so services that share a database neither see nor overwrite each
    /// other's rows.
    /// </summary>
    private readonly string serviceId;
    private readonly Serializer serializer;
    private readonly TimeProvider clock;
    /// <summary>
    /// Set only for PostgreSQL; OpenAsync takes null to mean SQLite.
    /// </summary>
    private readonly NpgsqlDataSource? postgres;
    private readonly string? sqlitePath;
    private readonly string? sqliteConnectionString;
    private readonly SemaphoreSlim schemaGate = new(1, 1);
    /// <summary>
    /// Volatile because OpenAsync reads it without holding the gate. It turns true once and is not
    /// reset.
    /// </summary>
    private volatile bool schemaReady;

    public SqlGrainStorage(StoreKind kind, string connectionString, string serviceId, Serializer serializer, TimeProvider clock)
    {
        this.kind = kind;
        this.serviceId = serviceId;
        this.serializer = serializer;
        this.clock = clock;
        if (kind == StoreKind.Postgres)
        {
            // Rooms write one short statement at a time: a few connections carry thousands of writes a second, and two
            // servers with the driver's default of 100 each would take PostgreSQL's default of 100 connections alone.
            var builder = new NpgsqlConnectionStringBuilder(connectionString);
            // A pool size of 50 in the connection string stays 50; 100, whether written out or
            // left unset, becomes 20.
            if (builder.MaxPoolSize == DefaultPoolSize)
                builder.MaxPoolSize = RoomPoolSize;
            postgres = NpgsqlDataSource.Create(builder.ConnectionString);
        }
        else
        {
            var builder = new SqliteConnectionStringBuilder(connectionString);
            sqlitePath = builder.DataSource;
            sqliteConnectionString = builder.ConnectionString;
        }
    }

    public enum StoreKind
    {
        Postgres,
        Sqlite,
    }

    public async Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        await using var connection = await OpenAsync();
        // The condition names the whole primary key, so at most one row can match.
        var row = await connection.QuerySingleOrDefaultAsync<StoredRow>($"""
            SELECT payload AS Payload, version AS Version FROM {Table}
            WHERE service_id = @Service AND grain_type = @Type AND grain_key = @Key AND state_name = @Name
            """, Key(stateName, grainId));
        if (row is null)
        {
            // With no row the grain starts from a fresh state, so T needs a public parameterless
            // constructor. The null ETag makes the first write an insert.
            grainState.State = Activator.CreateInstance<T>();
            grainState.ETag = null;
            grainState.RecordExists = false;
            return;
        }
        grainState.State = serializer.Deserialize<T>(row.Payload);
        grainState.ETag = row.Version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        grainState.RecordExists = true;
    }

    public async Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var key = Key(stateName, grainId);
        var parameters = new DynamicParameters(key);
        // Serialised before a connection is opened, so a state that cannot be encoded fails
        // without occupying one.
        parameters.Add("Payload", serializer.SerializeToArray(grainState.State));
        parameters.Add("At", clock.GetUtcNow().ToUnixTimeMilliseconds());
        var expected = ExpectedVersion(grainState);
        parameters.Add("Expected", expected);
        await using var connection = await OpenAsync();
        // A first write inserts only where no row is; a later one updates only the row of the version it knows.
        var written = await connection.QuerySingleOrDefaultAsync<long?>(expected is null
            ? $"""
              INSERT INTO {Table} (service_id, grain_type, grain_key, state_name, payload, version, written_at_ms)
              VALUES (@Service, @Type, @Key, @Name, @Payload, 1, @At)
              ON CONFLICT (service_id, grain_type, grain_key, state_name) DO NOTHING
              RETURNING version
              """
            : $"""
              UPDATE {Table} SET payload = @Payload, version = version + 1, written_at_ms = @At
              WHERE service_id = @Service AND grain_type = @Type AND grain_key = @Key AND state_name = @Name AND version = @Expected
              RETURNING version
              """, parameters);
        // Neither statement returns a row when its condition fails, so null means a conflict in
        // both cases. Example: two activations both read version 3; the first write moves the row
        // to 4 and its ETag to "4", the second still expects 3, matches nothing and throws with
        // its ETag unchanged.
        if (written is not { } version)
            throw new InconsistentStateException($"The stored state of {grainId} is not the version this server holds.", null, grainState.ETag);
        grainState.ETag = version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        grainState.RecordExists = true;
    }

    public async Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        // A state without a version has no row known to this grain, so the database is left alone
        // and only the memory is reset.
        if (ExpectedVersion(grainState) is { } expected)
        {
            var parameters = new DynamicParameters(Key(stateName, grainId));
            parameters.Add("Expected", expected);
            await using var connection = await OpenAsync();
            var deleted = await connection.ExecuteAsync($"""
                DELETE FROM {Table}
                WHERE service_id = @Service AND grain_type = @Type AND grain_key = @Key AND state_name = @Name AND version = @Expected
                """, parameters);
            if (deleted != 1)
                throw new InconsistentStateException($"The stored state of {grainId} is not the version this server holds.", null, grainState.ETag);
        }
        // Reached only when the delete succeeded or was not needed; the null ETag turns the next
        // write into an insert.
        grainState.ETag = null;
        grainState.RecordExists = false;
        grainState.State = Activator.CreateInstance<T>();
    }

    /// <summary>The keys of every grain of a type that has a stored state of that name.</summary>
    public async Task<IReadOnlyList<string>> StoredKeysAsync(string grainType, string stateName)
    {
        // The type must be the same text that Key stores, that is GrainId.Type.ToString(). The
        // keys come in no particular order.
        await using var connection = await OpenAsync();
        var keys = await connection.QueryAsync<string>(
            $"SELECT grain_key FROM {Table} WHERE service_id = @Service AND grain_type = @Type AND state_name = @Name",
            new { Service = serviceId, Type = grainType, Name = stateName });
        return [.. keys];
    }

    public async ValueTask DisposeAsync()
    {
        if (postgres is not null)
            await postgres.DisposeAsync();
        schemaGate.Dispose();
    }

    private object Key(string stateName, GrainId grainId) => new
    {
        Service = serviceId,
        Type = grainId.Type.ToString(),
        Key = grainId.Key.ToString(),
        Name = stateName,
    };

    /// <summary>
    /// Accepts plain digits only: "7" gives 7, while null, an empty text or "-1" gives null, which
    /// callers treat as nothing stored yet.
    /// </summary>
    private static long? ExpectedVersion<T>(IGrainState<T> state) =>
        long.TryParse(state.ETag, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var version)
            ? version
            : null;

    /// <summary>
    /// The caller owns the returned connection and must dispose it.
    /// </summary>
    private async Task<DbConnection> OpenAsync()
    {
        DbConnection connection = postgres is not null
            ? await postgres.OpenConnectionAsync()
            : await OpenSqliteAsync();
        if (!schemaReady)
        {
            try
            {
                await EnsureSchemaAsync(connection);
            }
            catch
            {
                // On failure the caller never receives the connection, so it is released here.
                // schemaReady stays false and the next operation tries again.
                await connection.DisposeAsync();
                throw;
            }
        }
        return connection;
    }

    private async Task<DbConnection> OpenSqliteAsync()
    {
        var connection = new SqliteConnection(sqliteConnectionString);
        await connection.OpenAsync();
        return connection;
    }

    private async Task EnsureSchemaAsync(DbConnection connection)
    {
        await schemaGate.WaitAsync();
        try
        {
            // Callers that waited at the gate while another built the table find the work done
            // here.
            if (schemaReady)
                return;
            if (kind == StoreKind.Postgres)
            {
                await using var transaction = await connection.BeginTransactionAsync();
                // A second server waits here until the first one's transaction ends, and then
                // finds the table already there.
                await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(@Lock)", new { Lock = SchemaLock }, transaction);
                await connection.ExecuteAsync($"""
                    CREATE TABLE IF NOT EXISTS {Table} (
                        service_id text NOT NULL,
                        grain_type text NOT NULL,
                        grain_key text NOT NULL,
                        state_name text NOT NULL,
                        payload bytea NOT NULL,
                        version bigint NOT NULL,
                        written_at_ms bigint NOT NULL,
                        PRIMARY KEY (service_id, grain_type, grain_key, state_name))
                    """, transaction: transaction);
                await transaction.CommitAsync();
            }
            else
            {
                // This mode keeps "-wal" and "-shm" files beside the database, which is why three
                // files are restricted below.
                await connection.ExecuteAsync("PRAGMA journal_mode = WAL");
                await connection.ExecuteAsync($"""
                    CREATE TABLE IF NOT EXISTS {Table} (
                        service_id TEXT NOT NULL,
                        grain_type TEXT NOT NULL,
                        grain_key TEXT NOT NULL,
                        state_name TEXT NOT NULL,
                        payload BLOB NOT NULL,
                        version INTEGER NOT NULL,
                        written_at_ms INTEGER NOT NULL,
                        PRIMARY KEY (service_id, grain_type, grain_key, state_name))
                    """);
                // The rooms' file holds who sits where; it is the server user's alone, as the backend's database is.
                if (sqlitePath is { Length: > 0 } path)
                {
                    foreach (var file in new[] { path, path + "-wal", path + "-shm" })
                        PrivateFiles.RestrictFile(file);
                }
            }
            // Set last, so a failure in any step above leaves the whole sequence to be repeated;
            // each step can run again on an existing table.
            schemaReady = true;
        }
        finally
        {
            schemaGate.Release();
        }
    }

    /// <summary>
    /// Dapper fills this by matching the column aliases Payload and Version to the parameter names,
    /// so the two must change together.
    /// </summary>
    private sealed record StoredRow(byte[] Payload, long Version);
}

using Orleans.Serialization;
using Orleans.Storage;
using Tessara.Server.Hosting;

namespace Tessara.Server.Realtime.Persistence;

/// <summary>
/// Where this server's rooms keep their state, as the settings choose it: PostgreSQL (by default when the cluster
/// has a database), SQLite, or nowhere (rooms in memory only).
/// </summary>
internal sealed class RoomStore : IAsyncDisposable
{
    /// <summary>The name rooms' state is stored under, and its grain storage's name.</summary>
    public const string StateName = "room";
    public const string StorageName = "rooms";
    public const string SqliteFileName = "realtime-rooms.db";

    private RoomStore(SqlGrainStorage? storage, int writeAttempts)
    {
        Storage = storage;
        WriteAttempts = Math.Max(1, writeAttempts);
    }

    /// <summary>Null when rooms keep nothing.</summary>
    public SqlGrainStorage? Storage { get; }

    public bool Enabled => Storage is not null;

    public int WriteAttempts { get; }

    public IGrainStorage GrainStorage => (IGrainStorage?)Storage ?? new NoGrainStorage();

    /// <summary>Checks the settings at start, so that a mistyped store stops the server at once instead of its first room.</summary>
    public static void Check(RealtimeOptions realtime) => _ = Create(realtime, string.Empty, null!, TimeProvider.System, connect: false);

    public static RoomStore Create(RealtimeOptions realtime, string dataDirectory, Serializer serializer, TimeProvider clock) =>
        Create(realtime, dataDirectory, serializer, clock, connect: true);

    private static RoomStore Create(RealtimeOptions realtime, string dataDirectory, Serializer serializer, TimeProvider clock, bool connect)
    {
        var persistence = realtime.Persistence;
        var clustered = !string.IsNullOrWhiteSpace(realtime.Cluster.ConnectionString);
        var kind = persistence.Store?.Trim().ToLowerInvariant() switch
        {
            null or "" => clustered ? SqlGrainStorage.StoreKind.Postgres : (SqlGrainStorage.StoreKind?)null,
            "none" => null,
            "postgres" or "postgresql" => SqlGrainStorage.StoreKind.Postgres,
            "sqlite" => SqlGrainStorage.StoreKind.Sqlite,
            var other => throw new StartupFailure(
                $"Server:Realtime:Persistence:Store is '{other}'; it is one of None, Postgres and Sqlite.", StartupFailure.BadSetting),
        };
        if (kind is not { } store)
            return new RoomStore(null, persistence.WriteAttempts);
        var connection = !string.IsNullOrWhiteSpace(persistence.ConnectionString) ? persistence.ConnectionString
            : store == SqlGrainStorage.StoreKind.Sqlite ? "Data Source=" + Path.Combine(dataDirectory, SqliteFileName)
            : clustered ? realtime.Cluster.ConnectionString!
            : throw new StartupFailure(
                "Rooms are to be kept in PostgreSQL, but neither Server:Realtime:Persistence:ConnectionString nor the cluster's connection string is set.",
                StartupFailure.BadSetting);
        if (!connect)
            return new RoomStore(null, persistence.WriteAttempts);
        return new RoomStore(new SqlGrainStorage(store, connection, realtime.Cluster.ServiceId, serializer, clock), persistence.WriteAttempts);
    }

    public ValueTask DisposeAsync() => Storage?.DisposeAsync() ?? ValueTask.CompletedTask;
}

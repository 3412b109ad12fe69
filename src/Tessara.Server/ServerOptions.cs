using Tessara.Contracts;

namespace Tessara.Server;

/// <summary>The server's settings, bound from the "Server" section (and "ConnectionStrings:Postgres").</summary>
public sealed class ServerOptions
{
    public const string SectionName = "Server";

    /// <summary>Addresses to listen on, separated by ';'. Port 0 picks a free port.</summary>
    public string Urls { get; set; } = BackendDefaults.LocalUrl;

    /// <summary>Folder of the SQLite file, the generated signing key and the seed files; <see cref="ServerDataFolder"/> when empty.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>When set, PostgreSQL is used instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    public string TitleId { get; set; } = BackendDefaults.TitleId;

    /// <summary>Base64 of at least 32 random bytes; when empty a key is generated into the data folder.</summary>
    public string? SigningKey { get; set; }

    /// <summary>
    /// Base64 of at least 32 random bytes keying the hash log-in ids are stored under; when empty a key is generated
    /// into the data folder. Servers sharing one database need the same key, and losing it loses every log-in.
    /// </summary>
    public string? LoginKey { get; set; }

    public string Issuer { get; set; } = "tessara";

    public string SessionAudience { get; set; } = "tessara-api";

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    public RealtimeOptions Realtime { get; set; } = new();

    public RateLimitOptions RateLimits { get; set; } = new();

    public RetentionOptions Retention { get; set; } = new();

    /// <summary>
    /// Addresses of reverse proxies in front of the server; a request from one of them is taken as coming from the
    /// address it names in X-Forwarded-For (for the log-in limit, for instance). Empty: the header is ignored.
    /// </summary>
    public string[] KnownProxies { get; set; } = [];

}

/// <summary>The real-time service: its tokens, limits, keep-alive and clustering.</summary>
public sealed class RealtimeOptions
{
    /// <summary>The only application a real-time token is issued for; it is the token's audience.</summary>
    public string ApplicationId { get; set; } = BackendDefaults.RealtimeApplicationId;

    public TimeSpan Lifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>A connection that has not authenticated by then is closed.</summary>
    public TimeSpan AuthenticationTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A connection the server hears nothing from for this long is dropped (its player becomes absent).</summary>
    public TimeSpan ClientTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>How often the server's transport pings a quiet connection.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Authenticated connections this server takes; one more is refused as the concurrent-user limit.</summary>
    public int MaxConcurrentUsers { get; set; } = 20_000;

    /// <summary>Rooms of one game version; a room more is refused as a full server.</summary>
    public int MaxRooms { get; set; } = 50_000;

    public int MaxPlayersPerRoom { get; set; } = 16;

    public int MaxKeyLength { get; set; } = 64;

    /// <summary>Largest encoded property value or event payload, in bytes.</summary>
    public int MaxValueBytes { get; set; } = 16 * 1024;

    public int MaxRoomKeys { get; set; } = 64;

    public int MaxPlayerKeys { get; set; } = 32;

    /// <summary>The score that ends a refereed match; the game plays to 20.</summary>
    public int MatchScoreToWin { get; set; } = 20;

    /// <summary>The rules that referee rooms created without naming any; empty for none.</summary>
    public string? DefaultRoomRules { get; set; }

    /// <summary>What one connection may ask of the server, and how far a connection that stops reading may fall behind.</summary>
    public RealtimeLimitOptions Limits { get; set; } = new();

    public RealtimeClusterOptions Cluster { get; set; } = new();

    public RoomPersistenceOptions Persistence { get; set; } = new();
}

/// <summary>Where rooms keep their state so that another server of the cluster can take them over.</summary>
public sealed class RoomPersistenceOptions
{
    /// <summary>
    /// "None" (rooms live in memory only), "Postgres" or "Sqlite"; empty chooses PostgreSQL when the cluster has a
    /// database, else none.
    /// </summary>
    public string? Store { get; set; }

    /// <summary>
    /// Connection string of the store; empty takes the cluster's database for PostgreSQL, and the file
    /// "realtime-rooms.db" in the data folder for SQLite.
    /// </summary>
    public string? ConnectionString { get; set; }

    /// <summary>How often a room's write is tried before its change is refused to the writer.</summary>
    public int WriteAttempts { get; set; } = 3;
}

/// <summary>
/// Per-connection limits. A match writes seven changes for a move and a few for each click in its room, so the
/// defaults sit far above what a player does; a client past them is buggy or hostile.
/// </summary>
public sealed class RealtimeLimitOptions
{
    /// <summary>Room writes, events, joins and lobby calls one connection may make per second, on average.</summary>
    public double WritesPerSecond { get; set; } = 30;

    /// <summary>How many of those calls may come at once before the average applies.</summary>
    public int WriteBurst { get; set; } = 60;

    /// <summary>Calls refused for the limit within <see cref="RefusalWindow"/> after which the connection is closed.</summary>
    public int RefusalsBeforeDrop { get; set; } = 100;

    public TimeSpan RefusalWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Messages waiting for one connection (the one being written included) before it is dropped.</summary>
    public int MaxPendingMessages { get; set; } = 1_000;

    /// <summary>Bytes of those messages before the connection is dropped; a single larger message still goes out.</summary>
    public int MaxPendingBytes { get; set; } = 1024 * 1024;

    /// <summary>A write to a connection that has not finished in this time drops it when the next message comes.</summary>
    public TimeSpan StalledWriteTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Refuses limits that would stop every connection, naming the setting.</summary>
    internal void Validate()
    {
        if (!(WritesPerSecond > 0))
            Refuse(nameof(WritesPerSecond), WritesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Positive(WriteBurst, nameof(WriteBurst));
        Positive(RefusalsBeforeDrop, nameof(RefusalsBeforeDrop));
        Positive(MaxPendingMessages, nameof(MaxPendingMessages));
        Positive(MaxPendingBytes, nameof(MaxPendingBytes));
        if (RefusalWindow <= TimeSpan.Zero)
            Refuse(nameof(RefusalWindow), RefusalWindow.ToString());
        if (StalledWriteTimeout <= TimeSpan.Zero)
            Refuse(nameof(StalledWriteTimeout), StalledWriteTimeout.ToString());
    }

    private static void Positive(int value, string name)
    {
        if (value <= 0)
            Refuse(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void Refuse(string name, string value) =>
        throw new Hosting.StartupFailure($"The setting Server:Realtime:Limits:{name} is {value}; it must be above zero.",
            Hosting.StartupFailure.BadSetting);
}

/// <summary>How the servers holding rooms find each other.</summary>
public sealed class RealtimeClusterOptions
{
    /// <summary>Servers with the same id and database form one cluster.</summary>
    public string ClusterId { get; set; } = "tessara";

    public string ServiceId { get; set; } = "tessara";

    /// <summary>PostgreSQL connection string of the cluster's membership table; empty: this server is alone.</summary>
    public string? ConnectionString { get; set; }

    /// <summary>The port servers of a cluster talk on; 0 picks a free one.</summary>
    public int SiloPort { get; set; }

    /// <summary>The address other servers reach this one at (a cluster over several machines needs it).</summary>
    public string AdvertisedAddress { get; set; } = "127.0.0.1";

    /// <summary>
    /// How long a probe of another server may go unanswered; with <see cref="MissedProbesLimit"/> it sets how soon a
    /// dead server is declared dead and its rooms move to the others.
    /// </summary>
    public TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromSeconds(5);

    public int MissedProbesLimit { get; set; } = 3;
}

public sealed class RateLimitOptions
{
    /// <summary>Log-ins allowed per client address in each window.</summary>
    public int LoginPermits { get; set; } = 60;

    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Error events allowed per account in each window.</summary>
    public int ErrorEventPermits { get; set; } = 10;

    public TimeSpan ErrorEventWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Error events allowed per client address in each error-event window, whatever account sends them.</summary>
    public int ErrorEventPermitsPerAddress { get; set; } = 60;

    /// <summary>Server events recorded per account in each window; calls past it run without recording one.</summary>
    public int ServerEventPermits { get; set; } = 60;

    public TimeSpan ServerEventWindow { get; set; } = TimeSpan.FromMinutes(1);
}

/// <summary>How long error events and server events are kept; a background job removes older and surplus ones.</summary>
public sealed class RetentionOptions
{
    public TimeSpan ErrorEventMaxAge { get; set; } = TimeSpan.FromDays(30);

    /// <summary>The newest this many error events are kept.</summary>
    public int ErrorEventMaxCount { get; set; } = 100_000;

    public TimeSpan ServerEventMaxAge { get; set; } = TimeSpan.FromDays(90);

    public int ServerEventMaxCount { get; set; } = 1_000_000;

    /// <summary>How often the job runs; it also runs once soon after start.</summary>
    public TimeSpan PruneInterval { get; set; } = TimeSpan.FromHours(1);
}

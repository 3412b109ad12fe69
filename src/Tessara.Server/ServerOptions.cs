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

    public string Issuer { get; set; } = "tessara";

    public string SessionAudience { get; set; } = "tessara-api";

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    public RealtimeTokenOptions Realtime { get; set; } = new();

    public RateLimitOptions RateLimits { get; set; } = new();

}

public sealed class RealtimeTokenOptions
{
    /// <summary>The only application a real-time token is issued for; it is the token's audience.</summary>
    public string ApplicationId { get; set; } = BackendDefaults.RealtimeApplicationId;

    public TimeSpan Lifetime { get; set; } = TimeSpan.FromHours(1);
}

public sealed class RateLimitOptions
{
    /// <summary>Log-ins allowed per client address in each window.</summary>
    public int LoginPermits { get; set; } = 60;

    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Error events allowed per account in each window.</summary>
    public int ErrorEventPermits { get; set; } = 10;

    public TimeSpan ErrorEventWindow { get; set; } = TimeSpan.FromMinutes(1);
}

using System.Net;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tessara.Realtime.Wire;
using Tessara.Server;

namespace Tessara.RealtimeLoad;

/// <summary>
/// What the load runs against when it starts its own: one server (or two forming one cluster), each with a
/// temporary data folder, and the bare echo hub; all on loopback ports chosen by the system.
/// </summary>
internal sealed class LocalServices : IAsyncDisposable
{
    public const string MemoryPath = "/memory";

    private readonly List<RunningServer> servers;
    private readonly WebApplication echo;

    private LocalServices(List<RunningServer> servers, WebApplication echo)
    {
        this.servers = servers;
        this.echo = echo;
        EchoUrl = new Uri(echo.Urls.First());
    }

    public IReadOnlyList<Uri> ServerUrls => [.. servers.Select(s => s.Url)];

    public IReadOnlyList<string> DataDirectories => [.. servers.Select(s => s.DataDirectory)];

    public Uri EchoUrl { get; }

    public static async Task<LocalServices> StartAsync(LoadOptions options, bool withServers)
    {
        var servers = new List<RunningServer>();
        if (withServers)
        {
            // The servers of a cluster check each other's real-time tokens, so they share one signing key.
            var signingKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            var clusterId = "load-" + Guid.NewGuid().ToString("N")[..8];
            for (var i = 0; i < (options.Cluster ? 2 : 1); i++)
                servers.Add(await TessaraServer.StartAsync(ServerOptionsFor(options, signingKey, clusterId)));
        }
        return new LocalServices(servers, await StartEchoAsync());
    }

    private static ServerOptions ServerOptionsFor(LoadOptions options, string signingKey, string clusterId)
    {
        var server = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = Path.Combine(Path.GetTempPath(), "tessara-realtime-load-" + Guid.NewGuid().ToString("N")),
            SigningKey = signingKey,
        };
        // Every simulated player logs in from the same address, all within a minute.
        server.RateLimits.LoginPermits = int.MaxValue;
        server.Realtime.MaxConcurrentUsers = Math.Max(server.Realtime.MaxConcurrentUsers, options.Rooms * 2 + 100);
        server.Realtime.MaxRooms = Math.Max(server.Realtime.MaxRooms, options.Rooms + 100);
        // A run may play moves far quicker than players do (--move-every); each call still passes the budget's check.
        server.Realtime.Limits.WritesPerSecond = 1_000_000;
        server.Realtime.Limits.WriteBurst = 1_000_000;
        if (options.Cluster)
        {
            server.Realtime.Cluster.ClusterId = clusterId;
            server.Realtime.Cluster.ConnectionString = options.Postgres;
            // One backend for both: an account made at one server plays, and is settled, at the other.
            server.PostgresConnectionString = options.Postgres;
        }
        return server;
    }

    private static async Task<WebApplication> StartEchoAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        builder.Services.AddSingleton<EchoPairs>();
        builder.Services.AddSignalR(hub =>
            {
                hub.EnableDetailedErrors = false;
                // As the real-time service does: one call of a connection at a time, so its changes stay in order.
                hub.MaximumParallelInvocationsPerClient = 1;
            })
            .AddMessagePackProtocol(protocol => protocol.SerializerOptions = WireFormat.Options);
        var app = builder.Build();
        app.MapHub<EchoHub>(EchoHub.Path, hub => hub.Transports = HttpTransportType.WebSockets);
        // For a parent process that measures this one.
        app.MapGet(MemoryPath, MemoryFigures.OfThisProcess);
        await app.StartAsync();
        return app;
    }

    public async ValueTask DisposeAsync()
    {
        await echo.DisposeAsync();
        foreach (var server in servers)
        {
            var folder = server.DataDirectory;
            await server.DisposeAsync();
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}

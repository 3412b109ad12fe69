using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http.Connections;
using Orleans.Configuration;
using Orleans.Serialization;
using Orleans.Storage;
using Tessara.Realtime.Wire;
using Tessara.Rules.Search;
using Tessara.Server.Realtime.Clustering;
using Tessara.Server.Realtime.Connections;
using Tessara.Server.Realtime.Persistence;
using Tessara.Server.Realtime.Referee;
using Tessara.Server.Realtime.Rules;

namespace Tessara.Server.Realtime;

/// <summary>Puts the real-time service into the server: a co-hosted silo for the rooms and the hub on its path.</summary>
internal static class RealtimeHosting
{
    private const long MaxMessageBytes = 64 * 1024;
    private const long TransportBufferBytes = 64 * 1024;

    public static void AddRealtime(this WebApplicationBuilder builder, ServerOptions options, TimeProvider clock, RoomRulesCatalog rules,
        string dataDirectory)
    {
        var realtime = options.Realtime;
        realtime.Limits.Validate();
        var cluster = realtime.Cluster;
        RoomStore.Check(realtime);
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = cluster.ClusterId;
                o.ServiceId = cluster.ServiceId;
            });
            var siloPort = cluster.SiloPort == 0 ? FreePort() : cluster.SiloPort;
            if (string.IsNullOrWhiteSpace(cluster.ConnectionString))
            {
                silo.UseLocalhostClustering(siloPort, FreePort(), null, cluster.ServiceId, cluster.ClusterId);
            }
            else
            {
                silo.ConfigureEndpoints(IPAddress.Parse(cluster.AdvertisedAddress), siloPort, FreePort(), listenOnAnyHostAddress: false);
                silo.Configure<ClusterMembershipOptions>(o =>
                {
                    o.ProbeTimeout = cluster.ProbeTimeout;
                    o.NumMissedProbesLimit = cluster.MissedProbesLimit;
                });
                silo.ConfigureServices(services =>
                {
                    services.AddSingleton(cluster);
                    services.AddSingleton<IMembershipTable, PostgresMembershipTable>();
                });
            }
        });

        builder.Services.AddSingleton(services =>
            RoomStore.Create(realtime, dataDirectory, services.GetRequiredService<Serializer>(), clock));
        builder.Services.AddKeyedSingleton<IGrainStorage>(RoomStore.StorageName,
            (services, _) => services.GetRequiredService<RoomStore>().GrainStorage);
        builder.Services.AddSingleton<ServerLiveness>();
        builder.Services.AddHostedService<RoomRevival>();
        builder.Services.AddSingleton(rules);
        builder.Services.AddSingleton(new ServiceClock(clock));
        builder.Services.AddSingleton<ConnectionRegistry>();
        builder.Services.AddSingleton<MatchMoveRecorder>();
        builder.Services.AddSingleton<MatchLedger>();
        builder.Services.AddSignalR(hub =>
            {
                hub.KeepAliveInterval = realtime.KeepAliveInterval;
                hub.ClientTimeoutInterval = realtime.ClientTimeout;
                hub.MaximumReceiveMessageSize = MaxMessageBytes;
                hub.EnableDetailedErrors = false;
                // One call of a client at a time, so its writes reach its room in the order it sent them.
                hub.MaximumParallelInvocationsPerClient = 1;
            })
            .AddMessagePackProtocol(protocol => protocol.SerializerOptions = WireFormat.Options);
    }

    public static void MapRealtime(this WebApplication app)
    {
        // The negotiation is a single request; the client then opens its WebSocket on a connection of its own. Kept
        // alive, the negotiation's connection would hold a second socket for every client for a minute or more.
        var negotiate = HubNames.Path + "/negotiate";
        app.Use((context, next) =>
        {
            if (context.Request.Path.StartsWithSegments(negotiate, StringComparison.OrdinalIgnoreCase))
                context.Response.Headers.Connection = "close";
            return next(context);
        });
        app.MapHub<RealtimeHub>(HubNames.Path, hub =>
        {
            hub.Transports = HttpTransportType.WebSockets | HttpTransportType.LongPolling;
            hub.ApplicationMaxBufferSize = MaxMessageBytes;
            // What the transport holds for a connection that does not read before the server's write waits; behind
            // it the session's outbox is bounded by the real-time limits, so a stuck client costs at most both.
            hub.TransportMaxBufferSize = TransportBufferBytes;
        });
    }

    /// <summary>A port nothing listens on now (the silo needs fixed ports; two servers in one process need two).</summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Online matches are refereed by the server: their rooms are created with these rules. The referees of all rooms
    /// share this server's ledger; servers sharing a catalog share the first one's, which writes the same store.
    /// </summary>
    public static void AddMatchReferee(this WebApplication app, RoomRulesCatalog rules)
    {
        if (rules.Knows(OnlineMatchReferee.RulesName))
            return;
        var ledger = app.Services.GetRequiredService<MatchLedger>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<OnlineMatchReferee>();
        var board = new CompactBoard(scoreToWin: app.Services.GetRequiredService<ServerOptions>().Realtime.MatchScoreToWin);
        rules.Add(OnlineMatchReferee.RulesName, () => new OnlineMatchReferee(board, ledger, log));
    }
}

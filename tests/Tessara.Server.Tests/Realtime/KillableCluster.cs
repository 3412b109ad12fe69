using System.Security.Cryptography;
using Microsoft.Extensions.DependencyInjection;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests.Realtime;

/// <summary>
/// Two servers as one cluster on PostgreSQL with one backend database: one in this process, which survives, and one
/// a process of its own, which a test kills. Dead servers are found out within a few seconds.
/// </summary>
internal sealed class KillableCluster : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private KillableCluster(TestServer survivor, ServerProcess doomed)
    {
        Survivor = survivor;
        Doomed = doomed;
    }

    public TestServer Survivor { get; }

    public ServerProcess Doomed { get; }

    public static async Task<KillableCluster> StartAsync(Backend backend = Backend.Postgres)
    {
        var options = await TestServer.NewOptionsAsync(backend);
        options.SigningKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        options.Realtime.MaxConcurrentUsers = 100_000;
        var cluster = options.Realtime.Cluster;
        cluster.ClusterId = "failover-" + Guid.NewGuid().ToString("N")[..8];
        // Rooms are stored per service: this cluster sees none of other tests' rooms.
        cluster.ServiceId = cluster.ClusterId;
        cluster.ConnectionString = OnPostgresAttribute.ConnectionString;
        // A dead server is declared dead within a few seconds, not the quarter of a minute the defaults allow.
        cluster.ProbeTimeout = TimeSpan.FromSeconds(1);
        cluster.MissedProbesLimit = 2;
        var survivor = await TestServer.StartAsync(backend, options, ManualClock.Running(), ownsStorage: true);
        try
        {
            var doomed = await ServerProcess.StartAsync(
            [
                "Server:TitleId=" + options.TitleId,
                "Server:SigningKey=" + options.SigningKey,
                "Server:PostgresConnectionString=" + options.PostgresConnectionString,
                "Server:Realtime:MaxConcurrentUsers=100000",
                "Server:Realtime:Cluster:ClusterId=" + cluster.ClusterId,
                "Server:Realtime:Cluster:ServiceId=" + cluster.ServiceId,
                "Server:Realtime:Cluster:ConnectionString=" + cluster.ConnectionString,
                "Server:Realtime:Cluster:ProbeTimeout=00:00:01",
                "Server:Realtime:Cluster:MissedProbesLimit=2",
            ], Patience);
            var formed = new KillableCluster(survivor, doomed);
            await formed.OneClusterAsync();
            return formed;
        }
        catch
        {
            await survivor.DisposeAsync();
            throw;
        }
    }

    private async Task OneClusterAsync()
    {
        var management = Survivor.Server.Services.GetRequiredService<IGrainFactory>().GetGrain<IManagementGrain>(0);
        var deadline = DateTime.UtcNow + Patience;
        while ((await management.GetHosts(onlyActive: true)).Count < 2)
        {
            Assert.True(DateTime.UtcNow < deadline, "the servers never formed one cluster:" + Environment.NewLine + Doomed.Output);
            await Task.Delay(200);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Doomed.DisposeAsync();
        await Survivor.DisposeAsync();
    }
}

/*
 * Checks that a room works across servers, with its host connected to one and its guest to the
 * other. Both servers start with the same signing key and cluster ids, and the test waits until
 * each sees the other before it creates the room. The two players then write the room's properties
 * in turn, each change being awaited on both sides, and an event from the guest closes the
 * exchange.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.DependencyInjection;
using Tessara.Realtime.Client;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests.Realtime;

/// <summary>Two servers as one cluster over the PostgreSQL membership table: a room is shared across them.</summary>
public sealed class RealtimeClusterTests
{
    [Theory, OnPostgres]
    public async Task Clients_on_two_servers_of_one_cluster_play_out_a_rooms_property_exchange(Backend backend)
    {
        var signingKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var clusterId = "test-" + Guid.NewGuid().ToString("N")[..8];
        // Applied to both servers: a differing id would leave them as two separate clusters.
        void Clustered(ServerOptions options)
        {
            options.SigningKey = signingKey;
            options.Realtime.Cluster.ClusterId = clusterId;
            // Rooms are stored per service: this cluster's rooms stay its own.
            options.Realtime.Cluster.ServiceId = clusterId;
            options.Realtime.Cluster.ConnectionString = OnPostgresAttribute.ConnectionString;
        }
        await using var first = await TestServer.StartAsync(backend, Clustered);
        await using var second = await TestServer.StartAsync(backend, Clustered);
        var version = "cluster-" + clusterId;
        await using var host = await RealtimeProbe.ForNewPlayerAsync(first, version);
        await using var guest = await RealtimeProbe.ForNewPlayerAsync(second, version);
        await host.ConnectAsync();
        await guest.ConnectAsync();

        await BothServersSeeTheClusterAsync(first, second);

        var name = await host.CreateAsync(new RoomOptions { PlayerTtl = 60_000 });
        await guest.JoinAsync(name);
        await host.ExpectAsync("PlayerEntered", h => (int)h.First! == 2);

        for (var move = 0; move < 6; move++)
        {
            // The guest writes moves 0, 2 and 4, the host 1, 3 and 5.
            var writer = move % 2 == 0 ? guest : host;
            Assert.True(writer.Client.SetRoomProperties(("GameState", new[] { move, move }), ("LastMove", new object?[] { writer.Room.LocalActor, move, 0 })));
            // The writer waits for its own change too, so the next write starts only after both
            // clients have seen this one. For move 3 both must read 3 as the first number of
            // GameState.
            foreach (var member in new[] { host, guest })
            {
                var change = (List<KeyValuePair<string, object?>>)(await member.ExpectAsync("RoomProperties")).First!;
                Assert.Equal(["GameState", "LastMove"], change.Select(c => c.Key));
                Assert.Equal(move, ((int[])change[0].Value!)[0]);
            }
        }
        // Addressed to the master client alone; the host receives it with sender 2, the guest's
        // actor number.
        Assert.True(guest.Client.RaiseEvent(5, null, Tessara.Realtime.Wire.ReceiverGroup.MasterClient));
        Assert.Equal(2, ((EventData)(await host.ExpectAsync("Event")).First!).Sender);
        Assert.Equal(host.Room.CustomProperties.Keys, guest.Room.CustomProperties.Keys);
    }

    internal static async Task BothServersSeeTheClusterAsync(params TestServer[] servers)
    {
        // One deadline covers all the servers together, so time spent waiting for the first is
        // taken from the next.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        foreach (var server in servers)
        {
            var management = server.Server.Services.GetRequiredService<IGrainFactory>().GetGrain<IManagementGrain>(0);
            // Each server is asked for its own view, since one may list the other as active before
            // the reverse holds.
            while ((await management.GetHosts(onlyActive: true)).Count < servers.Length)
            {
                Assert.True(DateTime.UtcNow < deadline, "the servers never formed one cluster");
                await Task.Delay(200);
            }
        }
    }
}

using Microsoft.Extensions.DependencyInjection;
using Tessara.Realtime.Client;
using Tessara.Server.Realtime.Connections;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests.Realtime;

/// <summary>
/// A member whose socket stops being read, in a room with an honest writer and an honest reader: the room's changes
/// keep reaching the reader while the stuck socket is full, and the stuck member is dropped once what waits for it
/// passes its bound, its seat absent like any dropped player's.
/// </summary>
public sealed class SlowClientTests
{
    private const int BlobBytes = 8 * 1024;
    private const int MaxWrites = 4_000;

    public static TheoryData<string, Action<RealtimeLimitOptions>> Bounds => new()
    {
        { "bytes", limits => limits.MaxPendingBytes = 512 * 1024 },
        { "messages", limits => limits.MaxPendingMessages = 40 },
        { "a stalled write", limits => limits.StalledWriteTimeout = TimeSpan.FromSeconds(1) },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public async Task A_client_that_stops_reading_is_dropped_at_its_bound_and_never_holds_up_its_room(string bound, Action<RealtimeLimitOptions> limit)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, options => Configure(options, limit));
        await StickAndWriteAsync(server, server, bound);
    }

    /// <summary>The room's messages reach the stuck member through its server's observer, not by hand.</summary>
    [Theory, OnPostgres]
    public async Task A_stuck_member_on_another_server_of_the_cluster_is_dropped_there_and_never_holds_up_its_room(Backend backend)
    {
        var signingKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        var clusterId = "test-" + Guid.NewGuid().ToString("N")[..8];
        void Clustered(ServerOptions options)
        {
            Configure(options, limits => limits.MaxPendingBytes = 512 * 1024);
            options.SigningKey = signingKey;
            options.Realtime.Cluster.ClusterId = clusterId;
            options.Realtime.Cluster.ConnectionString = OnPostgresAttribute.ConnectionString;
        }
        await using var first = await TestServer.StartAsync(backend, Clustered);
        await using var second = await TestServer.StartAsync(backend, Clustered);
        await RealtimeClusterTests.BothServersSeeTheClusterAsync(first, second);
        await StickAndWriteAsync(first, second, "bytes");
    }

    private static void Configure(ServerOptions options, Action<RealtimeLimitOptions> limit)
    {
        // The honest host writes far faster than a match does, to fill the stuck socket quickly.
        options.Realtime.Limits.WritesPerSecond = 1_000_000;
        options.Realtime.Limits.WriteBurst = 1_000_000;
        limit(options.Realtime.Limits);
    }

    /// <summary>
    /// The host and the reader on <paramref name="roomServer"/>, the stuck member on <paramref name="stuckServer"/>:
    /// the host writes until the stuck socket is full, then on until the stuck member is dropped for its bound.
    /// </summary>
    private static async Task StickAndWriteAsync(TestServer roomServer, TestServer stuckServer, string bound)
    {
        var limits = stuckServer.Options.Realtime.Limits;
        var version = "stuck-" + Guid.NewGuid().ToString("N")[..8];
        await using var host = await RealtimeProbe.ForNewPlayerAsync(roomServer, version);
        await using var reader = await RealtimeProbe.ForNewPlayerAsync(roomServer, version);
        await host.ConnectAsync();
        await reader.ConnectAsync();
        var name = await host.CreateAsync(new RoomOptions { MaxPlayers = 3, PlayerTtl = 60_000, EmptyRoomTtl = 60_000 });
        await reader.JoinAsync(name);
        await using var stuck = await RawClient.JoinAsync(stuckServer, name, version);
        var stuckActor = (int)(await reader.ExpectAsync("PlayerEntered")).First!;
        var registry = stuckServer.Server.Services.GetRequiredService<ConnectionRegistry>();
        var session = registry.All.Single(s => s.AccountId == stuck.AccountId);
        stuck.StopReading();

        var written = 0;
        var blob = new byte[BlobBytes];
        async Task WriteAsync(int count)
        {
            for (var i = 0; i < count; i++)
                Assert.True(host.Client.SetRoomProperties(("Blob", blob), ("Counter", ++written)));
            await reader.UntilAsync(c => c.CurrentRoom?.CustomProperties.GetValueOrDefault("Counter") is int seen && seen == written);
        }

        // Until the socket and the transport are full: the server's write to it waits, messages stay pending, and the
        // reader has every change all the same, with the stuck member still seated.
        while (!await IsBlockedAsync(session))
        {
            Assert.True(written < MaxWrites, $"the stuck socket never filled ({written} writes)");
            await WriteAsync(bound == "messages" ? 10 : 25);
        }
        Assert.False(reader.Room.GetPlayer(stuckActor)!.IsInactive);
        if (bound == "a stalled write")
        {
            // Nothing piles up, but the write it waits on is too old: the next message drops it.
            await Task.Delay(limits.StalledWriteTimeout + TimeSpan.FromMilliseconds(200));
            await WriteAsync(1);
            await reader.UntilAsync(_ => session.IsClosed);
        }

        // Past its bound it is dropped; what waits for it never exceeds the bound by more than the message that crossed it.
        while (!session.IsClosed)
        {
            Assert.True(written < MaxWrites, $"the stuck client was never dropped ({written} writes, {session.PendingMessages} pending)");
            await WriteAsync(5);
            Assert.True(session.PendingMessages <= limits.MaxPendingMessages);
            Assert.True(session.PendingBytes <= limits.MaxPendingBytes + 2 * BlobBytes, $"{session.PendingBytes} bytes pending");
        }
        await reader.ExpectAsync("PlayerLeft", h => (int)h.First! == stuckActor && (bool)h.Second!);
        await host.ExpectAsync("PlayerLeft", h => (int)h.First! == stuckActor && (bool)h.Second!);

        // The room goes on: every change reached the reader once, in order, and the next one too.
        await WriteAsync(1);
        var counters = reader.All("RoomProperties")
            .SelectMany(h => (List<KeyValuePair<string, object?>>)h.First!)
            .Where(k => k.Key == "Counter")
            .Select(k => (int)k.Value!);
        Assert.Equal(Enumerable.Range(1, written), counters);
        Assert.True(reader.Room.GetPlayer(stuckActor)!.IsInactive);
        Assert.Equal(2, host.Room.PlayerCount);
    }

    /// <summary>Messages wait for the connection and none goes out for a while: its socket takes no more.</summary>
    private static async Task<bool> IsBlockedAsync(ConnectionSession session)
    {
        var before = session.PendingMessages;
        if (before == 0)
            return false;
        await Task.Delay(300);
        return session.PendingMessages == before;
    }
}

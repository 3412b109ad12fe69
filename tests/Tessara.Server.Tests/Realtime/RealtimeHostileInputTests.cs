/*
 * Fires up to 900 randomly chosen hub calls at a real server from a hostile account while two
 * honest probes, host and guest, share a room. Each of the six rounds opens a raw hub connection
 * of its own, and the even rounds first authenticate and ask to join that room. RandomValue builds
 * the arguments, calling itself for nested arrays and RandomBytes for raw data. Once the rounds
 * are over, the honest pair must still exchange properties and the health route must answer.
 */
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests.Realtime;

/// <summary>
/// Random malformed calls against the hub from a hostile connection sitting in a room: each gets an error or a
/// disconnection, and the server and the room of the honest members go on as before.
/// </summary>
public sealed class RealtimeHostileInputTests
{
    /// <summary>
    /// The last three entries are not HubNames constants: one made-up name and two members that
    /// SignalR's own Hub class declares.
    /// </summary>
    private static readonly string[] Methods =
    [
        HubNames.Authenticate, HubNames.Ping, HubNames.JoinLobby, HubNames.LeaveLobby, HubNames.CreateRoom, HubNames.JoinRoom,
        HubNames.JoinRandomRoom, HubNames.RejoinRoom, HubNames.LeaveRoom, HubNames.SetRoomProperties,
        HubNames.SetPlayerProperties, HubNames.RaiseEvent, HubNames.SetRoomFlags, HubNames.LoadScene, HubNames.RequestRoomState,
        "NoSuchMethod", "OnConnectedAsync", "Dispose",
    ];

    [Fact]
    public async Task Random_malformed_calls_never_break_the_server_or_the_honest_members_room()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await using var host = await RealtimeProbe.ForNewPlayerAsync(server);
        await using var guest = await RealtimeProbe.ForNewPlayerAsync(server);
        await host.ConnectAsync();
        await guest.ConnectAsync();
        // Three seats leave one free beside host and guest, for the hostile account to take in the
        // even rounds.
        var name = await host.CreateAsync(new RoomOptions { MaxPlayers = 3 });
        await guest.JoinAsync(name);
        var attacker = await server.LoginAsync();
        var token = await RealtimeProbe.TokenAsync(attacker);
        // A fixed seed repeats the sequence of draws, but a round ends early when its connection
        // drops, so which draws fall into which round still depends on the server's answers.
        var random = new Random(20261225);

        var calls = 0;
        var disconnections = 0;
        for (var round = 0; round < 6; round++)
        {
            await using var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(server.Server.Url, HubNames.Path))
                .AddMessagePackProtocol(p => p.SerializerOptions = WireFormat.Options)
                .Build();
            await hub.StartAsync();
            // Half the rounds sit in the honest room first, so malformed writes reach the room's grain.
            if (round % 2 == 0)
            {
                await hub.InvokeAsync<ConnectReply>(HubNames.Authenticate, new ConnectRequest
                {
                    UserName = attacker.AccountId,
                    Token = token,
                    ApplicationId = "tessara-realtime",
                    AppVersion = "1.0",
                });
                await hub.InvokeAsync<JoinReply>(HubNames.JoinRoom, name);
            }
            // A dropped connection ends only this round; the next one builds a new hub.
            for (var i = 0; i < 150 && hub.State == HubConnectionState.Connected; i++)
            {
                calls++;
                var method = Methods[random.Next(Methods.Length)];
                // Zero to three arguments, whatever the chosen method takes, so wrong counts are
                // sent as well as wrong types.
                var arguments = Enumerable.Range(0, random.Next(4)).Select(_ => RandomValue(random, 0)).ToArray();
                try
                {
                    // A call left unanswered for five seconds is cancelled and lands in the catch
                    // below; an exception type not listed there fails the test.
                    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                    await hub.InvokeCoreAsync(method, typeof(object), arguments, timeout.Token);
                }
                catch (Exception e) when (e is HubException or InvalidOperationException or OperationCanceledException or IOException or InvalidDataException)
                {
                }
            }
            if (hub.State != HubConnectionState.Connected)
                disconnections++;
        }

        // The honest pair still plays: both see the same room, and the server answers.
        Assert.True(host.Client.SetRoomProperties(("GameState", new[] { 1, 2, 3 }), ("LastMove", new object?[] { 1, 2, 3 })));
        // The random entries use only an empty key or k0 to k4, so a change holding GameState can
        // only be the host's write.
        await guest.ExpectAsync("RoomProperties", h => ((List<KeyValuePair<string, object?>>)h.First!).Any(k => k.Key == "GameState"));
        await host.ExpectAsync("RoomProperties", h => ((List<KeyValuePair<string, object?>>)h.First!).Any(k => k.Key == "GameState"));
        Assert.Equal([1, 2, 3], (int[])guest.Room.CustomProperties["GameState"]!);
        Assert.Equal(host.Room.CustomProperties.Keys.Order(), guest.Room.CustomProperties.Keys.Order());
        Assert.Equal(ClientState.Joined, host.Client.State);
        Assert.Equal(ClientState.Joined, guest.Client.State);
        (await server.Anonymous.GetAsync("/health")).EnsureSuccessStatusCode();
        // Guards against passing on too little traffic: if connections dropped after a few calls
        // each, the total would stay far below the possible 6 × 150 = 900.
        Assert.True(calls > 300, $"only {calls} calls were made ({disconnections} disconnections)");
    }

    /// <summary>
    /// Cases 7 to 10 build arrays and request objects, and only case 8 recurses. At depth 3 the
    /// draw is limited to 0 to 6, the simple values, so at most three of its arrays nest inside one
    /// another and the recursion ends.
    /// </summary>
    private static object? RandomValue(Random random, int depth) => random.Next(depth > 2 ? 7 : 11) switch
    {
        0 => null,
        1 => random.Next(),
        2 => -random.Next(),
        3 => random.NextDouble() < 0.5,
        4 => new string((char)random.Next(32, 0x2FFF), random.Next(0, 200)),
        5 => RandomBytes(random),
        6 => (byte)random.Next(256),
        7 => new PropertyEntry[] { new() { Key = random.Next(3) == 0 ? "" : "k" + random.Next(5), Value = RandomBytes(random) } },
        8 => Enumerable.Range(0, random.Next(5)).Select(_ => RandomValue(random, depth + 1)).ToArray(),
        9 => new RoomFlagsChange { PlayerTtl = random.Next(-5, int.MaxValue), IsOpen = random.Next(2) == 0 },
        _ => new CreateRoomRequest { MaxPlayers = random.Next(-3, 1000), LobbyKeys = [new string('x', random.Next(100))] },
    };

    private static byte[] RandomBytes(Random random)
    {
        // The upper bound is exclusive: 0 to 63 bytes, so empty arrays occur too.
        var bytes = new byte[random.Next(0, 64)];
        random.NextBytes(bytes);
        return bytes;
    }
}

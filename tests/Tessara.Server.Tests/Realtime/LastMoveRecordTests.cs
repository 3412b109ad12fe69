using Microsoft.Extensions.DependencyInjection;
using Tessara.Server.Realtime;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests.Realtime;

/// <summary>The backend's last-move time of the seats of a room follows the moves the room sees.</summary>
public sealed class LastMoveRecordTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    [Theory, OnSqlite, OnPostgres]
    public async Task A_player_who_drops_after_ten_minutes_of_play_is_counted_from_the_last_move_and_taken_back(Backend backend)
    {
        var server = await fixture.For(backend);
        var version = "test-" + Guid.NewGuid().ToString("N")[..8];
        var (ann, bob, outsider) = (await server.LoginAsync(), await server.LoginAsync(), await server.LoginAsync());
        await using var annClient = RealtimeProbe.For(server, ann.AccountId, await RealtimeProbe.TokenAsync(ann), version);
        await using var bobClient = RealtimeProbe.For(server, bob.AccountId, await RealtimeProbe.TokenAsync(bob), version);
        await annClient.ConnectAsync();
        await bobClient.ConnectAsync();
        var room = await annClient.CreateAsync();
        await bobClient.JoinAsync(room);
        // An account not seated in the room keeps its own record, even under the same room name.
        foreach (var player in new[] { ann, bob, outsider })
            (await player.CallAsync("SaveRoom", new { room })).AssertOk();

        // Ten minutes of play, one move a minute, the two players in turn; then Bob drops.
        for (var minute = 1; minute <= 10; minute++)
        {
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            var mover = minute % 2 == 1 ? annClient : bobClient;
            Assert.True(mover.Client.SetRoomProperties(("LastMove", new object[] { mover.Room.LocalActor, minute, 3 })));
            await mover.ExpectAsync("RoomProperties", h => ((List<KeyValuePair<string, object?>>)h.First!).Any(p => p.Key == "LastMove"));
        }
        await UntilAsync(bob, seconds => seconds < 1);
        await bobClient.DisposeAsync();

        // Back within four minutes of the last move: not an escape, although the match began thirteen minutes ago.
        server.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal(180.0, await SecondsSinceLastMoveAsync(bob), 1);
        Assert.Equal(180.0, await SecondsSinceLastMoveAsync(ann), 1);
        Assert.Equal(0, (await bob.CallAsync("EscapePunishment")).Result.GetProperty("HonorPunishment").GetInt32());
        Assert.Equal(13 * 60.0, await SecondsSinceLastMoveAsync(outsider), 1);

        // Five minutes without a move: now the drop is an escape.
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(300.0, await SecondsSinceLastMoveAsync(bob), 1);
        Assert.Equal(10, (await bob.CallAsync("EscapePunishment")).Result.GetProperty("HonorPunishment").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Moves_of_many_rooms_at_once_are_all_recorded_each_with_its_rooms_latest_move(Backend backend)
    {
        var server = await fixture.For(backend);
        var recorder = server.Server.Services.GetRequiredService<MatchMoveRecorder>();
        var players = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => server.LoginAsync()));
        var rooms = players.Select(_ => "room-" + Guid.NewGuid().ToString("N")).ToArray();
        foreach (var reply in await Task.WhenAll(players.Select((player, i) => player.CallAsync("SaveRoom", new { room = rooms[i] }))))
            reply.AssertOk();

        // Five rounds a minute apart, every room moving at once from many threads while earlier moves are written.
        for (var round = 0; round < 5; round++)
        {
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            await Parallel.ForEachAsync(Enumerable.Range(0, players.Length), async (i, _) =>
            {
                recorder.MoveMade(rooms[i], [players[i].AccountId]);
                await Task.Yield();
            });
        }

        // Every seat ends at its room's last move, made now; an earlier move would show a minute or more.
        foreach (var player in players)
            await UntilAsync(player, seconds => seconds < 1);
    }

    private static async Task<double> SecondsSinceLastMoveAsync(Support.Player player)
    {
        var reply = await player.CallAsync("TimeSinceLastMoveInSeconds");
        reply.AssertOk();
        return reply.Result.GetProperty("time").GetDouble();
    }

    /// <summary>The room records moves beside its own work: waits until the record shows it.</summary>
    private static async Task UntilAsync(Support.Player player, Func<double, bool> check)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!check(await SecondsSinceLastMoveAsync(player)))
        {
            Assert.True(DateTime.UtcNow < deadline, "The last move was never recorded.");
            await Task.Delay(20);
        }
    }
}

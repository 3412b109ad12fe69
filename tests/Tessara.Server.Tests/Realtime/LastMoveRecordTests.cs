using Microsoft.Extensions.DependencyInjection;
using Tessara.Server.Realtime;
using Tessara.Server.Storage;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests.Realtime;

/// <summary>The backend's last-move time of the seats of a refereed match follows the moves the room sees.</summary>
public sealed class LastMoveRecordTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    [Theory, OnSqlite, OnPostgres]
    public async Task A_player_who_drops_after_ten_minutes_of_play_is_counted_from_the_last_move_and_taken_back(Backend backend)
    {
        var server = await fixture.For(backend);
        // The seat is kept five minutes, as the room of the game keeps it; the clocks hold an hour each.
        await using var table = await RefereedTable.StartAsync(server, seatKeepMilliseconds: 300_000, turnSeconds: 3600f);
        var (ann, bob) = (table.AnnAccount, table.BobAccount);

        // Ten minutes of play, one move a minute, the two players in turn; then Bob drops.
        for (var minute = 1; minute <= 10; minute++)
        {
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            await table.MoveAsync(table.SomeLegalCell());
        }
        await UntilAsync(bob, seconds => seconds < 1);
        await table.DropAsync(table.Bob);

        // Back within four minutes of the last move: not an escape, although the match began ten minutes ago.
        server.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal(180.0, await SecondsSinceLastMoveAsync(bob), 1);
        Assert.Equal(180.0, await SecondsSinceLastMoveAsync(ann), 1);
        Assert.Equal(0, (await bob.CallAsync("EscapePunishment")).Result.GetProperty("HonorPunishment").GetInt32());

        // Five minutes without a move: the seat is gone, the referee records the escape and its penalty is reported.
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(300.0, await SecondsSinceLastMoveAsync(bob), 1);
        var deadline = DateTime.UtcNow + Patience;
        while ((await bob.CallAsync("EscapePunishment")).Result.GetProperty("HonorPunishment").GetInt32() != 10)
        {
            Assert.True(DateTime.UtcNow < deadline, "The escape was never recorded.");
            await Task.Delay(50);
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Moves_of_many_rooms_at_once_are_all_recorded_each_with_its_rooms_latest_move(Backend backend)
    {
        var server = await fixture.For(backend);
        var recorder = server.Server.Services.GetRequiredService<MatchMoveRecorder>();
        var players = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => server.LoginAsync()));
        var rooms = players.Select(_ => "room-" + Guid.NewGuid().ToString("N")).ToArray();
        // Each player's match is open, as the referee opens it at the start; the other seat is a new account.
        foreach (var (player, i) in players.Select((p, i) => (p, i)))
        {
            var opponent = await server.LoginAsync();
            await server.Database.WriteAsync(async session =>
            {
                await RefereedMatchStore.OpenAsync(session, Guid.NewGuid().ToString("N"), rooms[i], (1, player.AccountId),
                    (2, opponent.AccountId), server.Clock.GetUtcNow().ToUnixTimeMilliseconds());
                return 0;
            }, CancellationToken.None);
        }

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

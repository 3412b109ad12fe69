using System.Diagnostics;
using Tessara.Server.Tests.Support;
using Xunit.Abstractions;

namespace Tessara.Server.Tests.Realtime;

/// <summary>
/// Two servers as one cluster on PostgreSQL, one of them a process of its own that is killed in the middle of
/// refereed matches: its rooms move to the other server, its players come back through it, and every match goes on
/// as it stood and is settled once.
/// </summary>
public sealed class RealtimeFailoverTests(ITestOutputHelper output)
{
    [Theory, OnPostgres]
    public async Task A_server_killed_mid_match_hands_its_rooms_and_players_to_the_other_and_every_match_goes_on_and_is_settled_once(Backend backend)
    {
        await using var cluster = await KillableCluster.StartAsync(backend);
        var (survivor, doomed) = (cluster.Survivor, cluster.Doomed);
        try
        {
            // Rooms live on the server of their creator, Ann: two rooms on the server to be killed, one on the other.
            var tables = new[]
            {
                await RefereedTable.StartAsync(survivor, annAt: doomed.Url, bobAt: doomed.Url),
                await RefereedTable.StartAsync(survivor, annAt: doomed.Url),
                await RefereedTable.StartAsync(survivor, bobAt: doomed.Url),
            };
            // Two more whose players on the killed server never come back: one room on each server, seats kept 4 s.
            var abandoned = new[]
            {
                await RefereedTable.StartAsync(survivor, seatKeepMilliseconds: 4_000, bobAt: doomed.Url),
                await RefereedTable.StartAsync(survivor, seatKeepMilliseconds: 4_000, annAt: doomed.Url, bobAt: doomed.Url),
            };
            var random = new Random(2026);
            foreach (var table in tables.Concat(abandoned))
            {
                for (var move = 0; move < 4; move++)
                    await table.MoveAsync(table.SomeLegalCell(random));
            }
            var before = tables.Select(t => (Actors: (t.ActorOf(t.Ann), t.ActorOf(t.Bob)), Room: RoomPersistenceTests.Encoded(t.Ann.Room.CustomProperties))).ToList();
            var onDoomed = new[] { tables[0].Ann, tables[0].Bob, tables[1].Ann, tables[2].Bob };
            var unreturned = abandoned[0].ActorOf(abandoned[0].Bob);

            var killedAt = Stopwatch.StartNew();
            await doomed.KillAsync();
            foreach (var gone in onDoomed)
                await gone.ExpectAsync("Disconnected");

            // Each player of the dead server comes back through the living one, as the lobby brings it back.
            var longest = TimeSpan.Zero;
            await Task.WhenAll(tables.Select(async table =>
            {
                foreach (var gone in new[] { table.Ann, table.Bob }.Where(onDoomed.Contains))
                {
                    while (!await table.TryRejoinAsync(gone, survivor.Server.Url, TimeSpan.FromSeconds(5)))
                        Assert.True(killedAt.Elapsed < KillableCluster.Patience, "a player never got back into its room:" + Environment.NewLine + doomed.Output);
                    lock (tables)
                        longest = killedAt.Elapsed > longest ? killedAt.Elapsed : longest;
                }
            }));
            output.WriteLine($"every player back in its room {longest.TotalMilliseconds:F0} ms after the kill");

            for (var i = 0; i < tables.Length; i++)
            {
                var table = tables[i];
                Assert.Equal(before[i].Actors, (table.ActorOf(table.Ann), table.ActorOf(table.Bob)));
                Assert.Equal(before[i].Room, RoomPersistenceTests.Encoded(table.Ann.Room.CustomProperties));
                Assert.Equal(before[i].Room, RoomPersistenceTests.Encoded(table.Bob.Room.CustomProperties));
                // The referee knows whose turn it is: the other seat's move is refused, the honest ones go on to the end.
                var waiting = table.Other(table.ToMove);
                Assert.True(await table.WriteAndSeeAsync(waiting, ("GameState", table.StateWith(table.SomeLegalCell(), table.ActorOf(waiting)))));
            }
            await Task.WhenAll(tables.Select(async table =>
            {
                var moves = new Random(table.RoomName.GetHashCode());
                while (!await table.MoveAsync(table.SomeLegalCell(moves)))
                {
                }
                var winner = table.Position.Winner == 0 ? table.AnnAccount : table.BobAccount;
                await RoomPersistenceTests.SettledOnceAsync(survivor, table, winner.AccountId);
            }));
            // Nobody told the living room that Bob's server died: it found out, kept his seat, gave it up, and Ann won.
            await abandoned[0].Ann.ExpectAsync("PlayerLeft", h => h.First is int actor && actor == unreturned && h.Second is false);
            await RoomPersistenceTests.SettledOnceAsync(survivor, abandoned[0], abandoned[0].AnnAccount.AccountId);
            // The dead server's room nobody called came back by itself, and its match ended when its seats ran out.
            await RoomPersistenceTests.SettledOnceAsync(survivor, abandoned[1], winnerAccount: null);
            foreach (var table in tables.Concat(abandoned))
                await table.DisposeAsync();
        }
        catch
        {
            output.WriteLine(doomed.Output);
            throw;
        }
    }
}

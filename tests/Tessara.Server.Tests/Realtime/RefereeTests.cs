/*
 * Plays online matches through real clients against a test server and checks what the referee
 * accepts, how it ends a match and what the match functions then pay or report. Most tests seat
 * Ann and Bob at a RefereedTable, make moves or raw property writes, and then ask for the outcome
 * through the two accounts. Time is the server's manual clock, so kept seats and turns run out
 * only when a test advances it. The hostile writes sit in one table that drives a single theory,
 * and the small helpers at the end read rewards, penalties and ended matches out of the replies.
 * Ann moves first, and several tests count on that.
 */
using Tessara.Server.Realtime.Referee;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests.Realtime;

/// <summary>
/// The server referees online matches: real clients in refereed rooms of a real server, honest and hostile; only
/// the end the referee saw is settled, once, and the match functions report it.
/// </summary>
public sealed class RefereeTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>A write an honest game never makes, with what the table plays first.</summary>
    internal sealed record HostileWrite(string Name, Func<RefereedTable, Task> Before,
        Func<RefereedTable, (RealtimeProbe Writer, (string Key, object? Value) Change)> Write, bool MatchGoesOn = true);

    private static Task Nothing(RefereedTable _) => Task.CompletedTask;

    private static async Task OneMove(RefereedTable t) => await t.MoveAsync(t.SomeLegalCell());

    /// <summary>Ann, to move, writes an honest board state for a cell; the refused write follows it.</summary>
    private static async Task AnnAnnouncesFirstCell(RefereedTable t) =>
        Assert.False(await t.WriteAndSeeAsync(t.Ann, ("GameState", t.StateWith(t.SomeLegalCell(), t.ActorOf(t.Ann)))));

    /// <summary>
    /// Asks for the cell anew on each call, so the cases that follow an announced board state count
    /// on SomeLegalCell() giving the same cell while the position is unchanged.
    /// </summary>
    private static (int X, int Y) FirstCell(RefereedTable t) => t.CoordinatesOf(t.SomeLegalCell());

    /// <summary>
    /// WriteAndSeeAsync answers true when the write was refused, so False here means that the
    /// surrender was accepted and the match is over before the hostile write.
    /// </summary>
    private static async Task AnnSurrenders(RefereedTable t) =>
        Assert.False(await t.WriteAndSeeAsync(t.Ann, ("PlayerSurrender", RefereedTable.Surrender(t.ActorOf(t.Ann)))));

    /// <summary>
    /// The check on the mover matters: with Ann still to move, the write on an occupied cell could
    /// be refused for being out of turn, and the case would prove nothing about the cell.
    /// </summary>
    private static async Task AnnMovesThenBobIsToMove(RefereedTable t)
    {
        await OneMove(t);
        Assert.Same(t.Bob, t.ToMove);
    }

    /// <summary>
    /// Each case runs Before first and builds its write afterwards, from the table as it then
    /// stands. The setup removes other grounds for refusal: a last move off the board follows an
    /// accepted board state, and clock, score and turn cases follow a completed move. The surrender
    /// case sets MatchGoesOn to false, because no honest move can follow it.
    /// </summary>
    internal static readonly HostileWrite[] Writes =
    [
        new("a last move naming the other seat as its mover", AnnAnnouncesFirstCell,
            t => (t.Ann, ("LastMove", new object[] { t.ActorOf(t.Bob), FirstCell(t).X, FirstCell(t).Y }))),
        new("a board state out of turn", Nothing,
            t => (t.Bob, ("GameState", t.StateWith(t.SomeLegalCell(), t.ActorOf(t.Bob))))),
        new("a last move out of turn", Nothing,
            t => (t.Bob, ("LastMove", new object[] { t.ActorOf(t.Bob), FirstCell(t).X, FirstCell(t).Y }))),
        new("a last move without its board state", Nothing,
            t => (t.Ann, ("LastMove", new object[] { t.ActorOf(t.Ann), FirstCell(t).X, FirstCell(t).Y }))),
        new("a last move on a cell off the board", AnnAnnouncesFirstCell,
            t => (t.Ann, ("LastMove", new object[] { t.ActorOf(t.Ann), 0, 0 }))),
        new("a last move on another cell than its board state's", AnnAnnouncesFirstCell,
            t => (t.Ann, ("LastMove", new object[] { t.ActorOf(t.Ann), t.CoordinatesOf(t.LegalCells().Last()).X, t.CoordinatesOf(t.LegalCells().Last()).Y }))),
        new("a last move that is not three numbers", AnnAnnouncesFirstCell,
            t => (t.Ann, ("LastMove", new object[] { t.ActorOf(t.Ann), FirstCell(t).X }))),
        new("a board state on an occupied cell", AnnMovesThenBobIsToMove,
            t => (t.Bob, ("GameState", OverwriteAStone(t)))),
        new("a board state with two new stones", Nothing,
            t => (t.Ann, ("GameState", TwoStones(t)))),
        new("a board state of the wrong size", Nothing,
            t => (t.Ann, ("GameState", new int[12]))),
        new("a move after the match has ended", AnnSurrenders,
            t => (t.Bob, ("GameState", t.StateWith(t.SomeLegalCell(), t.ActorOf(t.Bob)))), MatchGoesOn: false),
        new("the mover's clock a minute ahead of the referee's", OneMove,
            t => (t.Ann, ("PreviousTurnDuration", RefereedTable.TurnSeconds + RefereedTable.BonusSeconds + 60f))),
        new("the other seat's clock changed", OneMove,
            t => (t.Ann, ("CurrentTurnDuration", 30f))),
        new("a score the mover never made", OneMove,
            t => (t.Ann, ("PreviousScore", 5))),
        new("the other seat's score changed", OneMove,
            t => (t.Ann, ("CurrentScore", -3))),
        new("a turn number skipped ahead", OneMove,
            t => (t.Ann, ("Turn", 7))),
        new("the next turn begun by the seat that did not move", OneMove,
            t => (t.Bob, ("Turn", 2))),
        new("a turn that starts a minute from now", OneMove,
            t => (t.Ann, ("TStart", unchecked((int)(t.Now + 60_000))))),
        new("a surrender written for the other seat", Nothing,
            t => (t.Ann, ("PlayerSurrender", RefereedTable.Surrender(t.ActorOf(t.Bob))))),
        new("a surrender record that does not decode", Nothing,
            t => (t.Ann, ("PlayerSurrender", new byte[] { 0, 1, 0, 0, 0, 255 }))),
        new("the first seat named again", Nothing,
            t => (t.Bob, ("CurrentPlayerTurn", t.ActorOf(t.Bob)))),
        new("the turn time changed during the match", Nothing,
            t => (t.Ann, ("TimeDurationOnStart", 3600f))),
        new("a seat's profile changed during the match", Nothing,
            t => (t.Bob, ("SavedPlayerProperties" + t.ActorOf(t.Ann), new byte[] { 1, 2, 3 }))),
    ];

    /// <summary>
    /// The theory is given only the names, since the delegates cannot be written out as test data.
    /// The test finds its case again with Single, so two cases with the same name would make it
    /// throw.
    /// </summary>
    public static TheoryData<string> WriteNames => [.. Writes.Select(w => w.Name)];

    /// <summary>
    /// Turns the first of Ann's stones into Bob's on a copy of the present board. It needs a stone
    /// of Ann's to be there: without one IndexOf gives -1 and the assignment throws.
    /// </summary>
    private static int[] OverwriteAStone(RefereedTable t)
    {
        var state = t.StateWith(null, 0);
        state[Array.IndexOf(state, t.ActorOf(t.Ann))] = t.ActorOf(t.Bob);
        return state;
    }

    /// <summary>
    /// Takes the first and the last legal cell so that the two stones differ; with a single legal
    /// cell they would fall together and the state would be an ordinary move. The board is stored
    /// flat, 13 to a step of x: cell (2, 3) is index 2 * 13 + 3 = 29.
    /// </summary>
    private static int[] TwoStones(RefereedTable t)
    {
        var cells = t.LegalCells().ToArray();
        var state = t.StateWith(cells[0], t.ActorOf(t.Ann));
        var (x, y) = t.CoordinatesOf(cells[^1]);
        state[(x * 13) + y] = t.ActorOf(t.Ann);
        return state;
    }

    [Theory]
    [MemberData(nameof(WriteNames))]
    public async Task A_write_an_honest_game_never_makes_is_refused_to_its_writer_and_the_other_seat_hears_nothing(string name)
    {
        var server = await fixture.For(Backend.Sqlite);
        var hostile = Writes.Single(w => w.Name == name);
        await using var table = await RefereedTable.StartAsync(server);
        await hostile.Before(table);
        // Must come after Before, because the write is computed from the current position, clock
        // and actors.
        var (writer, change) = hostile.Write(table);
        // The setup may already have sent the same key to the other seat, as an announced
        // "GameState" does. Only what arrives beyond this count is held against the hostile write.
        var heardBefore = table.Other(writer).All("RoomProperties").Count;

        Assert.True(await table.WriteAndSeeAsync(writer, change), "refused");

        var heard = table.Other(writer).All("RoomProperties").Skip(heardBefore).SelectMany(RefereedTable.Keys);
        Assert.DoesNotContain(change.Key, heard);
        // The match goes on as the referee keeps it: the honest move is still accepted.
        if (hostile.MatchGoesOn)
            await table.MoveAsync(table.SomeLegalCell());
    }

    [Fact]
    public async Task Match_keys_are_refused_before_the_start_and_from_a_member_who_is_not_a_seat()
    {
        var server = await fixture.For(Backend.Sqlite);
        // Both players are seated but the match is not begun, so the three writes below are judged
        // before the start; StartMatchAsync begins it later.
        await using var table = await RefereedTable.SeatAsync(server);
        // The same cell is refused before the start, refused to the intruder and finally played by
        // Ann. That last move would fail if a refused write had left a stone behind.
        var cell = table.SomeLegalCell();
        var (x, y) = table.CoordinatesOf(cell);
        Assert.True(await table.WriteAndSeeAsync(table.Ann, ("GameState", table.StateWith(cell, table.ActorOf(table.Ann)))));
        Assert.True(await table.WriteAndSeeAsync(table.Ann, ("PlayerSurrender", RefereedTable.Surrender(table.ActorOf(table.Ann)))));
        Assert.True(await table.WriteAndSeeAsync(table.Bob, ("CurrentPlayerTurn", table.ActorOf(table.Bob))), "only the master starts");
        await table.StartMatchAsync();

        var intruderAccount = await server.LoginAsync();
        await using var intruder = RealtimeProbe.For(server, intruderAccount.AccountId, await RealtimeProbe.TokenAsync(intruderAccount),
            table.Ann.Client.Settings.AppVersion);
        await intruder.ConnectAsync();
        await intruder.JoinAsync(table.RoomName);
        // The intruder names its own actor number in these writes, so it claims nobody else's
        // seat; what it lacks is a seat of its own.
        foreach (var change in new (string, object?)[]
        {
            ("GameState", table.StateWith(cell, intruder.Room.LocalActor)),
            ("LastMove", new object[] { intruder.Room.LocalActor, x, y }),
            ("Turn", 2),
            ("PlayerSurrender", RefereedTable.Surrender(intruder.Room.LocalActor)),
        })
        {
            // Counted anew before each write, so that an earlier refusal cannot stand in for the
            // one being waited for.
            var refused = intruder.All("Refused").Count;
            Assert.True(intruder.Client.SetRoomProperties(change));
            await intruder.UntilAsync(_ => intruder.All("Refused").Count > refused);
        }
        await table.MoveAsync(cell);
    }

    [Fact]
    public async Task Results_are_settled_once_by_the_referee_and_each_seat_reports_only_its_own()
    {
        var server = await fixture.For(Backend.Sqlite);
        // The balances of a fresh account serve as the starting point for both seats, which holds
        // as long as new accounts begin with equal amounts.
        var (honor, gold) = await (await server.LoginAsync()).BalancesAsync();
        await using var table = await RefereedTable.StartAsync(server);

        // A win claimed for a match that has not ended is refused after the wait for the settlement.
        Assert.Equal(409, (int)(await table.AnnAccount.CallAsync("WinMatchProcess", new { WinType = 4 })).Status);
        await OneMove(table);
        // The surrender is accepted, which ends the match and lets the claims below be answered
        // from a settled result.
        Assert.False(await table.WriteAndSeeAsync(table.Bob, ("PlayerSurrender", RefereedTable.Surrender(table.ActorOf(table.Bob)))));

        // Bob surrendered: he cannot claim a win, and his loss pays nothing; Ann's win pays once.
        Assert.Equal(409, (int)(await table.BobAccount.CallAsync("WinMatchProcess", new { WinType = 5 })).Status);
        var loss = await table.BobAccount.CallAsync("LoseMatchProcess", new { WinType = 5 });
        loss.AssertOk();
        Assert.Equal((0, 0), Reward(loss));
        var win = await table.AnnAccount.CallAsync("WinMatchProcess", new { WinType = 5 });
        win.AssertOk();
        Assert.Equal((10, 3), Reward(win));
        // Ann has reported her result, so neither a second win nor a loss is taken from her; the
        // balances below would show a double payment.
        Assert.Equal(409, (int)(await table.AnnAccount.CallAsync("WinMatchProcess", new { WinType = 5 })).Status);
        Assert.Equal(409, (int)(await table.AnnAccount.CallAsync("LoseMatchProcess", new { WinType = 5 })).Status);

        Assert.Equal((honor + 10, gold + 3), await table.AnnAccount.BalancesAsync());
        Assert.Equal((honor, gold), await table.BobAccount.BalancesAsync());
        var (annStats, bobStats) = (await table.AnnAccount.StatisticsAsync(), await table.BobAccount.StatisticsAsync());
        Assert.Equal((1, 1), (annStats["Win"], annStats["AllMatches"]));
        Assert.Equal((1, 1), (bobStats["Loose"], bobStats["AllMatches"]));
        // A missing "Win" entry and one of zero both count as no win.
        Assert.False(bobStats.ContainsKey("Win") && bobStats["Win"] != 0);
    }

    [Fact]
    public async Task A_client_with_no_match_claims_nothing_and_two_hundred_rounds_of_the_win_farm_pay_nothing()
    {
        var server = await fixture.For(Backend.Sqlite);
        var farmer = await server.LoginAsync();
        var before = await farmer.BalancesAsync();

        Assert.Equal(409, (int)(await farmer.CallAsync("WinMatchProcess", new { WinType = 4 })).Status);
        Assert.Equal(409, (int)(await farmer.CallAsync("SaveRoom", new { room = "invented" })).Status);
        // The rounds are started together rather than one after another, so the claims also
        // compete with each other. The reply to SaveRoom is not checked; what counts is that each
        // win claim gets 409 and that the balance afterwards is the same.
        await Task.WhenAll(Enumerable.Range(0, 200).Select(async round =>
        {
            await farmer.CallAsync("SaveRoom", new { room = "farm-" + round });
            Assert.Equal(409, (int)(await farmer.CallAsync("WinMatchProcess", new { WinType = 4 })).Status);
        }));

        Assert.Equal(before, await farmer.BalancesAsync());
        // Not even a counted match or loss may remain, so a statistic of any name with a value
        // other than zero fails the test.
        Assert.DoesNotContain(await farmer.StatisticsAsync(), s => s.Value != 0);
    }

    [Fact]
    public async Task A_seat_gone_for_good_is_an_escape_its_dodges_do_not_undo_and_the_penalty_is_reported_once()
    {
        var server = await fixture.For(Backend.Sqlite);
        // The seat is kept for 1,000 ms on the service's clock. Nothing expires while the test
        // runs its first checks, and the later advance of two seconds passes the limit.
        await using var table = await RefereedTable.StartAsync(server, seatKeepMilliseconds: 1_000);
        var before = await table.BobAccount.BalancesAsync();
        await OneMove(table);

        // Bob drops; while his seat is kept nothing is decided, and his dodges change nothing.
        await table.DropAsync(table.Bob);
        // Zero because the match is still undecided; the same call gives 10 once the escape is
        // settled.
        Assert.Equal(0, Penalty(await table.BobAccount.CallAsync("EscapePunishment")));
        (await table.BobAccount.CallAsync("ClearLastLeave")).AssertOk();
        Assert.Equal(409, (int)(await table.BobAccount.CallAsync("SaveRoom", new { room = "fresh-start" })).Status);

        // The seat's keep-time passes on the service's clock: the referee ends the match as Bob's escape.
        server.Clock.Advance(TimeSpan.FromSeconds(2));
        var win = await table.AnnAccount.CallAsync("WinMatchProcess", new { WinType = 1 });
        win.AssertOk();
        Assert.Equal((10, 3), Reward(win));
        Assert.Equal(409, (int)(await table.BobAccount.CallAsync("WinMatchProcess", new { WinType = 1 })).Status);

        // Bob's device is sent to the penalty, which it is told of once; it was taken when the referee settled.
        var since = await table.BobAccount.CallAsync("TimeSinceLastMoveInSeconds");
        // The test has moved the clock by only two seconds, so a value above 240 is not time that
        // really went by but the answer that leads the device to the penalty.
        Assert.True(since.Result.GetProperty("time").GetDouble() > 240);
        Assert.Equal(10, Penalty(await table.BobAccount.CallAsync("EscapePunishment")));
        Assert.Equal(0, Penalty(await table.BobAccount.CallAsync("EscapePunishment")));
        // With the penalty reported there is nothing left to answer for, and the time falls back
        // to -1.
        Assert.Equal(-1, (await table.BobAccount.CallAsync("TimeSinceLastMoveInSeconds")).Result.GetProperty("time").GetDouble());
        // Honor does not sink below zero: from 25 it goes to 15, from 4 to 0. Gold is left alone.
        Assert.Equal((Math.Max(0, before.Honor - 10), before.Gold), await table.BobAccount.BalancesAsync());
        Assert.Equal(1, (await table.BobAccount.StatisticsAsync())["Loose"]);
    }

    [Fact]
    public async Task A_room_that_closes_with_both_seats_away_settles_its_match_as_the_escape_of_the_seat_that_left_first()
    {
        var server = await fixture.For(Backend.Sqlite);
        // The empty room is kept for a second, each seat for a minute: the room closes while both seats are still kept.
        await using var table = await RefereedTable.StartAsync(server, seatKeepMilliseconds: 60_000, emptyRoomKeepMilliseconds: 1_000);
        await OneMove(table);

        // Bob is to move, but Ann walked out first; Bob went a while later.
        await table.DropAsync(table.Ann);
        // These ten seconds make the order of leaving plain. Without them both drops would carry
        // the same time on a clock that does not move by itself.
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        await table.Bob.DisposeAsync();
        // Nobody is left to hear the room notice Bob's drop: the clock moves on a second at a time until the room is
        // gone, far within the seats' minute.
        for (var second = 0; second < 20 && !await EndedAsync(table.BobAccount); second++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(1));
            await Task.Delay(200);
        }

        await RoomPersistenceTests.SettledOnceAsync(server, table, table.BobAccount.AccountId);
        var recent = await table.BobAccount.GetAsync("/api/v1/matches/recent");
        // Win type 1 is the escape, as in the claim after a lost seat; the penalty is then Ann's
        // although it was Bob's turn.
        Assert.Equal(1, recent.Json.GetProperty("matches")[0].GetProperty("winType").GetInt32());
        Assert.Equal(10, Penalty(await table.AnnAccount.CallAsync("EscapePunishment")));
    }

    [Fact]
    public async Task A_turn_that_runs_out_on_the_service_clock_ends_the_match_without_any_write()
    {
        var server = await fixture.For(Backend.Sqlite);
        await using var table = await RefereedTable.StartAsync(server);
        await OneMove(table);

        // Ann has made the only move, so the clock that runs out is Bob's. The five seconds beyond
        // the turn time put the match past its end without depending on the exact limit.
        server.Clock.Advance(TimeSpan.FromSeconds(RefereedTable.TurnSeconds + 5));
        var win = await table.AnnAccount.CallAsync("WinMatchProcess", new { WinType = 2 });
        win.AssertOk();
        Assert.Equal((10, 3), Reward(win));
        var loss = await table.BobAccount.CallAsync("LoseMatchProcess", new { WinType = 2 });
        // A loss on time still pays (2, 1), unlike the loss by surrender, which pays nothing.
        Assert.Equal((2, 1), Reward(loss));
        // The move is legal and Bob was the one to move, so the end of the match is the ground for
        // refusing it.
        Assert.True(await table.WriteAndSeeAsync(table.Bob, ("GameState", table.StateWith(table.SomeLegalCell(), table.ActorOf(table.Bob)))),
            "a move after the time-out is refused");
    }

    [Fact]
    public async Task A_seat_whose_moves_always_reach_the_service_later_is_never_refused_its_own_clock_in_a_long_match()
    {
        // Bob's device reads its clock a quarter of a second before his writes arrive, every move; Ann's arrive at
        // once. Forty moves add up to ten seconds between Bob's clock and one kept only from arrivals.
        var server = await fixture.For(Backend.Sqlite);
        await using var table = await RefereedTable.StartAsync(server);
        // The fixed seed makes the choice of cells the same from run to run, so a failure can be
        // repeated.
        var random = new Random(7);
        for (var ply = 0; ply < 80 && !table.Position.IsOver; ply++)
        {
            var slow = table.ToMove == table.Bob;
            await table.MoveAsync(table.SomeLegalCell(random), slow ? TimeSpan.FromMilliseconds(250) : TimeSpan.Zero);
        }
        // A game may end before 80 plies. At least 40 plies give Bob 20 late moves, or five
        // seconds of added delay; a shorter game could pass without testing much.
        Assert.True(table.Position.Ply >= 40, "the match lasted long enough to show it");
    }

    [Fact]
    public async Task A_move_whose_last_writes_queue_behind_it_on_a_busy_service_keeps_its_turn_start()
    {
        // The turn begins when the device moved; its "TStart" arrives four seconds after the move itself.
        var server = await fixture.For(Backend.Sqlite);
        await using var table = await RefereedTable.StartAsync(server);
        // Only the writes after the move are held back. Ann's move has to pass with its late
        // "TStart", and Bob's reply then shows that the turn was handed over properly.
        await table.MoveAsync(table.SomeLegalCell(), queued: TimeSpan.FromSeconds(4));
        await table.MoveAsync(table.SomeLegalCell());
        Assert.Equal(2, table.Position.Ply);
    }

    [Fact]
    public async Task Random_legal_games_keep_the_referees_board_equal_to_both_clients_boards_after_every_move()
    {
        // The referees of this server are kept where the test can read their boards.
        var catalog = new Tessara.Server.Realtime.Rules.RoomRulesCatalog();
        // A concurrent queue, because the rooms' factory may run on a server thread while the test
        // reads from its own.
        var referees = new System.Collections.Concurrent.ConcurrentQueue<OnlineMatchReferee>();
        // This test starts a server of its own instead of using the shared one, since it has to
        // put its rules into the catalog.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, await TestServer.NewOptionsAsync(Backend.Sqlite),
            new ManualClock(), ownsStorage: true, roomRules: catalog);
        // Wraps the ordinary referee instead of replacing it: the factory asks the same catalog
        // for OnlineMatchReferee.RulesName, keeps the instance and returns it to the room. The
        // ordinary name must therefore be in the catalog by the time a room is created.
        catalog.Add(Observed, () =>
        {
            var referee = (OnlineMatchReferee)catalog.Create(OnlineMatchReferee.RulesName)!;
            referees.Enqueue(referee);
            return referee;
        });
        var random = new Random(1234);
        for (var game = 0; game < 4; game++)
        {
            await using var table = await RefereedTable.StartAsync(server, rules: Observed);
            // The games are played one after another, so the newest referee in the queue belongs
            // to the table just started.
            var referee = referees.Last();
            bool over;
            do
            {
                // The result says whether this move ended the game. Testing it at the bottom of
                // the loop means that the final position is compared too.
                over = await table.MoveAsync(table.SomeLegalCell(random));
                // StateWith(null, 0) gives the table's board with no stone added. The referee's
                // board and the ones Ann and Bob heard are each held against it, so a difference
                // shows at the very move that caused it.
                var expected = table.StateWith(null, 0);
                Assert.Equal(expected, referee.BoardState());
                Assert.Equal(expected, table.BoardHeardBy(table.Ann));
                Assert.Equal(expected, table.BoardHeardBy(table.Bob));
            }
            while (!over);
        }
    }

    private const string Observed = "ObservedOnlineMatch";

    [Fact]
    public async Task A_mover_whose_line_goes_before_the_values_that_follow_its_move_has_them_written_by_the_referee()
    {
        var server = await fixture.For(Backend.Sqlite);
        await using var table = await RefereedTable.StartAsync(server);
        // Ann's move reaches the room; her line goes while her game still shows it, before the clocks, scores and turn.
        await table.MoveWithoutItsEndAsync(table.SomeLegalCell());
        await table.DropAsync(table.Ann);

        // Ann never sent "PreviousTurnDuration", so a change that carries it can only be the
        // referee finishing her move.
        var finished = await table.Bob.ExpectAsync("RoomProperties", h => RefereedTable.Keys(h).Contains("PreviousTurnDuration"));
        var values = ((List<KeyValuePair<string, object?>>)finished.First!).ToDictionary(p => p.Key, p => p.Value);
        // Compares the names in sequence, so a missing key, an extra one or a changed order fails.
        Assert.Equal(["PreviousTurnDuration", "PreviousScore", "CurrentTurnDuration", "CurrentScore", "Turn", "TStart"], values.Keys);
        // The move took no time on the clock, so Ann has her full turn time plus the bonus, Bob's
        // time is untouched and both scores are 0. The turn goes from 1 to 2. "TStart" is the
        // service's milliseconds cut to 32 bits, hence the unchecked cast.
        Assert.Equal((RefereedTable.TurnSeconds + RefereedTable.BonusSeconds, 0, RefereedTable.TurnSeconds, 0, 2, unchecked((int)table.Now)),
            ((float)values["PreviousTurnDuration"]!, (int)values["PreviousScore"]!, (float)values["CurrentTurnDuration"]!,
                (int)values["CurrentScore"]!, (int)values["Turn"]!, (int)values["TStart"]!));
        // The room holds them for Ann's return, and Bob's turn is the referee's: his move goes through.
        Assert.Equal(2, table.Bob.Room.CustomProperties["Turn"]);
        var (x, y) = table.CoordinatesOf(table.SomeLegalCell());
        var bob = table.ActorOf(table.Bob);
        Assert.True(table.Bob.Client.SetRoomProperties(("GameState", table.StateWith(table.SomeLegalCell(), bob)), ("LastMove", new object[] { bob, x, y })));
        // A harmless write sent after the move. Once it has come back, the answer to the move is
        // in as well, so an empty list of refusals really means that the move was accepted.
        Assert.True(table.Bob.Client.SetRoomProperties(("ping", 0)));
        await table.Bob.ExpectAsync("RoomProperties", h => RefereedTable.Keys(h).Contains("LastMove"));
        await table.Bob.ExpectAsync("RoomProperties", h => RefereedTable.Keys(h).Contains("ping"));
        Assert.Empty(table.Bob.All("Refused"));
    }

    [Fact]
    public async Task Every_move_is_stored_and_a_seat_reads_its_recent_matches_and_one_match_with_its_moves()
    {
        var server = await fixture.For(Backend.Sqlite);
        await using var table = await RefereedTable.StartAsync(server);
        var played = new List<(int Actor, int X, int Y)>();
        for (var i = 0; i < 3; i++)
        {
            var cell = table.SomeLegalCell();
            var (x, y) = table.CoordinatesOf(cell);
            // The mover has to be noted before MoveAsync, which passes the turn to the other seat.
            played.Add((table.ActorOf(table.ToMove), x, y));
            await table.MoveAsync(cell);
        }
        // After three moves it is Bob's turn, yet Ann's surrender is accepted: giving up is not
        // tied to being the one to move.
        Assert.False(await table.WriteAndSeeAsync(table.Ann, ("PlayerSurrender", RefereedTable.Surrender(table.ActorOf(table.Ann)))));
        (await table.BobAccount.CallAsync("WinMatchProcess", new { WinType = 5 })).AssertOk();

        var recent = await table.AnnAccount.GetAsync("/api/v1/matches/recent");
        recent.AssertOk();
        // Ann's account is new and has played one match, so exactly one summary is expected.
        var summary = Assert.Single(recent.Json.GetProperty("matches").EnumerateArray());
        Assert.Equal((table.BobAccount.AccountId, 5), (summary.GetProperty("winnerAccountId").GetString(), summary.GetProperty("winType").GetInt32()));
        var id = summary.GetProperty("matchId").GetString()!;

        var match = await table.BobAccount.GetAsync("/api/v1/matches/" + id);
        match.AssertOk();
        // The moves must come back in the order played, with actor and both coordinates equal.
        Assert.Equal(played, match.Json.GetProperty("moves").EnumerateArray()
            .Select(m => (m.GetProperty("actor").GetInt32(), m.GetProperty("x").GetInt32(), m.GetProperty("y").GetInt32())));
        Assert.Equal(table.RoomName, match.Json.GetProperty("match").GetProperty("room").GetString());
        // A match is shown to its seats only.
        Assert.Equal(404, (int)(await (await server.LoginAsync()).GetAsync("/api/v1/matches/" + id)).Status);
        // An unknown id gets the same 404 as a stranger asking for a real match, so the status
        // does not tell the two apart.
        Assert.Equal(404, (int)(await table.AnnAccount.GetAsync("/api/v1/matches/invented")).Status);
    }

    /// <summary>
    /// Looks for a match whose "endedAt" is filled in. The field has to be present as JSON null
    /// while a match runs, because GetProperty throws when it is missing.
    /// </summary>
    private static async Task<bool> EndedAsync(Player seat) =>
        (await seat.GetAsync("/api/v1/matches/recent")).Json.GetProperty("matches").EnumerateArray()
            .Any(m => m.GetProperty("endedAt").ValueKind != System.Text.Json.JsonValueKind.Null);

    private static (int Honor, int Gold) Reward(Reply reply)
    {
        var reward = reply.Result.GetProperty("reward");
        return (reward.GetProperty("HonorPoints").GetInt32(), reward.GetProperty("GoldPoints").GetInt32());
    }

    /// <summary>
    /// Going through text accepts the penalty both as a JSON number and as a string of digits;
    /// anything else makes the parse throw.
    /// </summary>
    private static int Penalty(Reply reply) => int.Parse(reply.Result.GetProperty("HonorPunishment").ToString());
}

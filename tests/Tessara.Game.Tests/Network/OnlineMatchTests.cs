namespace Tessara.Game.Tests.Network;

/// <summary>
/// Two complete games in one process, each with its own storage, backend session and real-time connection, play
/// online matches against a real server on a loopback port, as two devices would.
/// </summary>
public sealed class OnlineMatchTests(OnlineServer server, OneStoneServer oneStoneServer) : IClassFixture<OnlineServer>, IClassFixture<OneStoneServer>
{
    private static Hexagon Center(Board board) => board.CenterHexagon;

    private static Hexagon Near(Board board, params DIRECTIONS[] path)
    {
        var cell = board.CenterHexagon;
        foreach (var direction in path)
            cell = board.GetConnectedHexFromDirection(cell, direction)!;
        return cell;
    }

    /// <summary>
    /// Ann's lone stone in the centre; Bob a stone beside it; Ann a stone far away; Bob a second stone beside both, so
    /// his pair defeats her single stone.
    /// </summary>
    private static void PlayUpToBobsBattle(OnlineMatchTable table)
    {
        table.Move(table.Ann, Center);
        table.Move(table.Bob, b => Near(b, DIRECTIONS.N));
        table.Move(table.Ann, b => Near(b, DIRECTIONS.S, DIRECTIONS.S, DIRECTIONS.S));
        table.Move(table.Bob, b => Near(b, DIRECTIONS.NE));
    }

    [Fact]
    public void A_match_played_on_two_devices_stays_the_same_on_both_to_a_score_win_settled_by_the_backend()
    {
        using var table = new OnlineMatchTable(oneStoneServer, scoreToWin: 1);
        var (ann, bob) = (table.Ann, table.Bob);
        Assert.True(ann.Client.IsMasterClient);
        Assert.Equal(ann.Actor, ann.Engine.CurrentPlayer!.ID);
        Assert.Equal(("Ann", "Bob"), (ann.Engine.players[0].Nickname, ann.Engine.players[1].Nickname));
        Assert.Equal(("Bob", "Ann"), (bob.Engine.players[0].Nickname, bob.Engine.players[1].Nickname));
        table.AssertSameMatch();

        table.Move(ann, Center);
        table.AssertSameMatch();
        // The mover's clock on the other device includes the bonus.
        Assert.InRange(bob.Seat(ann.Actor).SecondsRemaining, 180f, 190f);
        table.Move(bob, b => Near(b, DIRECTIONS.N));
        table.Move(ann, b => Near(b, DIRECTIONS.S, DIRECTIONS.S, DIRECTIONS.S));
        table.AssertSameMatch();
        table.Move(bob, b => Near(b, DIRECTIONS.NE));

        table.AssertSameMatch();
        Assert.True(bob.Board.CenterHexagon.IsEmpty);
        Assert.Equal((0, 1), (bob.Seat(ann.Actor).Score, bob.Seat(bob.Actor).Score));
        Assert.Equal([WinType.scoreGained], bob.Wins);
        Assert.Equal([WinType.scoreGained], ann.Losses);
        Assert.Equal(("Win\nScore goal was achieved!", "Gain\n10 Honor\n3 Gold"), table.ResultOf(bob));
        Assert.Equal("Gain\n2 Honor\n1 Gold", table.ResultOf(ann).Reward);
        Assert.Empty(ann.Wins);
        Assert.Empty(bob.Losses);

        // Both go back to the menu: the backend settled the match once for each (both began with 1 Honor, 1 Gold).
        table.Run(TimeSpan.FromSeconds(0.5));
        ann.Press(OnlineMatchTable.EndPanel + "/Back To Menu");
        bob.Press(OnlineMatchTable.EndPanel + "/Back To Menu");
        table.Pump(() => !ann.InMatch && !bob.InMatch, "both back in the menu");
        var (annAccount, bobAccount) = (ann.Account(), bob.Account());
        Assert.Equal((0, 1, 1, 3, 2), (annAccount.Statistics["Win"], annAccount.Statistics["Loose"], annAccount.Statistics["AllMatches"], annAccount.Honor, annAccount.Gold));
        Assert.Equal((1, 0, 1, 11, 4), (bobAccount.Statistics["Win"], bobAccount.Statistics["Loose"], bobAccount.Statistics["AllMatches"], bobAccount.Honor, bobAccount.Gold));
    }

    [Fact]
    public void A_surrender_from_the_pause_menu_ends_the_match_on_both_devices()
    {
        using var table = new OnlineMatchTable(server);
        var (ann, bob) = (table.Ann, table.Bob);
        table.Move(ann, Center);

        bob.Press("Canvas/Open Menu");
        bob.Press(OnlineMatchTable.MenuBox + "/Surrender");
        bob.Press(OnlineMatchTable.MenuBox + "/Verify Surrender/Apply");

        Assert.Equal("Gain\n10 Honor\n3 Gold", table.ResultOf(ann).Reward);
        Assert.Equal("Gain nothing.", table.ResultOf(bob).Reward);
        Assert.Equal([WinType.playerSurrender], ann.Wins);
        Assert.Equal([WinType.playerSurrender], bob.Losses);
        Assert.Empty(ann.Losses);
        Assert.Empty(bob.Wins);
    }

    [Fact]
    public void A_turn_that_runs_out_ends_the_match_once_with_opposite_results_on_the_two_devices()
    {
        using var table = new OnlineMatchTable(server, turnSeconds: 2f, bonusSeconds: 0f);
        var (ann, bob) = (table.Ann, table.Bob);

        table.Pump(() => ann.Losses.Count > 0 && bob.Wins.Count > 0, "the time-out on both devices");
        table.Run(TimeSpan.FromSeconds(0.5));

        Assert.Equal([WinType.playerTimeUp], ann.Losses);
        Assert.Equal([WinType.playerTimeUp], bob.Wins);
        Assert.Empty(ann.Wins);
        Assert.Empty(bob.Losses);
        Assert.Equal("00:00", bob.Seat(ann.Actor).tmpTimer!.Text);
        Assert.Equal("Gain\n10 Honor\n3 Gold", table.ResultOf(bob).Reward);
    }

    [Fact]
    public void A_player_who_drops_comes_back_into_the_match_as_it_stands_before_the_first_move_and_after_a_battle()
    {
        using var table = new OnlineMatchTable(server);
        var (ann, bob) = (table.Ann, table.Bob);

        DropAndReturn(table, bob);
        Assert.Equal(1, bob.Engine.turnManager!.Turn);
        table.AssertSameMatch();
        Assert.Equal(ann.Actor, bob.Engine.CurrentPlayer!.ID);

        PlayUpToBobsBattle(table);
        DropAndReturn(table, bob);

        table.AssertSameMatch();
        Assert.True(bob.Board.CenterHexagon.IsEmpty);
        Assert.Equal((0, 1), (bob.Seat(ann.Actor).Score, bob.Seat(bob.Actor).Score));
        // Turn 5 is odd: the starting seat's.
        Assert.Equal((5, ann.Actor), (bob.Engine.turnManager!.Turn, bob.Engine.CurrentPlayer!.ID));
        // Bob's panel tells of his last army, the pair that won the battle, as Ann's does.
        var (annSees, bobSees) = (ann.Seat(bob.Actor).lastArmy!, bob.Seat(bob.Actor).lastArmy!);
        Assert.Equal((Shapes.Straight2, true), (annSees.Formed, annSees.Owner.ActiveSelf));
        Assert.Equal((annSees.Formed, annSees.Owner.ActiveSelf), (bobSees.Formed, bobSees.Owner.ActiveSelf));

        // The match goes on from there on both devices.
        table.Move(ann, b => Near(b, DIRECTIONS.SW, DIRECTIONS.SW));
        table.AssertSameMatch();
        table.Move(bob, b => Near(b, DIRECTIONS.NW, DIRECTIONS.NW));
        table.AssertSameMatch();
        Assert.Empty(ann.Wins.Concat(ann.Losses).Concat(bob.Wins).Concat(bob.Losses));
    }

    [Fact]
    public void A_player_whose_seat_has_expired_is_gone_and_the_other_wins_by_escape()
    {
        using var table = new OnlineMatchTable(server, seatKeepMilliseconds: 1500);
        var (ann, bob) = (table.Ann, table.Bob);
        table.Move(ann, Center);
        var bobsSeat = ann.Seat(bob.Actor);

        bob.Game.Multiplayer.Disconnect();
        table.Pump(() => bobsSeat.tmpNickname!.Color == bobsSeat.offlineColor, "Bob shown away");
        Assert.Empty(ann.Wins);

        table.Pump(() => ann.Wins.Count > 0, "the seat's keep-time to pass");
        Assert.Equal([WinType.playerEscaped], ann.Wins);
        Assert.Equal("Gain\n10 Honor\n3 Gold", table.ResultOf(ann).Reward);

        bob.Connect();
        Assert.True(bob.Client.RejoinRoom(table.RoomName));
        table.Run(TimeSpan.FromSeconds(1));
        Assert.Null(bob.Client.CurrentRoom);
    }

    [Fact]
    public void Moves_made_while_a_player_is_restoring_or_away_reach_that_player_once_without_counting_twice()
    {
        using var table = new OnlineMatchTable(server);
        var (ann, bob) = (table.Ann, table.Bob);
        PlayUpToBobsBattle(table);

        // Bob drops after his battle; Ann moves while his game is still replaying it: her move waits for the replay.
        Drop(table, bob);
        Return(table, bob);
        bob.Host.Step();
        Assert.True(bob.Engine.RejoinFlag.Rejoin);
        ann.PlayMove(Near(ann.Board, DIRECTIONS.SW, DIRECTIONS.SW));
        table.Pump(() => bob.Engine.turnManager!.Turn == 6 && bob.Board.GetHexagon(ann.Engine.LastMove!.X, ann.Engine.LastMove.Y)!.OwnerID == ann.Actor,
            "Ann's move on Bob's board");
        WaitUntilRestored(table, bob);
        table.AssertSameMatch();
        Assert.Equal((6, bob.Actor), (bob.Engine.turnManager!.Turn, bob.Engine.CurrentPlayer!.ID));
        Assert.Equal((0, 1), (bob.Seat(ann.Actor).Score, bob.Seat(bob.Actor).Score));

        // Bob moves and drops again; Ann moves while he is away: his return replays her move as the last one.
        table.Move(bob, b => Near(b, DIRECTIONS.NW, DIRECTIONS.NW));
        Drop(table, bob);
        ann.PlayMove(Near(ann.Board, DIRECTIONS.SE, DIRECTIONS.SE));
        table.Pump(() => ann.Engine.turnManager!.Turn == 8, "Ann's move while Bob is away");
        Return(table, bob);
        WaitUntilRestored(table, bob);
        table.AssertSameMatch();
        Assert.Equal((8, bob.Actor), (bob.Engine.turnManager!.Turn, bob.Engine.CurrentPlayer!.ID));

        table.Move(bob, b => Near(b, DIRECTIONS.N, DIRECTIONS.N, DIRECTIONS.N));
        table.AssertSameMatch();
    }

    [Fact]
    public void A_move_writes_its_board_and_its_cell_in_one_change_so_a_lost_line_never_splits_them()
    {
        using var table = new OnlineMatchTable(server);
        var changes = new ChangeRecorder();
        table.Bob.Client.AddCallbackTarget(changes);
        table.Move(table.Ann, Center);

        var move = Assert.Single(changes.Changes, c => c.ContainsKey("LastMove"));
        Assert.True(move.ContainsKey("GameState"));
        Assert.DoesNotContain(changes.Changes, c => c.ContainsKey("GameState") && !c.ContainsKey("LastMove"));
    }

    [Fact]
    public void A_player_whose_line_goes_between_its_battle_and_the_writes_after_it_finds_the_match_gone_on_as_the_referee_finished_it()
    {
        using var table = new OnlineMatchTable(server);
        var (ann, bob) = (table.Ann, table.Bob);
        table.Move(ann, Center);
        table.Move(bob, b => Near(b, DIRECTIONS.N));
        table.Move(ann, b => Near(b, DIRECTIONS.S, DIRECTIONS.S, DIRECTIONS.S));
        // Bob's battle reaches the room; his line goes after it, so the clocks, scores and turn that follow never do.
        bob.Tap.AfterWrite = keys => bob.Tap.LineLost |= keys.Contains("LastMove");
        var cell = Near(bob.Board, DIRECTIONS.NE);
        bob.DoubleTap(cell);
        table.Pump(() => ann.Board.GetHexagon(cell.X, cell.Y)!.OwnerID == bob.Actor, "Bob's battle on Ann's board");
        var bobsSeat = ann.Seat(bob.Actor);
        Drop(table, bob);

        // Ann's clock runs on her turn, and Bob's seat shows his point and his clock with both bonuses.
        table.Pump(() => ann.Engine.turnManager!.Turn == 5 && !ann.Engine.turnManager.IsStopped && ann.Seat(ann.Actor).MyTurn, "Ann's turn");
        Assert.InRange(bobsSeat.SecondsRemaining, 195f, 200f);
        Assert.Equal(1, bobsSeat.Score);

        bob.Tap.LineLost = false;
        Return(table, bob);
        WaitUntilRestored(table, bob);
        table.AssertSameMatch();
        table.Move(ann, b => Near(b, DIRECTIONS.SW, DIRECTIONS.SW));
        table.AssertSameMatch();
        Assert.Empty(ann.Wins.Concat(ann.Losses).Concat(bob.Wins).Concat(bob.Losses));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_move_whose_next_turn_comes_after_the_other_players_restoration_still_hands_that_player_the_turn(bool madeWhileRestoring)
    {
        using var table = new OnlineMatchTable(server);
        var (ann, bob) = (table.Ann, table.Bob);
        var (annActor, bobActor) = (ann.Actor, bob.Actor);
        PlayUpToBobsBattle(table);
        Drop(table, bob);
        // Ann moves while Bob's game restores, or before he is back; her move's next turn is held back (her line goes
        // just before it), so Bob's restoration ends on the turn before, with her move carried out as a replay.
        ann.Tap.AfterWrite = keys => ann.Tap.LineLost |= keys.Contains("CurrentScore");
        var cell = Near(ann.Board, DIRECTIONS.SW, DIRECTIONS.SW);
        if (!madeWhileRestoring)
            ann.PlayMove(cell);
        Return(table, bob);
        bob.Host.Step();
        if (madeWhileRestoring)
        {
            Assert.True(bob.Engine.RejoinFlag.Rejoin);
            ann.PlayMove(cell);
        }
        table.Pump(() => bob.Board.GetHexagon(cell.X, cell.Y)!.OwnerID == annActor && !bob.Engine.RejoinFlag.Rejoin
            && !bob.Engine.IsWaitingForExecuteOpponentMove && !bob.Engine.players.Any(p => p.IsAnimationPerform), "Ann's move replayed on Bob's board");

        // Her line is gone: the referee begins the next turn in her name, and it is Bob's.
        Drop(table, ann);
        table.Pump(() => bob.Engine.turnManager!.Turn == 6 && bob.Engine.CurrentPlayer == bob.Seat(bobActor) && bob.Seat(bobActor).MyTurn
            && !bob.Engine.turnManager.IsStopped, "Bob's turn on Bob's game");
        Assert.Equal(6, bob.Engine.Round);
        Assert.Equal((0, 1), (bob.Seat(annActor).Score, bob.Seat(bobActor).Score));

        ann.Tap.LineLost = false;
        Return(table, ann);
        WaitUntilRestored(table, ann);
        table.AssertSameMatch();
        table.Move(bob, b => Near(b, DIRECTIONS.NW, DIRECTIONS.NW));
        table.AssertSameMatch();
    }

    /// <summary>The room changes a client heard, in order.</summary>
    private sealed class ChangeRecorder : Tessara.Realtime.Client.IRealtimeCallbacks
    {
        public List<IReadOnlyDictionary<string, object?>> Changes { get; } = [];

        public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) => Changes.Add(changed);
    }

    /// <summary>The connection drops: the game goes back to the menu; then it connects again and returns into the room.</summary>
    private static void DropAndReturn(OnlineMatchTable table, OnlinePlayer player)
    {
        Drop(table, player);
        Return(table, player);
        WaitUntilRestored(table, player);
    }

    private static void Drop(OnlineMatchTable table, OnlinePlayer player)
    {
        var other = Other(table, player);
        var seat = other.Seat(player.Actor);
        player.Game.Multiplayer.Disconnect();
        table.Pump(() => !player.InMatch && seat.tmpNickname!.Color == seat.offlineColor, "the drop");
        Assert.True(player.Game.Values.LostInternetConnectionInGame);
    }

    /// <summary>Back into the room as the same actor, and the game scene loaded to restore the match.</summary>
    private static void Return(OnlineMatchTable table, OnlinePlayer player)
    {
        var actor = Other(table, player).Engine.OtherSeat(Other(table, player).Engine.players[0])!.ID;
        player.Connect();
        Assert.True(player.Client.RejoinRoom(table.RoomName));
        table.Pump(() => player.Client.CurrentRoom is not null, "the return into the room");
        Assert.Equal(actor, player.Actor);
        player.LoadMatchToRestore();
    }

    private static void WaitUntilRestored(OnlineMatchTable table, OnlinePlayer player)
    {
        var seat = Other(table, player).Seat(player.Actor);
        table.Pump(() => player.InMatch && player.Engine.CurrentPlayer is { MyTurn: true } && !player.Engine.RejoinFlag.Rejoin
            && !player.Engine.IsWaitingForExecuteOpponentMove && !player.Engine.players.Any(s => s.IsAnimationPerform)
            && !player.Engine.turnManager!.IsStopped && seat.tmpNickname!.Color == seat.onlineColor, "the match restored");
        // The seat to move shows its clock running from the next frame on.
        table.Run(TimeSpan.FromMilliseconds(100));
    }

    private static OnlinePlayer Other(OnlineMatchTable table, OnlinePlayer player) => ReferenceEquals(player, table.Ann) ? table.Bob : table.Ann;
}

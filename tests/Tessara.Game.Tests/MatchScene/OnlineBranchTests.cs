/*
 * Plays online matches in a MatchTestScene over an in-memory RecordingClient, so that no network
 * is involved. A test fills the room first, because the scene reads it from its constructor on. A
 * fresh match then needs InitialPreparation to build the board and hand out the first turn, while
 * a scene made with rejoin: true restores the match during construction. Incoming traffic is
 * played by SetRoomProperties and the Raise methods, and what the match sends is read back from
 * Room, RoomWrites and LocalPlayer. The second class covers returns whose result is already
 * settled by what the room holds.
 */
using MyNetworkConnection;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Platform;
using Tessara.Game.Profile;

namespace Tessara.Game.Tests.MatchScene;

/// <summary>The parts of an online match that stand on the real-time client alone.</summary>
public sealed class OnlineBranchTests
{
    /// <summary>
    /// Fills Room directly instead of through SetRoomProperties, so the set-up raises no change
    /// event and leaves RoomWrites empty. The profiles go in as byte arrays because that is the
    /// form the match reads from the room. The client keeps its defaults: actor 1 is local and is
    /// the master.
    /// </summary>
    private static RecordingClient RoomWithTwoPlayers()
    {
        var client = new RecordingClient();
        client.Room["TimeDurationOnStart"] = 180f;
        client.Room["BonusDurationTime"] = 10f;
        client.Room["SavedPlayerProperties1"] = RaiseEventHelper.ObjectToByteArray(new PlayerProperties(1, 2, "Ada", 3, 1));
        client.Room["SavedPlayerProperties2"] = RaiseEventHelper.ObjectToByteArray(new PlayerProperties(2, 3, "Bo", 0, 7));
        return client;
    }

    [Fact]
    public void A_fresh_online_match_says_it_has_loaded_and_waits_for_the_room()
    {
        var client = RoomWithTwoPlayers();
        using var match = new MatchTestScene(client: client);

        // The constructor alone reports the level as loaded. The board stays null because nobody
        // has called InitialPreparation yet.
        Assert.Equal(true, client.LocalPlayer["PlayerLoadedLevel"]);
        Assert.Null(match.BoardCreator.Board);
        Assert.False(match.Engine.SinglePlayerMode);
    }

    [Fact]
    public void The_online_set_up_seats_the_local_player_first_and_the_master_gives_the_first_turn()
    {
        var client = RoomWithTwoPlayers();
        using var match = new MatchTestScene(client: client);

        // Runs the preparation by hand. The room must hold both saved profiles and both durations
        // by now, as seats and clocks are filled from them.
        match.Engine.InitialPreparation();

        var (local, other) = (match.Seats[0], match.Seats[1]);
        Assert.Equal((1, 2), (local.ID, other.ID));
        Assert.Equal(("Ada", "Bo"), (local.tmpNickname!.Text, other.tmpNickname!.Text));
        // The second argument of PlayerProperties picks the table colour: Ada was saved with 2,
        // hence TableColor(2).
        Assert.Equal(MatchTestScene.TableColor(2), local.HexColor);
        Assert.Equal(GameEngine.OpponentsTurnText, other.tmpTurnState!.Text);
        Assert.Equal((180f, 10f), (match.Clock.TurnDuration, match.Clock.BonusTime));
        // 180 s is 3 whole minutes and 0 seconds, shown as 03:00. The bonus of 10 s is not part of
        // the starting time.
        Assert.Equal(("03:00", "03:00"), (match.ClockText(local), match.ClockText(other)));
        // This device is the master, so it writes the first turn into the room itself; the turn is
        // in force without a host step.
        Assert.Equal(1, client.Room["CurrentPlayerTurn"]);
        Assert.Equal(1, match.Clock.Turn);
        Assert.True(local.MyTurn);
        Assert.Equal("room-1", StorageDataManager.PlayerLastRoomName);
    }

    [Fact]
    public void Without_a_connection_a_confirmation_flashes_the_warning_and_the_seat_keeps_its_turn()
    {
        var client = RoomWithTwoPlayers();
        using var match = new MatchTestScene(client: client);
        match.Engine.InitialPreparation();
        var local = match.Seats[0];
        var warning = local.connectionWarningPanel!.UiElement!;
        ((TestReachability)match.Platform.Reachability).IsReachable = false;

        match.DoubleTap(match.Cell(6, 6));
        // Looks in the middle of the flash: at 0.3 s the warning is more than half visible, and
        // the further 1.5 s below let it fade to exactly 0.
        match.Host.StepSeconds(0.3f);

        Assert.True(warning.Alpha > 0.5f);
        Assert.True(local.MyTurn);
        // The refused confirmation keeps the tentative stone, so the player can confirm again
        // without placing it anew.
        Assert.Same(match.Cell(6, 6), local.WantedHexagon);
        Assert.Equal(1, match.Engine.Round);
        // Looks for the two move keys only, because the preparation has already written others
        // such as CurrentPlayerTurn.
        Assert.DoesNotContain(client.RoomWrites, write => write.Key is "GameState" or "LastMove");

        match.Host.StepSeconds(1.5f);
        Assert.Equal(0f, warning.Alpha);
    }

    [Fact]
    public void A_confirmed_online_move_writes_the_board_then_the_move_and_the_clocks_and_scores_after_it()
    {
        var client = RoomWithTwoPlayers();
        using var match = new MatchTestScene(client: client);
        match.Engine.InitialPreparation();
        var (local, other) = (match.Seats[0], match.Seats[1]);
        // Drops the writes of the preparation, so the exact list below holds those of the move
        // alone.
        client.RoomWrites.Clear();

        match.DoubleTap(match.Cell(6, 6));
        match.Host.Step();

        // Compares the order as well as the keys. RoomWrites flattens the calls, so this does not
        // show which keys travelled together.
        Assert.Equal(
            ["GameState", "LastMove", "PreviousTurnDuration", "PreviousScore", "CurrentTurnDuration", "CurrentScore", "Turn", "TStart"],
            client.RoomWrites.Select(write => write.Key));
        var state = (int[])client.Room["GameState"]!;
        // The board is sent as a flat array in which a cell's place is one coordinate times
        // LengthY plus the other.
        Assert.Equal(local.ID, state[(6 * match.Board.LengthY) + 6]);
        // LastMove holds the owner's ID followed by the two cell coordinates.
        Assert.Equal(new object[] { 1, 6, 6 }, (object[])client.Room["LastMove"]!);
        Assert.Equal(local.SecondsRemaining, (float)client.Room["PreviousTurnDuration"]!);
        // The mover gets the 10 s bonus on top of what is left of 180 s. The half second below 190
        // allows for the frames run meanwhile.
        Assert.InRange(local.SecondsRemaining, 180f + 10f - 0.5f, 180f + 10f);
        Assert.Equal(2, match.Clock.Turn);
        Assert.True(other.MyTurn);
        Assert.False(match.Clock.IsStopped);

        // The first seat's announcement coming back late gives nobody a second move.
        client.SetRoomProperties([new("CurrentPlayerTurn", local.ID)]);
        // The event fires inside SetRoomProperties, so the late announcement has been handled by
        // now and the turn must still be the other seat's.
        Assert.Same(other, match.Engine.CurrentPlayer);
        Assert.True(other.MyTurn && !local.MyTurn);
    }

    [Fact]
    public void A_received_move_gives_no_time_out_before_its_turn_begins_and_the_clock_then_counts_from_that_turn()
    {
        var client = RoomWithTwoPlayers();
        using var match = new MatchTestScene(client: client);
        match.Engine.InitialPreparation();
        var (local, other) = (match.Seats[0], match.Seats[1]);
        // This player thinks long over the first move and keeps 5 s and the bonus; the other then thinks 100 s.
        client.ServerTime = 175_000;
        match.DoubleTap(match.Cell(6, 6));
        match.Host.Step();
        // ServerTime counts milliseconds: 175 of the 180 s are used, 5 remain, and the bonus makes
        // 15.
        Assert.Equal(15f, local.SecondsRemaining, 0.01f);
        client.ServerTime = 275_000;

        // The state sent is that of this board before the stone at (7, 7), so that stone has to
        // come from LastMove.
        client.SetRoomProperties([new("GameState", match.BoardCreator.PrepareGameStateDataToSend()), new("LastMove", new object[] { 2, 7, 7 })]);
        // 180 s less the 100 s of thinking plus the 10 s bonus gives the other player 90 s.
        client.SetRoomProperties([new("PreviousTurnDuration", 90f)]);
        // The start of turn 3 has not arrived, and 100 s have passed since turn 2 began. Counting
        // these frames from that old start would use up the local player's 15 s and lose the
        // match.
        match.Host.Step(10);

        Assert.Equal(2, match.Engine.Round - 1);
        Assert.True(local.MyTurn);
        Assert.Equal(2, match.Cell(7, 7).OwnerID);
        Assert.Empty(match.Wins.Concat(match.Losses));
        Assert.Equal(90f, other.SecondsRemaining);

        // From here the local clock has a start of its own: at 279 000 it has used 4 s of 15 and
        // shows 11, at 291 000 it has used 16 s and runs out.
        client.SetRoomProperties([new("Turn", 3), new("TStart", 275_000)]);
        client.ServerTime = 279_000;
        match.Host.Step();
        Assert.False(match.Clock.IsStopped);
        Assert.Equal(11f, local.SecondsRemaining, 0.01f);
        Assert.Empty(match.Wins.Concat(match.Losses));

        client.ServerTime = 291_000;
        match.Host.Step();
        Assert.Equal([WinType.playerTimeUp], match.Losses);
    }

    [Fact]
    public void A_return_before_the_first_move_gives_the_turn_to_the_starting_seat_and_shows_a_player_still_away()
    {
        var client = RoomWithTwoPlayers();
        client.IsMasterClient = false;
        // A turn is given but there is no GameState, LastMove or TStart: the room of a match in
        // which nobody has moved.
        client.Room["CurrentPlayerTurn"] = 2;
        client.Room["Turn"] = 1;
        client.Away.Add(2);
        // The constructor restores the match, so the room and the Away set must be complete before
        // this line.
        using var match = new MatchTestScene(client: client, rejoin: true);

        var (local, other) = (match.Seats[0], match.Seats[1]);
        Assert.Same(other, match.Engine.CurrentPlayer);
        Assert.True(other.MyTurn && !local.MyTurn);
        Assert.Equal(("03:00", "03:00"), (match.ClockText(local), match.ClockText(other)));
        Assert.Equal((other.onlineColor, other.offlineColor), (local.tmpNickname!.Color, other.tmpNickname!.Color));
        Assert.False(match.Engine.RejoinFlag.Rejoin);
        // A returning player takes the turn from the room and must not announce it again.
        Assert.DoesNotContain(client.RoomWrites, write => write.Key is "CurrentPlayerTurn" or "Turn");

        // Actor 2 stays in Away, so IsPlayerActive still answers false; the colour has to follow
        // the event itself.
        client.RaisePlayerEntered(2);
        Assert.Equal(other.onlineColor, other.tmpNickname!.Color);
    }

    [Fact]
    public void Online_a_win_of_another_player_is_a_loss_on_this_device()
    {
        var client = RoomWithTwoPlayers();
        using var match = new MatchTestScene(client: client);

        // The second argument is the winner's ID. It is compared with the local player, so 2 is
        // recorded as a loss here and 1, further down, as a win.
        match.Engine.Win(WinType.scoreGained, 2);
        Assert.Equal([WinType.scoreGained], match.Losses);
        Assert.Empty(match.Wins);
        Assert.Contains(match.Audio.Played, sound => sound.Clip == match.LossSound);

        match.Engine.Win(WinType.playerTimeUp, 1);
        Assert.Equal([WinType.playerTimeUp], match.Wins);
    }

    [Fact]
    public void Online_surrender_writes_the_surrender_record_of_the_local_player_into_the_room()
    {
        var client = RoomWithTwoPlayers();
        using var match = new MatchTestScene(client: client);

        match.Engine.SurrenderMatch();

        // The record is stored in serialised form, so it is turned back into an object before its
        // fields can be compared.
        var record = Assert.IsType<SurrenderData>(RaiseEventHelper.ByteArrayToObject((byte[])client.Room["PlayerSurrender"]!));
        Assert.Equal((1, SurrenderData.Surrendered), (record.OwnerID, record.SurrenderInfo));
        Assert.Empty(match.Wins);
    }

    [Fact]
    public void A_lost_connection_during_the_match_leads_back_to_the_menu()
    {
        var client = RoomWithTwoPlayers();
        using var match = new MatchTestScene(client: client);

        client.RaiseDisconnected(1);
        // The change of scene is checked after one frame, not directly after the event.
        match.Host.Step();

        Assert.True(StorageDataManager.LostInternetConnectionInGame);
        Assert.Equal(GameEngine.MenuSceneIndex, match.Host.Host.Scenes.Active!.BuildIndex);
    }
}

/// <summary>A return into a match that has ended meanwhile ends on the returning device at once.</summary>
public sealed class ReturnIntoEndedMatchTests
{
    /// <summary>
    /// A null surrendered leaves the record out of the room, and a null win or loss means that the
    /// list stays empty. Each row expects exactly one result.
    /// </summary>
    public static TheoryData<string, int[], int?, WinType?, WinType?> Rooms => new()
    {
        // What the room holds, its players, who surrendered → the returning player's win or loss.
        { "the other player is gone", [1], null, WinType.playerEscaped, null },
        { "the other player surrendered", [1, 2], 2, WinType.playerSurrender, null },
        { "the returning player surrendered", [1, 2], 1, null, WinType.playerSurrender },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_result_is_announced_when_the_match_is_restored(string room, int[] players, int? surrendered, WinType? win, WinType? loss)
    {
        // The text only names the case in the test results.
        _ = room;
        var client = new RecordingClient { PlayerActorNumbers = players, IsMasterClient = false };
        client.Room["TimeDurationOnStart"] = 180f;
        client.Room["BonusDurationTime"] = 10f;
        client.Room["CurrentPlayerTurn"] = 2;
        client.Room["SavedPlayerProperties1"] = RaiseEventHelper.ObjectToByteArray(new PlayerProperties(1, 2, "Ada", 3, 1));
        client.Room["SavedPlayerProperties2"] = RaiseEventHelper.ObjectToByteArray(new PlayerProperties(2, 3, "Bo", 0, 7));
        // Without a surrender the key is left out altogether, so TryGetRoomProperty returns false
        // rather than true with a null value.
        if (surrendered is { } owner)
            client.Room["PlayerSurrender"] = RaiseEventHelper.ObjectToByteArray(new SurrenderData(owner));

        using var match = new MatchTestScene(client: client, rejoin: true);

        // No host step comes before this: the result is announced while the constructor restores
        // the match.
        Assert.Equal(win is null ? [] : [win.Value], match.Wins);
        Assert.Equal(loss is null ? [] : [loss.Value], match.Losses);
        // A fresh match reports the loaded level, whereas a return must not.
        Assert.DoesNotContain("PlayerLoadedLevel", client.LocalPlayer.Keys);
        Assert.DoesNotContain(client.RoomWrites, write => write.Key == "CurrentPlayerTurn");
    }
}

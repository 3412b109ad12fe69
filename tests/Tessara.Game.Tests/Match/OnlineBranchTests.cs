/*
 * Runs online matches in the full game scene by handing it a recording client, which is what
 * switches single-player mode off. RoomWithTwoPlayers fills the room's values first, because
 * building the scene already runs the engine's start. The tests then call the engine or raise a
 * client event by hand, and read the outcome from the room's values, the seats, the clock and the
 * recorded wins and losses.
 */
using MyNetworkConnection;
using Tessara.Engine;

namespace Tessara.Game.Tests.Match;

/// <summary>The parts of an online match that stand on the real-time client alone.</summary>
[Collection(GameStateCollection.Name)]
public sealed class OnlineBranchTests
{
    /// <summary>
    /// The duration, the bonus time and both players' serialized properties must be in the room
    /// before the scene is built or prepared. The number that ends each player key matches the
    /// first PlayerProperties argument, which becomes the seat's ID.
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
        // Building the scene runs the engine's start, yet the board is still null here, whereas a
        // local match has its board by this point.
        var client = RoomWithTwoPlayers();
        using var match = new MatchTestScene(client: client);

        Assert.Equal(true, client.LocalPlayer["PlayerLoadedLevel"]);
        Assert.Null(match.BoardCreator.Board);
        Assert.False(match.Engine.SinglePlayerMode);
    }

    [Fact]
    public void The_online_set_up_seats_the_local_player_first_and_the_master_gives_the_first_turn()
    {
        var client = RoomWithTwoPlayers();
        using var match = new MatchTestScene(client: client);

        // The first frame leaves an online match without a board, so the test takes the next stage
        // itself. The clocks then show the room's 180 seconds as 03:00, not the 600 seconds of the
        // scene's settings.
        match.Engine.InitialPreparation();

        var (local, other) = (match.Seats[0], match.Seats[1]);
        Assert.Equal((1, 2), (local.ID, other.ID));
        Assert.Equal(("Ada", "Bo"), (local.tmpNickname!.Text, other.tmpNickname!.Text));
        Assert.Equal(MatchTestScene.TestColors.Colors[2], local.HexColor);
        Assert.Equal(GameEngine.OpponentsTurnText, other.tmpTurnState!.Text);
        Assert.Equal((180f, 10f), (match.Clock.TurnDuration, match.Clock.BonusTime));
        Assert.Equal(("03:00", "03:00"), (match.ClockText(local), match.ClockText(other)));
        Assert.Equal(1, client.Room["CurrentPlayerTurn"]);
        Assert.Equal(1, match.Clock.Turn);
        Assert.True(local.MyTurn);
        Assert.Equal("room-1", StorageDataManager.PlayerLastRoomName);
    }

    [Fact]
    public void Online_a_win_of_another_player_is_a_loss_on_this_device()
    {
        var client = RoomWithTwoPlayers();
        using var match = new MatchTestScene(client: client);

        // The second argument is the winner's ID. The local player holds ID 1, so winner 2 is
        // reported as a loss and winner 1, further down, as a win.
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

        // The record travels as bytes and has to be turned back before it can be read.
        // Surrendering online announces no win by itself, unlike in hot seats.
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
        // A frame runs between the lost connection and the checks, so the change to the menu scene
        // may land on the following frame.
        match.Host.Step();

        Assert.True(StorageDataManager.LostInternetConnectionInGame);
        Assert.Equal(GameEngine.MenuSceneIndex, match.Host.Host.Scenes.Active!.BuildIndex);
    }
}

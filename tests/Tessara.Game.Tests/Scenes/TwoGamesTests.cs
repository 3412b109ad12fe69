using LanguageChangerH;
using Tessara.Scenes;

namespace Tessara.Game.Tests.Scenes;

/// <summary>
/// Two complete games in one process, each in its own host and stepped in turn, frame by frame, as two players on
/// one machine would run them: nothing one game holds or announces reaches the other.
/// </summary>
public sealed class TwoGamesTests
{
    private const string TurnLabel = "Canvas/Seat 1/Turn";

    [Fact]
    public void Two_Hot_Seats_games_stepped_in_turn_keep_their_own_profile_language_queue_clock_and_events()
    {
        using var ann = new SceneTestHost(GameScenes.GameIndex, Language.PL,
            beforeLoad: () => StorageDataManager.PlayerPropertiesData = new PlayerProperties(1, 1, "Ann", 0, 0));
        using var bob = new SceneTestHost(GameScenes.GameIndex, Language.EN,
            beforeLoad: () => StorageDataManager.PlayerPropertiesData = new PlayerProperties(1, 2, "Bob", 0, 0));
        var heard = new List<string>();
        ann.Game.Events.PlaceHexResult += (_, mover) => heard.Add("ann: move of " + mover.Nickname);
        bob.Game.Events.PlaceHexResult += (_, mover) => heard.Add("bob: move of " + mover.Nickname);
        ann.Game.Language.OnLanguageAfterChanged += language => heard.Add("ann: " + language);
        bob.Game.Language.OnLanguageAfterChanged += language => heard.Add("bob: " + language);
        Interleave(ann, bob, frames: 10);

        // Profile and language: each game's first seat is its own player, announced in its own language.
        Assert.Equal(("Ann", "Bob"), (ann.Game.Values.PlayerPropertiesData!.nickName, bob.Game.Values.PlayerPropertiesData!.nickName));
        Assert.Equal(("Ann", "Bob"), (ann.Engine.players[0].Nickname, bob.Engine.players[0].Nickname));
        Assert.Equal(("TWOJA TURA!", "YOUR TURN!"), (ann.Host.LabelText(TurnLabel), bob.Host.LabelText(TurnLabel)));

        // A move in one game is heard in that game only; the other's board stays empty.
        var center = ann.Engine.BoardCreatorHandler!.Board!.CenterHexagon;
        ann.PlayMove(center.X, center.Y);
        Interleave(ann, bob, frames: 10);
        Assert.Equal(["ann: move of Ann"], heard);
        Assert.All(bob.Engine.BoardCreatorHandler!.Board!.CellsInArrayOrder, cell => Assert.True(cell.IsEmpty));

        // A language change in one game renders that game's labels and tells that game's listeners only.
        using (bob.Game.MakeCurrent())
            LanguageChanger.ChangeLanguage(Language.PL, updateComponents: true);
        Interleave(ann, bob, frames: 2);
        Assert.Equal(["ann: move of Ann", "bob: PL"], heard);
        Assert.Equal((Language.PL, Language.PL), (ann.Game.Language.CurrentLanguage, bob.Game.Language.CurrentLanguage));
        using (ann.Game.MakeCurrent())
            LanguageChanger.ChangeLanguage(Language.EN, updateComponents: true);
        Interleave(ann, bob, frames: 2);
        Assert.Equal(("YOUR TURN!", "TWOJA TURA!"), (ann.Host.LabelText("Canvas/Seat 2/Turn"), bob.Host.LabelText(TurnLabel)));

        // Queue: a request waiting in one game's queue is not in the other's.
        using (ann.Game.MakeCurrent())
            BackendController.GetNewsRequestEnqueue(_ => { }, _ => { });
        Interleave(ann, bob, frames: 5);
        Assert.Equal((1, 0), (ann.Game.Backend.Requests.Count, bob.Game.Backend.Requests.Count));

        // Clock: a stop mark set in one game freezes that game's clock only, and one game's open menu stops only
        // its own seats' time.
        using (ann.Game.MakeCurrent())
            ann.Engine.turnManager!.Stop();
        ann.Host.Press("Canvas/Open Menu");
        var (annFrozen, annSeat) = (ann.Engine.turnManager!.ElapsedTimeInTurn, ann.Engine.CurrentPlayer!.SecondsRemaining);
        var (bobElapsed, bobSeat) = (bob.Engine.turnManager!.ElapsedTimeInTurn, bob.Engine.CurrentPlayer!.SecondsRemaining);
        Interleave(ann, bob, frames: 60);
        Assert.True(ann.Engine.turnManager.IsStopped);
        Assert.False(bob.Engine.turnManager.IsStopped);
        Assert.Equal((annFrozen, annSeat), (ann.Engine.turnManager.ElapsedTimeInTurn, ann.Engine.CurrentPlayer.SecondsRemaining));
        Assert.InRange(bob.Engine.turnManager.ElapsedTimeInTurn - bobElapsed, 0.9f, 1.1f);
        Assert.InRange(bobSeat - bob.Engine.CurrentPlayer.SecondsRemaining, 0.9f, 1.1f);
    }

    /// <summary>Steps one frame of each game in turn.</summary>
    private static void Interleave(SceneTestHost first, SceneTestHost second, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            first.Host.Step();
            second.Host.Step();
        }
    }
}

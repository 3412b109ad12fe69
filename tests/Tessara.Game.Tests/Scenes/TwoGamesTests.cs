using System.Diagnostics;
using LanguageChangerH;
using Tessara.Game.Backend;
using Tessara.Game.Profile;
using Tessara.Game.Scenes;
using Tessara.Game.Tests.Menu;
using Tessara.Server;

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

    [Fact]
    public async Task Two_menus_against_one_server_are_two_players_with_their_own_session_queue_and_language()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessara-two-games", Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await TessaraServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = folder });
            // One machine, two instances: the same device, told apart by the instance name, as the program does.
            using var ann = new MenuHarness(server: server.Url, beforeLoad: () => BackendController.DebugInstanceName = "ann");
            using var bob = new MenuHarness(server: server.Url, language: Language.PL, beforeLoad: () => BackendController.DebugInstanceName = "bob");
            var (annGame, bobGame) = (ann.Game.Game, bob.Game.Game);

            PumpBoth(ann, bob, () => annGame.Realtime.HasAuthValues && bobGame.Realtime.HasAuthValues
                && annGame.Backend.Requests.Count == 0 && bobGame.Backend.Requests.Count == 0
                && annGame.Backend.CallsInFlight == 0 && bobGame.Backend.CallsInFlight == 0);

            // Two accounts, two sessions, two tokens for the real-time service.
            Assert.NotNull(annGame.Values.BackendID);
            Assert.NotNull(bobGame.Values.BackendID);
            Assert.NotEqual(annGame.Values.BackendID, bobGame.Values.BackendID);
            Assert.Equal((annGame.Values.BackendID, bobGame.Values.BackendID), (annGame.Realtime.AuthUserName, bobGame.Realtime.AuthUserName));
            Assert.NotEqual(annGame.Realtime.AuthToken, bobGame.Realtime.AuthToken);

            // Each menu in its own language; a change in one leaves the other as it was.
            Assert.Equal(("New Game", "Nowa Gra"), (ann.LabelText(MenuHarness.Main + "/New Game"), bob.LabelText(MenuHarness.Main + "/New Game")));
            ann.Press(MenuHarness.Main + "/Options");
            ann.Press(MenuHarness.OptionsBox + "/LanguageSpinner/RightArrow");
            ann.Press(MenuHarness.OptionsBox + "/Back");
            bob.Step(2);
            Assert.Equal(("Nowa Gra", "Nowa Gra"), (ann.LabelText(MenuHarness.Main + "/New Game"), bob.LabelText(MenuHarness.Main + "/New Game")));
            Assert.Equal((Language.PL, Language.PL), (annGame.Language.CurrentLanguage, bobGame.Language.CurrentLanguage));
            bob.Press(MenuHarness.Main + "/Options");
            bob.Press(MenuHarness.OptionsBox + "/LanguageSpinner/RightArrow");
            bob.Press(MenuHarness.OptionsBox + "/Back");
            ann.Step(2);
            Assert.Equal((Language.PL, Language.EN), (annGame.Language.CurrentLanguage, bobGame.Language.CurrentLanguage));
            Assert.Equal(("Nowa Gra", "New Game"), (ann.LabelText(MenuHarness.Main + "/New Game"), bob.LabelText(MenuHarness.Main + "/New Game")));
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Steps a frame of each menu in turn, letting real time pass, until <paramref name="condition"/> holds.</summary>
    private static void PumpBoth(MenuHarness first, MenuHarness second, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException("The two menus did not settle.");
            first.Step();
            second.Step();
            Thread.Sleep(1);
        }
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

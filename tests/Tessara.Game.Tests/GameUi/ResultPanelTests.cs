/*
 * Checks how a match result reaches the end panel: cause, reward, extra line, marks and veil. A
 * test raises a win or loss through the static methods of MainMenuGamePanelManager, steps the host
 * and reads the labels. Without further setup the scene plays Hot Seats, where the reward is zero.
 * Online switches the single-player flag off before the load and puts a FakeResults backend in
 * place after it, whose answer or failure decides what is shown. The reward parser is also tested
 * alone, on raw JSON.
 */
using LanguageChangerH;
using Shop;
using Tessara.Engine.Input;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Platform;
using Tessara.Engine.Rendering;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Engine.Ui.Effects;
using Tessara.Game.GameUi;
using Tessara.Game.Profile;
using Tessara.Game.Tests.Scenes;

namespace Tessara.Game.Tests.GameUi;

public sealed class ResultPanelTests
{
    private const string Box = "Menu Canvas/Main Menu Panel/Box";
    private const string EndPanel = "Menu Canvas/End Match Panel";

    /// <summary>
    /// Escape and surrender share one text. The expected strings hold line breaks and no tags,
    /// because LabelText gives the text as shown, not its markup.
    /// </summary>
    [Theory]
    [InlineData(WinType.playerEscaped, Language.EN, "Win\nOpponent chickened out!")]
    [InlineData(WinType.playerSurrender, Language.EN, "Win\nOpponent chickened out!")]
    [InlineData(WinType.playerTimeUp, Language.EN, "Win\nOpponent's time up!")]
    [InlineData(WinType.unavailableMove, Language.EN, "Win\nMove is unavailable!")]
    [InlineData(WinType.scoreGained, Language.EN, "Win\nScore goal was achieved!")]
    [InlineData(WinType.playerEscaped, Language.PL, "Wygrana\nPrzeciwnik stchórzył!")]
    [InlineData(WinType.scoreGained, Language.PL, "Wygrana\nOsiągnięto wyznaczoną liczbę punktów!")]
    public void The_win_panel_names_the_cause_and_in_Hot_Seats_says_nothing_is_rewarded(WinType type, Language language, string cause)
    {
        using var game = new SceneTestHost(1, language);
        MainMenuGamePanelManager.RaiseWin(type);
        game.Host.Step();
        Assert.True(game.IsShown(EndPanel));
        Assert.Equal(cause, game.Host.LabelText(EndPanel + "/Cause"));
        Assert.Equal(LanguageChanger.TextRequest(STRINGID.Rewared_In_Hot_Seats_Mode_Information), game.Host.LabelText(EndPanel + "/Cause Info"));
        // The same clean-up is applied to the raw text: in English "Gain<br><b>0</b>
        // Honor<br><b>0</b> Gold" becomes "Gain", "0 Honor" and "0 Gold" on three lines. Asking
        // LanguageChanger keeps the check valid for the Polish rows.
        Assert.Equal(LanguageChanger.TextRequestWithAdditionalData(STRINGID.Gain_Honor_And_Gold_After_Win, 0, 0).Replace("<br>", "\n", StringComparison.Ordinal)
            .Replace("<b>", "", StringComparison.Ordinal).Replace("</b>", "", StringComparison.Ordinal), game.Host.LabelText(EndPanel + "/Reward"));
    }

    [Fact]
    public void A_cause_outside_the_table_shows_the_header_alone()
    {
        // No scene is loaded, since CauseText is static and needs only the started game. It
        // returns raw markup, so the tags stay in the expected string.
        TestGame.Start(new PlatformServices());
        Assert.Equal("<b>Lose</b><br>", MainMenuGamePanelManager.CauseText((WinType)9, win: false));
    }

    [Fact]
    public void Surrender_in_Hot_Seats_ends_the_match_as_a_win_by_escape()
    {
        // Attached before the scene is loaded so that the match's lines are caught. It is disposed
        // after the host, as using declarations unwind in reverse order.
        using var log = MemoryLogSink.Attach();
        using var game = new SceneTestHost(1);
        game.Host.Press("Canvas/Open Menu");
        game.Host.Press(Box + "/Surrender");
        game.Host.Press(Box + "/Verify Surrender/Apply");

        Assert.False(game.IsShown("Menu Canvas/Main Menu Panel"));
        Assert.True(game.IsShown(EndPanel));
        Assert.Equal("Win\nOpponent chickened out!", game.Host.LabelText(EndPanel + "/Cause"));
        Assert.Equal("Gain\n0 Honor\n0 Gold", game.Host.LabelText(EndPanel + "/Reward"));
        Assert.Equal("In hot seats mode you will not be rewarded", game.Host.LabelText(EndPanel + "/Cause Info"));
        Assert.Equal(MainMenuGamePanelManager.EndingVeil, game.Find<Image>("Menu Canvas/Background").Color);
        // Through the match, as every other end: the winning seat is named and the win sound plays.
        Assert.Contains(log.Lines, l => l.EndsWith(" win!", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_first_result_of_a_match_is_shown()
    {
        using var game = new SceneTestHost(1);
        var openMenu = game.Find<Button>("Canvas/Open Menu");
        // Counted before a result is raised, so the later check holds however many listeners the
        // scene itself adds.
        var listeners = openMenu.OnClick.ListenerCount;

        // Three results arrive before a single step. Each has a different cause text, so the label
        // shows which one was kept.
        MainMenuGamePanelManager.RaiseWin(WinType.scoreGained);
        MainMenuGamePanelManager.RaiseWin(WinType.unavailableMove);
        MainMenuGamePanelManager.RaiseLose(WinType.playerTimeUp);
        game.Host.Step();

        Assert.Equal("Win\nScore goal was achieved!", game.Host.LabelText(EndPanel + "/Cause"));
        // The component's own listener of the open-menu button is gone; the scene's stays.
        Assert.Equal(listeners - 1, openMenu.OnClick.ListenerCount);
    }

    [Fact]
    public void The_marks_dissolve_in_after_a_second_edged_in_the_players_colour()
    {
        // The second entry, with id 1, is the colour expected on the edges. White at id 0 would
        // expose a fallback to the first entry.
        var colors = new ColorsDataAssetHandler([
            new(Color.White, 0, STRINGID.Description_Color_ID_0),
            new(new Color(0.9f, 0.7f, 0.1f), 1, STRINGID.Description_Color_ID_1)]);
        using var game = new SceneTestHost(1, beforeLoad: () => StorageDataManager.PlayerPropertiesData = new PlayerProperties(1, 1, "Ann", 0, 0));
        // Set after the load, when the component exists, and before the result that starts the
        // marks.
        game.Find<MainMenuGamePanelManager>("In Game Menu").colorsDataAsset = colors;
        var marks = new[] { game.Find<UiDissolve>(EndPanel + "/Mark Left"), game.Find<UiDissolve>(EndPanel + "/Mark Right") };

        MainMenuGamePanelManager.RaiseWin(WinType.scoreGained);
        // The times add up: at 0.9 s the marks are still fully dissolved at threshold 1, at 1.1 s
        // they are playing, and by 3.1 s they have reached 0.
        game.Host.StepSeconds(0.9f);
        Assert.All(marks, m => Assert.Equal(1f, m.Threshold));
        game.Host.StepSeconds(0.2f);
        Assert.All(marks, m =>
        {
            Assert.True(m.IsPlaying);
            Assert.Equal(new Color(0.9f, 0.7f, 0.1f), m.EdgeColor);
        });
        game.Host.StepSeconds(2f);
        Assert.All(marks, m => Assert.Equal(0f, m.Threshold));
    }

    [Theory]
    [InlineData(WinType.playerEscaped, "Gain nothing.")]
    [InlineData(WinType.playerSurrender, "Gain nothing.")]
    [InlineData(WinType.playerTimeUp, "Gain\n5 Honor\n2 Gold")]
    public void An_online_loss_shows_the_reward_the_backend_returns_but_nothing_for_an_escape(WinType type, string reward)
    {
        // The backend grants 5 and 2 in each row, so "Gain nothing." for an escape or surrender
        // comes from the game's own rule and not from an empty answer. The 5.0 also shows that a
        // whole number written as a decimal is accepted.
        var backend = new FakeResults { Answer = """{"reward":{"HonorPoints":5.0,"GoldPoints":2}}""" };
        using var game = Online(backend);
        MainMenuGamePanelManager.RaiseLose(type);
        game.Host.Step();

        // The loss is still reported to the backend exactly once, even when no reward is shown for
        // it.
        Assert.Equal([type], backend.Losses);
        Assert.True(game.IsShown(EndPanel));
        Assert.Equal(reward, game.Host.LabelText(EndPanel + "/Reward"));
        Assert.Equal("Maybe next time you win. Have faith!", game.Host.LabelText("Menu Canvas/Additional Info"));
        // Compared by reference: both marks must carry the very sprite the manager holds for a
        // loss.
        Assert.All(new[] { "Mark Left", "Mark Right" }, m => Assert.Same(GameArtLoseSprite(game), game.Find<Image>(EndPanel + "/" + m).Texture));
    }

    [Fact]
    public void An_online_win_the_backend_does_not_settle_is_reported_leaves_the_board_dimmed_and_the_back_key_opens_the_menu()
    {
        var backend = new FakeResults { Failure = "timeout" };
        using var game = Online(backend);
        MainMenuGamePanelManager.RaiseWin(WinType.scoreGained);
        game.Host.Step();

        // The failure text is passed on unchanged, together with the code for a failed win.
        Assert.Equal([(MainMenuGamePanelManager.WinFailureCode, "timeout")], backend.Errors);
        Assert.False(game.IsShown("Menu Canvas"));
        Assert.Equal(MainMenuGamePanelManager.EndingVeil, game.Find<Image>("Menu Canvas/Background").Color);

        // No result panel is showing, so the back key opens the menu rather than leaving for the
        // menu scene. The player can still get out through its button.
        game.Host.PressKey(Key.Escape);
        Assert.True(game.IsShown("Menu Canvas/Main Menu Panel"));
        game.Host.Press(Box + "/Back To Menu");
        Assert.Equal(0, game.ActiveScene.BuildIndex);
    }

    [Fact]
    public void An_online_win_shows_the_reward_after_the_backend_answers()
    {
        var backend = new FakeResults { Answer = """{"reward":{"HonorPoints":12,"GoldPoints":3}}""" };
        using var game = Online(backend);
        MainMenuGamePanelManager.RaiseWin(WinType.playerTimeUp);
        game.Host.Step();

        Assert.Equal("Gain\n12 Honor\n3 Gold", game.Host.LabelText(EndPanel + "/Reward"));
        // Online, this line takes the place of the Hot Seats notice that nothing is rewarded.
        Assert.Equal("You fought bravely. Time to find next opponent!", game.Host.LabelText(EndPanel + "/Cause Info"));
    }

    /// <summary>
    /// A JSON object counts as readable even when the reward is absent or has the wrong type, and
    /// then yields zeros. Text that is not JSON, or an array at the root, is unreadable. 7.6 rounds
    /// to 8, and a negative amount is kept as it is.
    /// </summary>
    [Theory]
    [InlineData("""{"reward":{"HonorPoints":7.6,"GoldPoints":-2}}""", true, 8, -2)]
    [InlineData("""{"other":1}""", true, 0, 0)]
    [InlineData("""{"reward":{"HonorPoints":"many"}}""", true, 0, 0)]
    [InlineData("not json", false, 0, 0)]
    [InlineData("[1,2]", false, 0, 0)]
    public void Rewards_are_read_from_the_result(string json, bool readable, int honor, int gold)
    {
        Assert.Equal(readable, MatchReward.TryRead(json, out var reward));
        // Checked for unreadable input as well, so the out value must be a zero reward when
        // TryRead returns false.
        Assert.Equal(new MatchReward(honor, gold), reward);
    }

    private static Texture GameArtLoseSprite(SceneTestHost game) => game.Find<MainMenuGamePanelManager>("In Game Menu").loseSprite!;

    /// <summary>
    /// The order matters: the mode has to be set before the scene is loaded, while the backend can
    /// be replaced only once the manager exists in it.
    /// </summary>
    private static SceneTestHost Online(FakeResults backend) => new(1, beforeLoad: () => StorageDataManager.SinglePlayerMode = false, afterLoad: g =>
        g.Find<MainMenuGamePanelManager>("In Game Menu").backend = backend);

    /// <summary>
    /// Replies inside the request call itself, so the result is settled without waiting for a
    /// network or another thread.
    /// </summary>
    private sealed class FakeResults : IMatchResultRequests
    {
        /// <summary>
        /// A test must set this or Failure; with neither, the success callback would receive null.
        /// </summary>
        public string? Answer { get; init; }

        public string? Failure { get; init; }

        public List<WinType> Losses { get; } = [];

        /// <summary>
        /// Pairs of code and message in the order sent, so a test can compare the whole list.
        /// </summary>
        public List<(int, string)> Errors { get; } = [];

        public void WinMatchRequest(WinType winType, Action<string, WinType> onSuccess, Action<string> onFailure) => Reply(winType, onSuccess, onFailure);

        /// <summary>
        /// Losses are recorded before the reply, so the list is already filled when the callback
        /// runs. Wins are not recorded.
        /// </summary>
        public void LoseMatchRequest(WinType winType, Action<string, WinType> onSuccess, Action<string> onFailure)
        {
            Losses.Add(winType);
            Reply(winType, onSuccess, onFailure);
        }

        public void SendError(int code, string message) => Errors.Add((code, message));

        private void Reply(WinType winType, Action<string, WinType> onSuccess, Action<string> onFailure)
        {
            // Failure takes precedence over Answer when both are set.
            if (Failure is not null)
                onFailure(Failure);
            else
                onSuccess(Answer!, winType);
        }
    }
}

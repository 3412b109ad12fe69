/*
 * Tests two parts of the menu that depend on backend answers: the version check started by New
 * Game, and the failure page with its retry and its ways out. The version tests script the answer
 * for VersionRoute, press New Game and look at the notice, the count of calls and
 * Book.VersionChecked, which turns true once an answer has come. The failure tests bring the page
 * up directly through Book.ShowFailurePanel, so they must hide the panel that was showing
 * themselves.
 */
using Tessara.Engine.Input;
using Tessara.Game.Backend;
using static Tessara.Game.Tests.Menu.MenuHarness;

namespace Tessara.Game.Tests.Menu;

/// <summary>The version check of the game-mode page and of the information page, and the failure page with its retry.</summary>
public sealed class VersionAndFailureTests
{
    private const string VersionInfo = Modes + "/Version Info";

    /// <summary>
    /// Builds the JSON by joining strings without escaping, so the arguments must not contain
    /// quotes or backslashes. Leaving out the address gives an empty App_URL.
    /// </summary>
    private static string VersionAnswer(string version, string url = "") =>
        "{\"data\":{\"CURRENT_GAME_VERSION\":\"" + version + "\",\"App_URL\":\"" + url + "\"}}";

    [Fact]
    public void Each_New_Game_press_queues_a_version_question_until_one_is_answered_and_none_after()
    {
        using var menu = new MenuHarness(online: false);
        menu.Step(3);
        for (var i = 0; i < 3; i++)
        {
            menu.Press(Main + "/New Game");
            menu.Press(Modes + "/Back");
        }
        // Unlike log-ins, of which the queue keeps one, version questions pile up: three presses
        // offline leave three waiting.
        Assert.Equal(3, BackendController.WaitingKinds().Count(k => k == RequestType.CurrentGameVersion));

        menu.Answer(VersionRoute, VersionAnswer("1.0.0"));
        menu.Reachability.IsReachable = true;
        menu.PumpUntilStarted();
        // All three go out although the first answer would be enough, because they were queued
        // before it came. From then on VersionChecked stops new ones, so the count stays at 3
        // after another press.
        Assert.Equal(3, menu.Count(VersionRoute));
        Assert.True(menu.Book.VersionChecked);

        menu.Press(Main + "/New Game");
        menu.PumpUntilIdle();
        Assert.Equal(3, menu.Count(VersionRoute));
    }

    [Fact]
    public void A_failed_check_is_asked_again_at_the_next_press()
    {
        using var menu = new MenuHarness(beforeStart: m => m.Answer(VersionRoute, """{"error":"Broken","errorMessage":"No."}""", 500));
        menu.PumpUntilStarted();
        menu.Press(Main + "/New Game");
        menu.PumpUntilIdle();
        // An answer with status 500 does not count as a check, which is what allows the second
        // question below.
        Assert.False(menu.Book.VersionChecked);
        menu.Press(Modes + "/Back");
        menu.Press(Main + "/New Game");
        menu.PumpUntilIdle();
        Assert.Equal(2, menu.Count(VersionRoute));
    }

    /// <summary>
    /// The app's version is 1.0.0 and the match is exact. An older 0.9.0 raises the notice just as
    /// a newer 1.0.1 does, and so does a trailing space. The last row has no address, so the notice
    /// shows but pressing it opens nothing.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "https://store.example/tessara", false)]
    [InlineData("1.0.1", "https://store.example/tessara", true)]
    [InlineData("0.9.0", "https://store.example/tessara", true)]
    [InlineData("1.0.0 ", "https://store.example/tessara", true)]
    [InlineData("1.0.1", "", true)]
    public void A_version_other_than_the_apps_shows_the_notice_whose_button_opens_the_store_when_an_address_came(string current, string url, bool shown)
    {
        using var menu = new MenuHarness(beforeStart: m => m.Answer(VersionRoute, VersionAnswer(current, url)));
        menu.PumpUntilStarted();
        menu.Press(Main + "/New Game");
        menu.PumpUntilIdle();
        menu.Step();
        Assert.Equal(shown, menu.IsShown(VersionInfo));
        // The notice and the ornament take turns: one is visible exactly when the other is not.
        Assert.Equal(!shown, menu.IsShown(Modes + "/Ornament"));
        if (!shown)
            return;

        menu.Press(VersionInfo);
        Assert.Equal(url.Length > 0 ? 1 : 0, menu.Urls.Opened.Count);
    }

    [Fact]
    public void An_answer_that_comes_after_the_player_left_the_game_mode_page_shows_no_notice()
    {
        using var menu = new MenuHarness(beforeStart: m => m.Hold(VersionRoute));
        menu.PumpUntilStarted();
        menu.Press(Main + "/New Game");
        // Waits until the question is actually held, because TakeHeld needs one and leaving the
        // page earlier would test another order of events.
        menu.PumpUntil(() => menu.Fake.HeldCount == 1, "the version question");
        menu.Press(Modes + "/Back");
        // The answer names a different version, which would raise the notice if the player were
        // still on the page.
        menu.Fake.TakeHeld().Answer(VersionAnswer("2.0.0", "https://store.example/tessara"));
        menu.PumpUntilIdle();
        menu.Step();
        Assert.True(menu.Book.VersionChecked);

        // The check is already marked as done, so this visit asks nothing new, and the late answer
        // must not surface now either.
        menu.Press(Main + "/New Game");
        Assert.False(menu.IsShown(VersionInfo));
    }

    [Fact]
    public void The_failure_page_retries_the_log_in_and_says_what_it_does()
    {
        using var menu = new MenuHarness();
        menu.PumpUntilStarted();
        // As the way into online play does when it fails: the game-mode page gives way to the failure page.
        menu.Press(Main + "/New Game");
        menu.Book.SinglePlayerLobbyPanel!.SetActive(false);
        menu.Book.ShowFailurePanel("Lost on the way");
        Assert.True(menu.IsShown(Failure));
        Assert.True(menu.IsShown(CardPath));
        Assert.Equal("Lost on the way", menu.LabelText(FailureBox + "/Failure Informations"));

        // Without a network the retry stops at its own message, before the scripted refusal below
        // comes into play.
        menu.Reachability.IsReachable = false;
        menu.Press(FailureBox + "/Retry");
        Assert.Equal("Check internet connection!", menu.LabelText(FailureBox + "/Failure Informations"));

        // A log-in the backend refuses shows its message.
        menu.Reachability.IsReachable = true;
        menu.Answer("login", """{"error":"Banned","errorMessage":"This account may not play."}""", 403);
        menu.Press(FailureBox + "/Retry");
        Assert.Equal("Trying again!", menu.LabelText(FailureBox + "/Failure Informations"));
        // The text passes from "Trying again!" to the errorMessage of the 403 answer, so it is the
        // backend's wording that the player reads.
        menu.PumpUntil(() => menu.LabelText(FailureBox + "/Failure Informations") == "This account may not play.", "the refusal");

        // With a log-in and a token, the way into online play is taken again: the name goes to the backend.
        menu.Hold("display-name");
        // Replaces the refusal with a good log-in. The held name registration keeps the flow at
        // that step, so the lobby can be checked before anything later happens.
        menu.Answer("login", LoginAnswer);
        menu.Press(FailureBox + "/Retry");
        menu.PumpUntil(() => menu.Routes.Contains("display-name"), "the name's registration");
        Assert.False(menu.IsShown(Failure));
        Assert.True(menu.IsShown(MenuHarness.Lobby));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_button_and_the_back_key_leave_the_failure_page_for_the_main_page_with_the_card_unlocked(bool key)
    {
        using var menu = new MenuHarness();
        // Locks the card first, as a player on the way into online play would find it, so that the
        // Interactable check at the end proves that leaving unlocks it.
        menu.Card.ToggleActiveChangingPlayerSettings(false);
        menu.Book.MainMenuPanel!.SetActive(false);
        menu.Book.ShowFailurePanel("Lost");
        menu.Step();
        if (key)
            menu.Host.PressKey(Key.Escape);
        else
            menu.Press(FailureBox + "/Back");
        Assert.True(menu.IsShown(Main));
        Assert.False(menu.IsShown(Failure));
        Assert.True(menu.Card.ButtonBadge!.Interactable);
        // Matters for the Escape case: the key must be used up by leaving the page and not also
        // count as a quit from the main page.
        Assert.False(menu.Game.Platform.Application.IsQuitRequested);
    }
}

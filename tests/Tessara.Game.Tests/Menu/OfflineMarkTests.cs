/*
 * Checks the offline mark, the banner and the repeated log-in while calls to the backend fail or
 * are held. A failing server is played by setting Fake.Failure, which is cleared to bring the
 * server back; a server still starting is played by giving BackendController.HoldCallsUntil a task
 * that the test completes itself. Because the menu reacts over several frames, the tests pump
 * until a condition holds and then assert on labels, on the log-in state and on the count of calls
 * per route.
 */
using Tessara.Game.Backend;
using Tessara.Game.Menu;
using Tessara.Game.Ui;

namespace Tessara.Game.Tests.Menu;

/// <summary>What the menu shows, and does, while the backend cannot be reached and when it comes back.</summary>
public sealed class OfflineMarkTests
{
    private const string Mark = "Offline Mark Canvas/Offline Mark";
    private const string Banner = MenuHarness.Canvas + "/" + HouseBanner.ObjectName + "/Content/Text";

    [Fact]
    public void A_server_that_does_not_answer_shows_the_mark_and_a_banner_without_online_play_until_it_is_back()
    {
        // The failure is set before the menu starts, so that the first log-in already meets it and
        // no earlier success can influence the mark.
        using var menu = new MenuHarness(beforeStart: m => m.Fake.Failure = new HttpRequestException("Connection refused"));
        menu.PumpUntil(() => menu.IsShown(Mark), "the offline mark");
        menu.PumpUntil(() => menu.Host.Host.Find(Banner) is { ActiveInHierarchy: true }, "the banner");

        Assert.Equal("Offline", menu.LabelText(Mark + "/Text"));
        Assert.Equal(Tessara.Game.Scenes.Menu.HouseBannerLanguage.OfflineEnglish, menu.LabelText(Banner));
        Assert.False(BackendController.IsLoggedIn);

        // The menu keeps trying: once the server answers, it logs in, reads the balances and the mark goes.
        menu.Fake.Failure = null;
        // No button is pressed here: the log-in has to come from the menu's own repeated attempts.
        menu.PumpUntil(() => BackendController.IsLoggedIn, "the log-in once the server is back");
        menu.PumpUntil(() => !menu.IsShown(Mark), "the mark gone");
        menu.PumpUntilIdle();
        Assert.Contains("inventory", menu.Routes);
        Assert.Equal(HouseAdvertSdk.DefaultBannerText, menu.LabelText(Banner));
    }

    [Fact]
    public void A_server_that_goes_away_after_the_log_in_has_its_balances_read_again_when_it_answers_again()
    {
        using var menu = new MenuHarness();
        menu.PumpUntilStarted();
        menu.PumpUntilIdle();
        // The number of inventory reads so far is the baseline. The later check asks for more than
        // this number, so it does not depend on how many reads the start made.
        var reads = menu.Count("inventory");
        Assert.False(menu.IsShown(Mark));

        menu.Fake.Failure = new HttpRequestException("Connection refused");
        // The news request serves as traffic that runs into the failure, since the log-in is
        // already done. Its empty callbacks show that the mark does not depend on the caller's
        // handling.
        BackendController.GetNewsRequestEnqueue(_ => { }, _ => { });
        menu.PumpUntil(() => menu.IsShown(Mark), "the offline mark");

        menu.Fake.Failure = null;
        // A second request gets the first good answer, and that answer must trigger a fresh read
        // of the balances although nobody asked for one.
        BackendController.GetNewsRequestEnqueue(_ => { }, _ => { });
        menu.PumpUntil(() => menu.Count("inventory") > reads, "the balances read again");
        Assert.False(menu.IsShown(Mark));
    }

    [Fact]
    public void While_the_programs_own_server_starts_for_the_first_time_no_mark_is_shown_and_the_log_in_waits_for_it()
    {
        var starting = new TaskCompletionSource();
        // The hold is placed before the scene loads, so even the first log-in waits for the task.
        using var menu = new MenuHarness(beforeLoad: () => BackendController.HoldCallsUntil(starting.Task));
        // Thirty frames give the mark ample chance to appear wrongly, and the empty route list
        // shows that the log-in was held back and not sent and lost.
        menu.Step(30);
        Assert.False(menu.IsShown(Mark));
        Assert.Empty(menu.Routes);

        starting.SetResult();
        menu.PumpUntil(() => BackendController.IsLoggedIn, "the log-in");
        Assert.False(menu.IsShown(Mark));
    }

    [Fact]
    public void While_the_server_starts_again_after_answering_the_mark_says_reconnecting()
    {
        using var menu = new MenuHarness();
        menu.PumpUntilStarted();
        var restarting = new TaskCompletionSource();
        // The only difference from a first start is that the server has answered before, and that
        // turns the silent wait into a visible mark with its own text.
        BackendController.HoldCallsUntil(restarting.Task);
        menu.PumpUntil(() => menu.IsShown(Mark), "the mark");
        Assert.Equal("Reconnecting…", menu.LabelText(Mark + "/Text"));

        restarting.SetResult();
        menu.PumpUntil(() => !menu.IsShown(Mark), "the mark gone");
    }

    [Fact]
    public void With_no_server_answering_the_news_end_in_their_failure_text_within_the_time_out_while_the_menu_keeps_trying_to_log_in()
    {
        using var menu = new MenuHarness(beforeStart: m => m.Fake.Failure = new HttpRequestException("Connection refused"));
        menu.PumpUntil(() => menu.IsShown(Mark), "the offline mark");
        menu.Press(MenuHarness.Main + "/More Info");
        menu.Press(MenuHarness.InfoBox + "/News");
        Assert.Equal("Loading…", menu.LabelText(MenuHarness.TextLabel));
        // The clock is the game's own time, read after the loading text is up, so the range below
        // measures the wait inside the simulated frames.
        var start = menu.Host.Host.Time.TimeAsDouble;

        menu.PumpUntil(() => menu.LabelText(MenuHarness.TextLabel) != "Loading…", "the news to end");

        Assert.StartsWith("Can not download News.", menu.LabelText(MenuHarness.TextLabel));
        // Within the time-out and the log-in attempts' spacing, however often the menu tried again meanwhile.
        Assert.InRange(menu.Host.Host.Time.TimeAsDouble - start, 4.9, 5.0 + BookPanelManager.LoginRetrySeconds);
        // At least two log-ins show that the attempts went on, while the upper bound above shows
        // that they did not push the news request back without end.
        Assert.True(menu.Count("login") >= 2);
    }
}

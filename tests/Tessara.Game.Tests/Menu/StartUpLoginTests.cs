/*
 * Follows the first log-in from the opening of the menu to its effects on the account, the
 * real-time settings, the stored balances and the card. The log-in goes through
 * BackendController's queue, while the real-time token is fetched outside it, so the tests wait
 * for the token separately. One test takes the good path, one breaks a single route at a time, and
 * one starts without a network and lets it return. The harness's default answers give account
 * ACC1, 40 gold and 70 honor.
 */
using Tessara.Game.Backend;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using static Tessara.Game.Tests.Menu.MenuHarness;

namespace Tessara.Game.Tests.Menu;

/// <summary>The log-in when the menu opens, what follows it, and the log-in kept waiting while the machine is offline.</summary>
public sealed class StartUpLoginTests
{
    [Fact]
    public void The_log_in_at_start_stores_the_account_fetches_the_real_time_token_and_puts_the_backend_balances_on_the_card()
    {
        using var menu = new MenuHarness();
        menu.PumpUntilStarted();

        Assert.Equal("ACC1", StorageDataManager.BackendID);
        // The token is asked for past the queue, so it may come after everything queued.
        menu.PumpUntil(() => MultiplayerClientSettings.HasAuthValues, "the real-time token");
        Assert.Equal(("ACC1", "rt-token"), (MultiplayerClientSettings.AuthUserName, MultiplayerClientSettings.AuthToken));
        Assert.Equal(MultiplayerClientSettings.DefaultSentCountAllowanceBeforeDisconnect, MultiplayerClientSettings.SentCountAllowanceBeforeDisconnect);
        Assert.Equal("1.0.0", MultiplayerClientSettings.AppVersion);
        // Single also fails on a second request, so this checks that exactly one token was asked
        // for as well as what its body carries.
        Assert.Contains("""{"applicationId":"tessara-realtime"}""", menu.Fake.Received.Single(c => c.Route == "realtime-token").Body, StringComparison.Ordinal);

        Assert.Equal("Gold: 40", menu.LabelText(CardPath + "/ButtonVirtualCurrencyHolder/Gold"));
        Assert.Equal("Honor: 70", menu.LabelText(CardPath + "/ButtonVirtualCurrencyHolder/Honor"));
        // A fresh object loaded from storage shows that the balances were saved and not just
        // written to the labels.
        var stored = new PlayerProperties();
        stored.Load();
        Assert.Equal((40, 70), (stored.CurrencyGoldAmount, stored.CurrencyHonorAmount));
        Assert.Equal(1, menu.Count("login"));
        Assert.Equal(0, BackendController.RequestCount);
    }

    /// <summary>
    /// The local save holds 3 gold and the backend offers 40. With a failed token the inventory
    /// still arrives and the card shows 40; with a failed inventory or a refused log-in nothing
    /// replaces the 3.
    /// </summary>
    [Theory]
    [InlineData("realtime-token", 500)]
    [InlineData("inventory", 500)]
    [InlineData("login", 401)]
    public void A_failed_answer_at_start_leaves_the_queue_free_and_the_menu_usable(string route, int status)
    {
        using var menu = new MenuHarness(
            seed: _ => new PlayerProperties(1, 1, "Local", 0, 0) { currencyGoldAmount = 3, currencyHonorAmount = 5 }.FullSave(),
            beforeStart: m => m.Answer(route, """{"error":"Broken","errorMessage":"Broken on purpose."}""", status));
        menu.PumpUntil(() => menu.Count(route) == 1, route);
        // A free status alone could be a gap between two calls. The wait therefore also requires
        // that no answer is held and that no inventory request is still queued.
        menu.PumpUntil(() => BackendController.CurrentStatus == ConnectionStatus.Free && menu.Fake.HeldCount == 0
            && !BackendController.WaitingKinds().Contains(RequestType.GetUserInventory), "the answers");
        menu.Step(3);
        Assert.Equal(ConnectionStatus.Free, BackendController.CurrentStatus);
        // The balances change only with the inventory's answer, which a failed token does not hold up.
        Assert.Equal(route == "realtime-token" ? "Gold: 40" : "Gold: 3", menu.LabelText(CardPath + "/ButtonVirtualCurrencyHolder/Gold"));

        // Opening the game modes shows that the failure left no page or lock in the way.
        menu.Press(Main + "/New Game");
        Assert.True(menu.IsShown(Modes));
    }

    [Fact]
    public void Offline_at_the_first_start_the_menu_works_and_one_log_in_goes_out_when_the_network_returns()
    {
        using var menu = new MenuHarness(rulesAccepted: false, online: false);
        // Ten frames give the menu time to ask repeatedly, so that a queue which kept duplicates
        // would show more than one entry.
        menu.Step(10);
        // Every frame asks again; the queue keeps one.
        Assert.Single(BackendController.WaitingKinds(), RequestType.Login);

        // Offline, the rules, the settings, the instruction and Hot Seats all work.
        menu.Press(RulesBox + "/Accept");
        menu.Press(Main + "/Options");
        menu.Press(OptionsBox + "/Vibrations");
        // No fallback is needed here, since the expected 1 differs from the 0 an absent integer
        // would give.
        Assert.Equal(1, menu.Storage.GetInt(PlayerStorageKeys.VibrationState));
        menu.Press(OptionsBox + "/Back");
        menu.Press(Main + "/Instruction");
        Assert.StartsWith("Rules", menu.LabelText(TextLabel), StringComparison.Ordinal);
        menu.Press(TextBack);
        // The card shows the local balance, which differs from the backend's 40, so the later
        // change proves that the answer arrived.
        Assert.Equal("Gold: 1", menu.LabelText(CardPath + "/ButtonVirtualCurrencyHolder/Gold"));
        // Taken as a baseline, so that the check after the return counts the new log-ins alone.
        var loginsOffline = menu.Count("login");

        menu.Reachability.IsReachable = true;
        menu.PumpUntilStarted();
        // Exactly one more log-in goes out, however many frames asked for one while the network
        // was away.
        Assert.Equal(1, menu.Count("login") - loginsOffline);
        Assert.Equal("Gold: 40", menu.LabelText(CardPath + "/ButtonVirtualCurrencyHolder/Gold"));
        Assert.Equal("Honor: 70", menu.LabelText(CardPath + "/ButtonVirtualCurrencyHolder/Honor"));
        Assert.Equal("ACC1", StorageDataManager.BackendID);

        menu.Press(Main + "/New Game");
        menu.Press(Modes + "/Hot Seats");
        Assert.Equal(1, menu.Game.ActiveScene.BuildIndex);
    }
}

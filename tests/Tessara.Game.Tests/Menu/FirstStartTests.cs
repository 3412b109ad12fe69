/*
 * Starts the menu with the rules not yet accepted and follows the ways off that panel: accept,
 * quit, read the licence, or write to support. Each test builds a MenuHarness, presses buttons by
 * path and checks the shown panels, the stored acceptance key and the opened addresses. Acceptance
 * lives in key-value storage, so a second harness given the same storage acts as the next start on
 * that device. The licence test also switches the network back on and pumps frames until the
 * queued calls are answered.
 */
using MyNetworkConnection;
using Tessara.Engine.Input;
using Tessara.Engine.Platform;
using Tessara.Engine.Text;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using static Tessara.Game.Tests.Menu.MenuHarness;

namespace Tessara.Game.Tests.Menu;

/// <summary>The first start on a device: the rules panel over the menu until it is accepted, once.</summary>
public sealed class FirstStartTests
{
    [Fact]
    public void The_rules_cover_the_menu_until_accepted_and_the_next_start_skips_them()
    {
        var storage = new MemoryKeyValueStorage();
        // The block disposes the first game before the second starts; only the storage object
        // passes between them.
        using (var first = new MenuHarness(rulesAccepted: false, storage: storage))
        {
            Assert.True(first.IsShown(MenuHarness.Rules));
            Assert.True(first.IsShown(Story));
            Assert.False(first.IsShown(Main));
            Assert.False(first.IsShown(CardPath));
            Assert.False(storage.HasKey(PlayerStorageKeys.AcceptRules));

            first.Press(RulesBox + "/Accept");
            Assert.Equal(1, storage.GetInt(PlayerStorageKeys.AcceptRules));
            Assert.False(first.IsShown(MenuHarness.Rules));
            Assert.False(first.IsShown(Story));
            Assert.True(first.IsShown(Main));
            Assert.True(first.IsShown(CardPath));
        }

        // Still built with rulesAccepted false, so the key stored by the first game is what skips
        // the panel.
        using var second = new MenuHarness(rulesAccepted: false, storage: storage);
        Assert.False(second.IsShown(MenuHarness.Rules));
        Assert.False(second.IsShown(Story));
        Assert.True(second.IsShown(Main));
        Assert.True(second.IsShown(CardPath));
    }

    [Theory]
    [InlineData("Quit")]
    [InlineData(null)]
    public void Quit_and_the_back_key_on_the_rules_panel_quit_without_accepting(string? button)
    {
        // A null button stands for the Escape key, which must end like Quit: quit requested and no
        // key written, so the rules return at the next start.
        using var menu = new MenuHarness(rulesAccepted: false);
        if (button is null)
            menu.Host.PressKey(Key.Escape);
        else
            menu.Press(RulesBox + "/" + button);
        Assert.True(menu.Game.Platform.Application.IsQuitRequested);
        Assert.False(menu.Storage.HasKey(PlayerStorageKeys.AcceptRules));
    }

    [Fact]
    public void Offline_the_licence_shows_the_failure_with_its_web_link_and_the_answer_replaces_it_once_the_network_returns()
    {
        using var menu = new MenuHarness(rulesAccepted: false, online: false);
        // Prepared while offline, yet not delivered: the harness throws for every call until the
        // network is reachable.
        menu.Answer("title-data?keys=EULA", """{"data":{"EULA":"<b>The licence</b> from the server"}}""");

        menu.Press(RulesBox + "/EULA");
        Assert.True(menu.IsShown(Text));
        Assert.False(menu.IsShown(MenuHarness.Rules));
        Assert.Equal("Can not download EULA. Check internet connections!\n\nRead EULA on this website.", menu.LabelText(TextLabel));
        // LabelText gave the sentence without its tags, so the link target has to be checked in
        // the label's raw Text.
        Assert.Contains("<link=" + TessaraGame.EulaAddress + ">", menu.Host.Find<Label>(TextLabel).Text, StringComparison.Ordinal);

        // The request waited; with the network back, the log-in the menu kept waiting goes first, then the licence.
        menu.Step(5);
        // Baseline taken after a few offline frames, so the difference below counts only log-ins
        // made once the network is back.
        var loginsOffline = menu.Count("login");
        menu.Reachability.IsReachable = true;
        menu.PumpUntil(() => menu.LabelText(TextLabel) == "The licence from the server", "the licence");
        Assert.Equal(1, menu.Count("login") - loginsOffline);

        menu.Press(TextBack);
        Assert.True(menu.IsShown(MenuHarness.Rules));
        Assert.False(menu.IsShown(Text));
    }

    [Fact]
    public void Contact_writes_to_support_with_the_escaped_subject_and_body()
    {
        using var menu = new MenuHarness(rulesAccepted: false);
        menu.Press(RulesBox + "/Contact");
        Assert.Equal(
            ["mailto:" + MenuLinks.SupportEmail + "?subject=Support&body=I%20would%20be%20really%20glad%20to%20help%20you!"],
            menu.Urls.Opened);
    }
}

using LanguageChangerH;
using Tessara.Engine.Input;
using Tessara.Engine.Text;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using Tessara.Server;
using static Tessara.Game.Tests.Menu.MenuHarness;

namespace Tessara.Game.Tests.Menu;

/// <summary>The menu against the real server, started in this process on a loopback port with its own SQLite folder.</summary>
public sealed class MenuServerTests
{
    private const string Colors = ShopPage + "/Items/Viewport/Content";

    [Fact]
    public async Task A_new_player_accepts_the_rules_reads_the_news_and_the_licence_buys_a_colour_with_the_servers_balance_and_plays_Hot_Seats()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessara-menu-tests", Guid.NewGuid().ToString("N"));
        // New accounts start with exactly the price of colour 4: 20 Honor.
        Directory.CreateDirectory(Path.Combine(folder, "seed"));
        File.WriteAllText(Path.Combine(folder, "seed", "game-values.json"), """
            {"startHonor": 20, "startGold": 0, "winHonor": 10, "winGold": 3, "lossHonor": 2, "lossGold": 1,
             "escapePenaltyHonor": 10, "escapeAfterSeconds": 240}
            """);
        try
        {
            await using var server = await TessaraServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = folder });
            using var menu = new MenuHarness(rulesAccepted: false, server: server.Url);
            menu.PumpUntilStarted();
            Assert.True(menu.IsShown(MenuHarness.Rules));

            menu.Press(RulesBox + "/Accept");
            Assert.True(menu.IsShown(CardPath));
            Assert.Equal("Honor: 20", menu.LabelText(CardPath + "/ButtonVirtualCurrencyHolder/Honor"));
            Assert.Equal("Gold: 0", menu.LabelText(CardPath + "/ButtonVirtualCurrencyHolder/Gold"));
            Assert.False(string.IsNullOrEmpty(StorageDataManager.BackendID));
            // The token is asked for past the queue, so it may come after everything queued.
            menu.PumpUntil(() => MultiplayerClientSettings.HasAuthValues, "the real-time token");

            menu.Press(Main + "/Options");
            menu.Press(OptionsBox + "/LanguageSpinner/RightArrow");
            Assert.Equal(Language.PL, LanguageChanger.CurrentLanguage);
            menu.Press(OptionsBox + "/Back");
            Assert.Equal("Nowa Gra", menu.LabelText(Main + "/New Game"));

            menu.Press(Main + "/More Info");
            menu.Press(InfoBox + "/News");
            // The server's own news and legal texts exist in Polish too, and come in the language the player reads.
            menu.PumpUntil(() => menu.Host.Find<Label>(TextLabel).Text.StartsWith("<b>Witaj w Tessarze</b>", StringComparison.Ordinal), "the news");
            menu.Press(TextBack);
            menu.Press(InfoBox + "/EULA");
            menu.PumpUntil(() => menu.LabelText(TextLabel).Contains("udostępniana na licencji", StringComparison.Ordinal), "the licence");
            menu.Press(TextBack);
            menu.Press(InfoBox + "/Back");

            menu.Press(Main + "/Shop");
            menu.Press(ShopPage + "/ButtonColors");
            // Colour 4 opens the second row: scroll it into view.
            menu.Host.Scroll(menu.Host.ScreenCenterOf(menu.Host.Find(ShopPage + "/Items")), -4f);
            menu.Press(Colors + "/Color 4/HolderJoinToGuild/ButtonBuy");
            menu.Press(Colors + "/Color 4/PopupAcceptPurchase/ButtonAcceptPurchase");
            menu.PumpUntil(() => menu.LabelText(Colors + "/Color 4/HolderJoinToGuild/ButtonBuy") == "Uszyte", "the purchase");
            Assert.Equal("Honor: 0", menu.LabelText(CardPath + "/ButtonVirtualCurrencyHolder/Honor"));
            Assert.Contains(4, menu.Card.Properties!.UnlockedColors);
            menu.Host.PressKey(Key.Escape);

            menu.Press(Main + "/New Game");
            menu.Press(Modes + "/Hot Seats");
            Assert.Equal(1, menu.Game.ActiveScene.BuildIndex);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open stays behind in the temporary folder.
            }
        }
    }
}

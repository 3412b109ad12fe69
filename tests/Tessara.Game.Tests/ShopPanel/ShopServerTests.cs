using Tessara.Game.Tests.ProfileCard;
using Tessara.Server;

namespace Tessara.Game.Tests.ShopPanel;

/// <summary>The card and the shop against the real server, started in this process on a loopback port with its own SQLite folder.</summary>
public sealed class ShopServerTests
{
    private const string Content = CardHarness.ShopContent;

    /// <summary>A data folder whose seed gives new accounts exactly the price of badge 2: 30 Honor and 5 Gold.</summary>
    private static string DataFolderWithStartingBalances()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessara-shop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "seed"));
        File.WriteAllText(Path.Combine(folder, "seed", "game-values.json"), """
            {"startHonor": 30, "startGold": 5, "winHonor": 10, "winGold": 3, "lossHonor": 2, "lossGold": 1,
             "escapePenaltyHonor": 10, "escapeAfterSeconds": 240}
            """);
        return folder;
    }

    [Fact]
    public async Task A_new_player_buys_a_badge_at_the_servers_price_then_the_server_refuses_what_the_balance_no_longer_covers()
    {
        var dataDirectory = DataFolderWithStartingBalances();
        try
        {
            await using var server = await TessaraServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = dataDirectory });
            using var harness = new CardHarness(serverUrl: server.Url);
            harness.InitializeCard();
            harness.LogIn();
            harness.PumpUntilQueueIdle();
            // The shop reads the server's balances as it opens.
            harness.OpenShop();
            harness.PumpUntilQueueIdle();
            Assert.Equal((30, 5), (harness.Profile.CurrencyHonorAmount, harness.Profile.CurrencyGoldAmount));
            Assert.Equal("Honor: 30", harness.Label(CardHarness.ShopPath + "/HonorBalance/Amount"));

            // One Gold short, the shop says so before asking the server.
            harness.Card.ChangeGoldCurrency(4);
            harness.PressShopEntry("Badge 2/HolderJoinToGuild/ButtonBuy");
            Assert.Equal("Not yet!", harness.Label(Content + "/Badge 2/HolderJoinToGuild/ButtonBuy"));
            Assert.False(harness.Find(Content + "/Badge 2/PopupAcceptPurchase").ActiveSelf);
            harness.Card.ChangeGoldCurrency(5);

            // The exact price.
            harness.PressShopEntry("Badge 2/HolderJoinToGuild/ButtonBuy");
            harness.PressShopEntry("Badge 2/PopupAcceptPurchase/ButtonAcceptPurchase");
            harness.PumpUntil(() => harness.Label(Content + "/Badge 2/HolderJoinToGuild/ButtonBuy") == "Joined", "the purchase");
            Assert.Equal("Honor: 0", harness.Label(CardHarness.CardPath + "/ButtonVirtualCurrencyHolder/Honor/Amount"));
            Assert.Equal("Gold: 0", harness.Label(CardHarness.CardPath + "/ButtonVirtualCurrencyHolder/Gold/Amount"));
            Assert.Equal(2, harness.Card.BadgeCounter);

            // The device believes it can pay again; the server knows better and nothing changes here.
            harness.Card.ChangeHonorCurrency(30);
            harness.Card.ChangeGoldCurrency(5);
            harness.PressShopEntry("Badge 3/HolderJoinToGuild/ButtonBuy");
            harness.PressShopEntry("Badge 3/PopupAcceptPurchase/ButtonAcceptPurchase");
            harness.PumpUntil(() => harness.Label(Content + "/Badge 3/HolderJoinToGuild/ButtonBuy") == "Not yet!", "the refusal");
            Assert.Equal([1, 2], harness.Profile.UnlockedBadges);
            Assert.Equal((30, 5), (harness.Profile.CurrencyHonorAmount, harness.Profile.CurrencyGoldAmount));
            Assert.Equal("Join!", harness.Label(Content + "/Badge 3/PopupAcceptPurchase/ButtonAcceptPurchase"));

            // The server holds the badge: the next opening of the menu reads it back.
            harness.Card.InitializePlayerSettings();
            harness.PumpUntilQueueIdle();
            Assert.Equal([1, 2], harness.Profile.UnlockedBadges);
        }
        finally
        {
            try
            {
                Directory.Delete(dataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open stays behind in the temporary folder.
            }
        }
    }
}

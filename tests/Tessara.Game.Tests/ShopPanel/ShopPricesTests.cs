/*
 * Compares the shop's offer tables with the price table embedded in the server's assembly, and the
 * items the server gives a new account with those a new profile starts with. ServerTable parses
 * the embedded JSON for both tests, so a price or starting item changed on one side only makes a
 * test fail.
 */
using System.Text.Json;
using Shop;
using Tessara.Game.Profile;
using Tessara.Server;

namespace Tessara.Game.Tests.ShopPanel;

/// <summary>The shop's offers and the server's price table are one table kept in two files: they must agree.</summary>
public sealed class ShopPricesTests
{
    /// <summary>
    /// Returns the prices of one kind and, separately, the ids marked ownedFromStart. Both lists
    /// are filled before the document is disposed, since its elements cannot be read afterwards.
    /// </summary>
    private static (List<(int Id, int Honor, int Gold)> Prices, List<int> Owned) ServerTable(string kind)
    {
        using var stream = typeof(TessaraServer).Assembly.GetManifestResourceStream("Tessara.Server.seed.prices.json")
            ?? throw new InvalidOperationException("The server has no built-in price table.");
        using var document = JsonDocument.Parse(stream);
        var rows = document.RootElement.GetProperty(kind).EnumerateArray().ToList();
        return (
            [.. rows.Select(r => (r.GetProperty("id").GetInt32(), r.GetProperty("honor").GetInt32(), r.GetProperty("gold").GetInt32()))],
            [.. rows.Where(r => r.GetProperty("ownedFromStart").GetBoolean()).Select(r => r.GetProperty("id").GetInt32())]);
    }

    [Theory]
    [InlineData(ItemType.Badge, "badges")]
    [InlineData(ItemType.Color, "colors")]
    public void Every_offer_costs_in_the_shop_what_the_server_charges_and_the_server_prices_nothing_the_shop_lacks(ItemType type, string kind)
    {
        var offers = ShopOffers.Tables[(int)type].ShopItemPropertiesList.Select(o => (o.ElementID, o.HonorCost, o.GoldCost));

        // Both sides are sorted by id, so order does not matter, but an item present on one side
        // only still fails.
        Assert.Equal(ServerTable(kind).Prices.OrderBy(p => p.Id), offers.OrderBy(o => o.ElementID));
    }

    [Fact]
    public void What_a_new_account_owns_on_the_server_is_what_a_new_profile_owns_on_the_device()
    {
        Assert.Equal(PlayerSettingsManager.NewPlayerBadges, ServerTable("badges").Owned);
        Assert.Equal(PlayerSettingsManager.NewPlayerColors, ServerTable("colors").Owned);
    }
}

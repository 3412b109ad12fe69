/*
 * Checks the offer tables the shop sells from, both the ones the game carries and the loading of a
 * table from JSON. Two tests read ShopOffers.Tables and compare it with the item ids in ShopTables
 * and with the items that must cost nothing. The last test feeds each text of BrokenFiles to
 * ShopOffers.Load and expects a ShopTableException whose message points at the fault.
 */
using System.Text;
using Shop;

namespace Tessara.Game.Tests.ShopPanel;

public sealed class ShopOffersTests
{
    [Fact]
    public void The_game_offers_every_badge_and_every_colour_of_its_tables_once_in_the_order_of_their_ids()
    {
        var tables = ShopOffers.Tables;

        // Callers index the tables with (int)ItemType, so the order Badge, Color is a rule and not
        // just a matter of display.
        Assert.Equal([ItemType.Badge, ItemType.Color], tables.Select(t => t.Type));
        Assert.Equal(ShopTables.Badges.ItemIds, tables[(int)ItemType.Badge].ShopItemPropertiesList.Select(o => o.ElementID));
        Assert.Equal(ShopTables.Colors.ItemIds, tables[(int)ItemType.Color].ShopItemPropertiesList.Select(o => o.ElementID));
    }

    [Fact]
    public void What_a_new_player_owns_is_free_and_everything_else_has_a_price()
    {
        var tables = ShopOffers.Tables;
        // An item with a price in only one currency is still for sale; free means zero Honor and
        // zero Gold.
        static bool Free(ShopItemPropertiesHolder o) => o.HonorCost == 0 && o.GoldCost == 0;

        Assert.Equal([1], tables[(int)ItemType.Badge].ShopItemPropertiesList.Where(Free).Select(o => o.ElementID));
        Assert.Equal([1, 2, 3], tables[(int)ItemType.Color].ShopItemPropertiesList.Where(Free).Select(o => o.ElementID));
    }

    /// <summary>
    /// Each row pairs a JSON text with a fragment of the message it must cause. The last row lacks
    /// both goldCost and a Color table, and the expected text shows that the missing property is
    /// reported.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { """{"offers":[{"itemType":"Badge","items":[]}]}""", "no table of Color offers" },
        { """{"offers":[{"itemType":"Badge","items":[]},{"itemType":"Badge","items":[]},{"itemType":"Color","items":[]}]}""", "offers[1]: a second table of Badge" },
        { """{"offers":[{"itemType":"Badge","items":[{"elementID":2,"honorCost":1,"goldCost":0},{"elementID":2,"honorCost":1,"goldCost":0}]},{"itemType":"Color","items":[]}]}""", "offers[0].items[1]: Badge 2 is offered twice" },
        { """{"offers":[{"itemType":"Badge","items":[{"elementID":99,"honorCost":1,"goldCost":0}]},{"itemType":"Color","items":[]}]}""", "Badge 99 is not an item of the badge table" },
        { """{"offers":[{"itemType":"Badge","items":[]},{"itemType":"Color","items":[{"elementID":0,"honorCost":0,"goldCost":0}]}]}""", "Color 0 is not an item of the colour table" },
        { """{"offers":[{"itemType":"Badge","items":[{"elementID":2,"honorCost":-1,"goldCost":0}]},{"itemType":"Color","items":[]}]}""", "prices are 0 or more" },
        { """{"offers":[{"itemType":"Hat","items":[]}]}""", "offers.json: " },
        { """{"offers":[{"itemType":"Badge","items":[{"elementID":2,"honorCost":1}]}]}""", "goldCost" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_cannot_be_used_is_refused_with_the_place_of_the_fault(string json, string expected)
    {
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(json));

        var error = Assert.Throws<ShopTableException>(() => ShopOffers.Load(stream, "offers.json", ShopTables.Badges, ShopTables.Colors));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}

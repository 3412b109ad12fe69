using System.Globalization;
using Shop;

namespace Tessara.Game.Tests.ShopPanel;

/// <summary>The catalogue a server with the seed price table answers: the game's own offers, as JSON.</summary>
internal static class BuiltInCatalogue
{
    public static string Json()
    {
        static string Offers(ItemType kind) => string.Join(',', ShopOffers.Tables[(int)kind].ShopItemPropertiesList.Select(o =>
            string.Create(CultureInfo.InvariantCulture, $$"""{"elementId":{{o.ElementID}},"honorCost":{{o.HonorCost}},"goldCost":{{o.GoldCost}}}""")));
        return $$"""{"badges":[{{Offers(ItemType.Badge)}}],"colors":[{{Offers(ItemType.Color)}}]}""";
    }
}

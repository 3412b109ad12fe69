using Tessara.Contracts;
using Tessara.Engine.Logging;

namespace Shop;

/// <summary>
/// The shop's offers of one running game: the backend's catalogue once it has answered, with the prices a purchase
/// is charged; until then, and whenever it cannot be asked, the game's own offer file.
/// </summary>
public sealed class OfferCatalogue
{
    private ShopItemsDataAssetHandler[]? fromBackend;

    /// <summary>The offer tables, indexed by <see cref="ItemType"/>.</summary>
    public IReadOnlyList<ShopItemsDataAssetHandler> Tables => fromBackend ?? ShopOffers.Tables;

    /// <summary>Counts the changes of the offers, so a shop that is shown can build its list again.</summary>
    public int Version { get; private set; }

    /// <summary>True once the backend's catalogue is in use.</summary>
    public bool IsFromBackend => fromBackend is not null;

    /// <summary>
    /// Takes the backend's catalogue. An offer of an item the game has no picture for, a negative price or an item
    /// listed twice is left out (logged); the rest are shown in the backend's order. Returns true when the offers
    /// or their prices changed.
    /// </summary>
    public bool Apply(CatalogueResponse catalogue, BadgesDataAssetHandler badges, ColorsDataAssetHandler colors)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var tables = new[]
        {
            Table(ItemType.Badge, catalogue.Badges, badges.IsItem),
            Table(ItemType.Color, catalogue.Colors, colors.IsItem),
        };
        var changed = !SameOffers(Tables, tables);
        fromBackend = tables;
        if (changed)
            Version++;
        return changed;
    }

    private static ShopItemsDataAssetHandler Table(ItemType kind, IReadOnlyList<CatalogueOffer>? offers, Func<int, bool> isItem)
    {
        var kept = new List<ShopItemPropertiesHolder>();
        var seen = new HashSet<int>();
        foreach (var offer in offers ?? [])
        {
            if (offer is null || !isItem(offer.ElementId) || offer.HonorCost < 0 || offer.GoldCost < 0 || !seen.Add(offer.ElementId))
            {
                Log.Warning($"<color=yellow>The backend's catalogue offers a {kind} the game cannot sell: {offer}</color>");
                continue;
            }
            kept.Add(new ShopItemPropertiesHolder(offer.ElementId, offer.HonorCost, offer.GoldCost));
        }
        return new ShopItemsDataAssetHandler(kind, kept);
    }

    private static bool SameOffers(IReadOnlyList<ShopItemsDataAssetHandler> before, IReadOnlyList<ShopItemsDataAssetHandler> after)
    {
        if (before.Count != after.Count)
            return false;
        for (var t = 0; t < before.Count; t++)
        {
            var a = before[t].ShopItemPropertiesList;
            var b = after[t].ShopItemPropertiesList;
            if (before[t].Type != after[t].Type || a.Count != b.Count)
                return false;
            for (var i = 0; i < a.Count; i++)
            {
                if (a[i].ElementID != b[i].ElementID || a[i].HonorCost != b[i].HonorCost || a[i].GoldCost != b[i].GoldCost)
                    return false;
            }
        }
        return true;
    }
}

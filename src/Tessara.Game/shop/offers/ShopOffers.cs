using System.Text.Json;
using System.Text.Json.Serialization;

namespace Shop;

/// <summary>
/// The shop's own offer tables, one per kind of item, read from offers.json: what the shop shows while the backend
/// cannot tell its catalogue (<see cref="OfferCatalogue"/>). A test holds them equal to the server's seed prices. A
/// file that cannot be used stops the load with a <see cref="ShopTableException"/> naming the file and the place.
/// </summary>
public static class ShopOffers
{
    internal const string OffersResource = "Tessara.assets.offers.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter<ItemType>(allowIntegerValues: false) },
    };

    private static readonly Lazy<ShopItemsDataAssetHandler[]> BuiltIn = new(LoadBuiltIn);

    /// <summary>The game's offer tables, indexed by <see cref="ItemType"/>, checked against the shared badge and colour tables.</summary>
    public static IReadOnlyList<ShopItemsDataAssetHandler> Tables => BuiltIn.Value;

    /// <summary>
    /// Reads the offer tables and checks them: exactly one table per kind, no price below zero, no item offered
    /// twice, and every offered id an item of its badge or colour table. The result is indexed by kind.
    /// </summary>
    public static ShopItemsDataAssetHandler[] Load(Stream json, string source, BadgesDataAssetHandler badges, ColorsDataAssetHandler colors)
    {
        ArgumentNullException.ThrowIfNull(badges);
        ArgumentNullException.ThrowIfNull(colors);
        var file = Read(json, source);
        var kinds = Enum.GetValues<ItemType>();
        var tables = new ShopItemsDataAssetHandler?[kinds.Length];
        for (var t = 0; t < file.Offers.Count; t++)
        {
            var table = file.Offers[t];
            var where = $"{source}: offers[{t}]";
            var index = Array.IndexOf(kinds, table.ItemType);
            if (index < 0)
                throw new ShopTableException($"{where}: {table.ItemType} is not a kind of item.");
            if (tables[index] is not null)
                throw new ShopTableException($"{where}: a second table of {table.ItemType} offers; each kind has exactly one.");
            var seen = new HashSet<int>();
            for (var i = 0; i < table.Items.Count; i++)
            {
                var offer = table.Items[i];
                var place = $"{where}.items[{i}]";
                if (offer.HonorCost < 0 || offer.GoldCost < 0)
                    throw new ShopTableException($"{place}: prices are 0 or more, got {offer.HonorCost} Honor and {offer.GoldCost} Gold.");
                if (!seen.Add(offer.ElementId))
                    throw new ShopTableException($"{place}: {table.ItemType} {offer.ElementId} is offered twice.");
                var exists = table.ItemType == ItemType.Badge ? badges.IsItem(offer.ElementId) : colors.IsItem(offer.ElementId);
                if (!exists)
                    throw new ShopTableException($"{place}: {table.ItemType} {offer.ElementId} is not an item of the {(table.ItemType == ItemType.Badge ? "badge" : "colour")} table.");
            }
            tables[index] = new ShopItemsDataAssetHandler(table.ItemType, table.Items.Select(o => new ShopItemPropertiesHolder(o.ElementId, o.HonorCost, o.GoldCost)));
        }
        for (var k = 0; k < kinds.Length; k++)
        {
            if (tables[k] is null)
                throw new ShopTableException($"{source}: there is no table of {kinds[k]} offers.");
        }
        return tables!;
    }

    private static ShopOfferFile Read(Stream json, string source)
    {
        try
        {
            return JsonSerializer.Deserialize<ShopOfferFile>(json, Options)
                ?? throw new ShopTableException($"{source}: the file holds null instead of the offers.");
        }
        catch (JsonException e)
        {
            // The serialiser's message names the path and the line of the fault.
            throw new ShopTableException($"{source}: {e.Message}", e);
        }
        catch (NotSupportedException e)
        {
            throw new ShopTableException($"{source}: {e.Message}", e);
        }
    }

    private static ShopItemsDataAssetHandler[] LoadBuiltIn()
    {
        using var stream = ShopTables.OpenResource(OffersResource);
        return Load(stream, "offers.json", ShopTables.Badges, ShopTables.Colors);
    }
}

using System.Text.Json.Serialization;

namespace Shop;

/// <summary>The shape of offers.json: one table of offers per kind of item.</summary>
internal sealed record ShopOfferFile
{
    public required List<ShopOfferTableFile> Offers { get; init; }
}

internal sealed record ShopOfferTableFile
{
    public required ItemType ItemType { get; init; }

    /// <summary>The offers in the order the shop shows them.</summary>
    public required List<ShopOfferEntryFile> Items { get; init; }
}

internal sealed record ShopOfferEntryFile
{
    [JsonPropertyName("elementID")]
    public required int ElementId { get; init; }

    public required int HonorCost { get; init; }

    public required int GoldCost { get; init; }
}

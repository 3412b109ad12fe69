namespace Shop;

/// <summary>The offers of one kind of item, in the order the shop shows them.</summary>
public sealed class ShopItemsDataAssetHandler
{
    private readonly ItemType itemType;
    private readonly List<ShopItemPropertiesHolder> shopItemPropertiesList;

    public ShopItemsDataAssetHandler(ItemType itemType, IEnumerable<ShopItemPropertiesHolder> offers)
    {
        this.itemType = itemType;
        shopItemPropertiesList = [.. offers];
    }

    public ItemType Type => itemType;

    public IReadOnlyList<ShopItemPropertiesHolder> ShopItemPropertiesList => shopItemPropertiesList;

    /// <summary>The offer of the item with this id, or null when the shop does not sell it.</summary>
    public ShopItemPropertiesHolder? Find(int elementID)
    {
        foreach (var offer in shopItemPropertiesList)
        {
            if (offer.ElementID == elementID)
                return offer;
        }
        return null;
    }
}

namespace Shop;

/// <summary>One offer of the shop: which badge or colour, and its price in Honor and in Gold.</summary>
public sealed class ShopItemPropertiesHolder
{
    private readonly int elementID;
    private readonly int honorCost;
    private readonly int goldCost;

    public ShopItemPropertiesHolder(int elementID, int honorCost, int goldCost)
    {
        this.elementID = elementID;
        this.honorCost = honorCost;
        this.goldCost = goldCost;
    }

    /// <summary>The id of the badge or colour in its table.</summary>
    public int ElementID => elementID;

    public int HonorCost => honorCost;

    public int GoldCost => goldCost;

    public override string ToString() => $"offer {elementID} ({honorCost} Honor, {goldCost} Gold)";
}

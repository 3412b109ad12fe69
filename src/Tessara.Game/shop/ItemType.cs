namespace Shop;

/// <summary>What a shop item unlocks.</summary>
public enum ItemType
{
    Badge = 0,
    Color = 1,
}

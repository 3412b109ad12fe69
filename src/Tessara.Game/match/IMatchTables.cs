using Tessara.Engine;

namespace Tessara;

/// <summary>The badge table as the match reads it: ids equal positions, entry 0 is the placeholder.</summary>
public interface IBadgeTable
{
    int Count { get; }

    /// <summary>The picture of the badge whose id is <paramref name="badgeID"/>; false when the table has no such entry.</summary>
    bool TryGetBadgeSprite(int badgeID, out Texture? sprite);

    /// <summary>The picture of the table's first entry.</summary>
    Texture? FirstBadgeSprite { get; }
}

/// <summary>The colour table as the match reads it: ids equal positions, entry 0 is the placeholder.</summary>
public interface IColorTable
{
    int Count { get; }

    /// <summary>The colour whose id is <paramref name="colorID"/>; false when the table has no such entry.</summary>
    bool TryGetColor(int colorID, out Color color);

    /// <summary>The colour of the table's first entry.</summary>
    Color FirstColor { get; }
}

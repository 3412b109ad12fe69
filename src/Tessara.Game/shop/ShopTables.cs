using System.Reflection;

namespace Shop;

/// <summary>
/// The badge and colour tables that the whole game shares, read from the files built into the game once per
/// process. Both devices of an online match hold the same files, so the ids they exchange mean the same items.
/// </summary>
public static class ShopTables
{
    /// <summary>Side of a painted emblem in pixels; enough for the largest place a badge is shown.</summary>
    public const int EmblemSize = 256;

    internal const string BadgesResource = "Tessara.assets.badges.json";
    internal const string ColorsResource = "Tessara.assets.colors.json";

    private static readonly Lazy<BadgesDataAssetHandler> BadgeTable = new(LoadBadges);
    private static readonly Lazy<ColorsDataAssetHandler> ColorTable = new(LoadColors);

    public static BadgesDataAssetHandler Badges => BadgeTable.Value;

    public static ColorsDataAssetHandler Colors => ColorTable.Value;

    /// <summary>Reads both tables and paints the emblems now, so a broken file stops the game at start.</summary>
    public static void Load()
    {
        _ = Badges;
        _ = Colors;
    }

    internal static Stream OpenResource(string name) =>
        Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
        ?? throw new ShopTableException($"The game is missing its built-in table {name}.");

    private static BadgesDataAssetHandler LoadBadges()
    {
        using var stream = OpenResource(BadgesResource);
        return ShopTableLoader.LoadBadges(stream, "badges.json", EmblemSize);
    }

    private static ColorsDataAssetHandler LoadColors()
    {
        using var stream = OpenResource(ColorsResource);
        return ShopTableLoader.LoadColors(stream, "colors.json");
    }
}

namespace Shop;

/// <summary>The badge table. Entry 0 is a placeholder; the guilds a player can join start at 1.</summary>
public sealed class BadgesDataAssetHandler
{
    private readonly List<BadgesPropertiesHolder> badgesPropertiesList;

    public BadgesDataAssetHandler(IEnumerable<BadgesPropertiesHolder> badges)
    {
        badgesPropertiesList = [.. badges];
    }

    public IReadOnlyList<BadgesPropertiesHolder> BadgesPropertiesList => badgesPropertiesList;

    public int Count => badgesPropertiesList.Count;

    /// <summary>The badges a player can own or buy: every entry but the placeholder.</summary>
    public IEnumerable<int> ItemIds => ItemTable.ItemIds(badgesPropertiesList, static b => b.BadgeId);

    /// <summary>The badge with this id, or null when the table has none.</summary>
    public BadgesPropertiesHolder? Find(int badgeId) => ItemTable.Find(badgesPropertiesList, badgeId, static b => b.BadgeId);

    /// <summary>True for an id a player can own: in the table and not the placeholder.</summary>
    public bool IsItem(int badgeId) => badgeId != ItemTable.PlaceholderId && Find(badgeId) is not null;

    /// <summary>Gives every badge its position as id, as after each edit of the table; true when any id moved.</summary>
    public bool Renumber() => ItemTable.Renumber(badgesPropertiesList, static b => b.BadgeId, static (b, id) => b.BadgeId = id);
}

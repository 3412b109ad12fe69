namespace Shop;

/// <summary>The colour table. Entry 0 is a placeholder; the colours a player can own start at 1.</summary>
public sealed class ColorsDataAssetHandler
{
    private readonly List<ColorsPropertiesHolder> colorsPropertiesList;

    public ColorsDataAssetHandler(IEnumerable<ColorsPropertiesHolder> colors)
    {
        colorsPropertiesList = [.. colors];
    }

    public IReadOnlyList<ColorsPropertiesHolder> ColorsPropertiesList => colorsPropertiesList;

    public int Count => colorsPropertiesList.Count;

    /// <summary>The colours a player can own or buy: every entry but the placeholder.</summary>
    public IEnumerable<int> ItemIds => ItemTable.ItemIds(colorsPropertiesList, static c => c.ColorId);

    /// <summary>The colour with this id, or null when the table has none.</summary>
    public ColorsPropertiesHolder? Find(int colorId) => ItemTable.Find(colorsPropertiesList, colorId, static c => c.ColorId);

    /// <summary>True for an id a player can own: in the table and not the placeholder.</summary>
    public bool IsItem(int colorId) => colorId != ItemTable.PlaceholderId && Find(colorId) is not null;

    /// <summary>Gives every colour its position as id, as after each edit of the table; true when any id moved.</summary>
    public bool Renumber() => ItemTable.Renumber(colorsPropertiesList, static c => c.ColorId, static (c, id) => c.ColorId = id);
}

namespace Shop;

/// <summary>
/// What the badge and colour tables share: ids are positions, entry 0 is a placeholder, and the items a player can
/// own or buy are the entries from 1 on.
/// </summary>
internal static class ItemTable
{
    public const int PlaceholderId = 0;

    public static T? Find<T>(IReadOnlyList<T> entries, int id, Func<T, int> idOf)
        where T : class
    {
        // Ids equal positions, so the entry is at its id; the check keeps a table that was never renumbered honest.
        if (id >= 0 && id < entries.Count && idOf(entries[id]) == id)
            return entries[id];
        foreach (var entry in entries)
        {
            if (idOf(entry) == id)
                return entry;
        }
        return null;
    }

    /// <summary>Sets every entry's id to its position; true when any id changed.</summary>
    public static bool Renumber<T>(IReadOnlyList<T> entries, Func<T, int> idOf, Action<T, int> setId)
    {
        var changed = false;
        for (var i = 0; i < entries.Count; i++)
        {
            if (idOf(entries[i]) == i)
                continue;
            setId(entries[i], i);
            changed = true;
        }
        return changed;
    }

    public static IEnumerable<int> ItemIds<T>(IReadOnlyList<T> entries, Func<T, int> idOf)
    {
        foreach (var entry in entries)
        {
            var id = idOf(entry);
            if (id != PlaceholderId)
                yield return id;
        }
    }
}

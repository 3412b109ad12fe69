using System.Collections;

namespace Tessara;

/// <summary>
/// A set of cells that keeps the order in which they were added. Exploration results depend on that order:
/// it decides which neighbouring army is looked at first and the order of the displays.
/// </summary>
public sealed class HexagonSet : IReadOnlyList<Hexagon>
{
    // An army's exploration visits at most four stones and their neighbours, a few dozen cells: a linear
    // search over a list beats hashing here and allocates nothing once the list has grown.
    private readonly List<Hexagon> ordered;

    public HexagonSet()
        : this(32)
    {
    }

    public HexagonSet(int capacity)
    {
        ordered = new List<Hexagon>(capacity);
    }

    public HexagonSet(IEnumerable<Hexagon> hexagons)
        : this()
    {
        foreach (var hexagon in hexagons)
            Add(hexagon);
    }

    public int Count => ordered.Count;

    public Hexagon this[int index] => ordered[index];

    /// <summary>Adds the cell at the end; false when it is already in the set.</summary>
    public bool Add(Hexagon hexagon)
    {
        if (Contains(hexagon))
            return false;
        ordered.Add(hexagon);
        return true;
    }

    public bool Contains(Hexagon hexagon)
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ordered);
        for (var i = 0; i < items.Length; i++)
        {
            if (ReferenceEquals(items[i], hexagon))
                return true;
        }
        return false;
    }

    public void Clear()
    {
        ordered.Clear();
    }

    public List<Hexagon>.Enumerator GetEnumerator() => ordered.GetEnumerator();

    IEnumerator<Hexagon> IEnumerable<Hexagon>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

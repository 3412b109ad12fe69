using System.Collections;

namespace Tessara;

/// <summary>
/// A set of cells that keeps the order in which they were added. Exploration results depend on that order:
/// it decides which neighbouring army is looked at first and the order of the displays.
/// </summary>
public sealed class HexagonSet : IReadOnlyList<Hexagon>
{
    private readonly List<Hexagon> ordered;
    private readonly HashSet<Hexagon> members;

    public HexagonSet()
        : this(16)
    {
    }

    public HexagonSet(int capacity)
    {
        ordered = new List<Hexagon>(capacity);
        members = new HashSet<Hexagon>(capacity, ReferenceEqualityComparer.Instance);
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
        if (!members.Add(hexagon))
            return false;
        ordered.Add(hexagon);
        return true;
    }

    public bool Contains(Hexagon hexagon) => members.Contains(hexagon);

    public void Clear()
    {
        ordered.Clear();
        members.Clear();
    }

    public List<Hexagon>.Enumerator GetEnumerator() => ordered.GetEnumerator();

    IEnumerator<Hexagon> IEnumerable<Hexagon>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

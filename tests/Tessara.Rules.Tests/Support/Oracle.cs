/*
 * Starts from the owners on the board and never reads links to find an army. Army gathers one by
 * flood fill; Armies and IsLegal build on it, while ShapeOf looks the cells up under their
 * canonical name in a table made from the catalogue. AssertLinksMatchAdjacency goes the other way
 * and holds the stored links against the owners.
 */
namespace Tessara.Rules.Tests.Support;

/// <summary>
/// The rules computed the slow, obvious way from owners alone (flood fill and shape tables), to check the
/// link-based rules against.
/// </summary>
internal static class Oracle
{
    private static readonly Dictionary<string, Shapes> ShapeByCanonical = BuildShapeTable();

    /// <summary>
    /// Throws KeyNotFoundException for cells that match no catalogue picture, such as an army of
    /// five.
    /// </summary>
    public static Shapes ShapeOf(IReadOnlyCollection<Hexagon> army) =>
        ShapeByCanonical[HexGeometry.Canonical(army.Select(c => (c.X, c.Y)))];

    public static IEnumerable<Hexagon> Neighbours(Board board, Hexagon cell)
    {
        foreach (var (dx, dy) in HexGeometry.Steps)
        {
            // Steps that lead off the board give null and are skipped.
            if (board.GetHexagon(cell.X + dx, cell.Y + dy) is { } neighbour)
                yield return neighbour;
        }
    }

    /// <summary>The stones of <paramref name="owner"/> connected to <paramref name="start"/>, as if it held one.</summary>
    public static List<Hexagon> Army(Board board, Hexagon start, int owner)
    {
        var army = new List<Hexagon> { start };
        // The list is both result and queue: Count is read again on each pass, so stones added
        // below are visited in turn.
        for (var i = 0; i < army.Count; i++)
        {
            foreach (var neighbour in Neighbours(board, army[i]))
            {
                if (neighbour.OwnerID == owner && !army.Contains(neighbour))
                    army.Add(neighbour);
            }
        }
        return army;
    }

    public static List<List<Hexagon>> Armies(Board board)
    {
        var armies = new List<List<Hexagon>>();
        // Marks whole armies, so each is listed once, from the first of its stones in board order.
        var seen = new HashSet<Hexagon>();
        foreach (var cell in board.Cells())
        {
            if (cell.IsEmpty || seen.Contains(cell))
                continue;
            var army = Army(board, cell, cell.OwnerID);
            seen.UnionWith(army);
            armies.Add(army);
        }
        return armies;
    }

    /// <summary>
    /// The count includes the new stone: joining armies of two and one makes 4 and is legal,
    /// joining two and two makes 5 and is not.
    /// </summary>
    public static bool IsLegal(Board board, Hexagon emptyCell, int owner) => Army(board, emptyCell, owner).Count <= 4;

    /// <summary>Links must be exactly the adjacencies between stones of one owner, each recorded on both sides.</summary>
    public static void AssertLinksMatchAdjacency(Board board)
    {
        foreach (var cell in board.Cells())
        {
            // Stays empty for an empty cell, which must therefore hold no links.
            var expected = new List<DIRECTIONS>();
            // The index doubles as the DIRECTIONS value, so Steps must keep the order of that
            // enum.
            for (var d = 0; d < HexGeometry.Steps.Length; d++)
            {
                var (dx, dy) = HexGeometry.Steps[d];
                if (!cell.IsEmpty && board.GetHexagon(cell.X + dx, cell.Y + dy) is { } n && n.OwnerID == cell.OwnerID)
                    expected.Add((DIRECTIONS)d);
            }
            Assert.True(
                expected.Order().SequenceEqual(cell.Connections.Order()) && cell.Connections.Distinct().Count() == cell.Connections.Count,
                $"{cell}: links [{string.Join(",", cell.Connections)}], adjacent stones [{string.Join(",", expected)}]");
        }
    }

    private static Dictionary<string, Shapes> BuildShapeTable()
    {
        var table = new Dictionary<string, Shapes>();
        foreach (var (shape, picture) in ShapeCatalogue.Pictures)
        {
            var canonical = HexGeometry.Canonical(ShapeCatalogue.Offsets(picture));
            // Two pictures may share a canonical name only if they carry the same shape, as the
            // two Tail4 drawings do.
            if (table.TryGetValue(canonical, out var known) && known != shape)
                throw new InvalidOperationException($"{shape} and {known} are drawn as the same shape.");
            table[canonical] = shape;
        }
        return table;
    }
}

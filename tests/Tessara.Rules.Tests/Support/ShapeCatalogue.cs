/*
 * Supplies the reference drawings of the shapes and turns them into coordinates. Offsets parses a
 * picture through BoardText and measures the stones from the first one found; the shape tests play
 * the results on a board, and Oracle builds its lookup table from them. A wrong picture therefore
 * misleads both.
 */
namespace Tessara.Rules.Tests.Support;

/// <summary>Every army shape drawn once (Tail4 twice: its two mirror forms look different at first sight).</summary>
internal static class ShapeCatalogue
{
    /// <summary>
    /// Five lines make a board of side 3, whose longest line has five cells. Use only 'A' for
    /// stones, since Offsets passes over everything else.
    /// </summary>
    public static readonly (Shapes Shape, string Picture)[] Pictures =
    [
        (Shapes.Point1, """
              . . .
             . . . .
            . . A . .
             . . . .
              . . .
            """),
        (Shapes.Straight2, """
              . . .
             . . . .
            . . A A .
             . . . .
              . . .
            """),
        (Shapes.Straight3, """
              . . .
             . . . .
            . A A A .
             . . . .
              . . .
            """),
        (Shapes.HalfStraight3, """
              . . .
             . . . .
            . A A . .
             . . A .
              . . .
            """),
        (Shapes.Cluster3, """
              . . .
             . . . .
            . A A . .
             . A . .
              . . .
            """),
        (Shapes.Straight4, """
              . . .
             . . . .
            . A A A A
             . . . .
              . . .
            """),
        (Shapes.Y4, """
              . . .
             . A . .
            . . A A .
             . A . .
              . . .
            """),
        (Shapes.Cluster4, """
              . . .
             . A . .
            . A A . .
             . A . .
              . . .
            """),
        (Shapes.LowCluster4, """
              . . .
             . . . .
            . A A A .
             . A . .
              . . .
            """),
        (Shapes.Z4, """
              . . .
             . . . .
            A A . . .
             . A A .
              . . .
            """),
        (Shapes.Arch4, """
              . . .
             . . . .
            A A . . .
             . A . .
              A . .
            """),
        (Shapes.Tail4, """
              . . .
             . . . .
            A A A . .
             . . A .
              . . .
            """),
        (Shapes.Tail4, """
              . . .
             . . . .
            A A . . .
             . A . .
              . A .
            """),
    ];

    /// <summary>The stones of a picture as offsets from its first stone.</summary>
    public static (int X, int Y)[] Offsets(string picture)
    {
        // A picture without an 'A' fails below, at the first stone.
        var parsed = BoardText.Parse(picture);
        var stones = new List<(int X, int Y)>();
        // Scanning by X and then Y makes the origin the stone with the lowest X and, among those,
        // the lowest Y. No offset has a negative X, but Y can be negative.
        for (var x = 0; x < parsed.Cells.GetLength(0); x++)
        {
            for (var y = 0; y < parsed.Cells.GetLength(1); y++)
            {
                // Array corners outside the hexagon were never filled and do not match either.
                if (parsed.Cells[x, y] == 'A')
                    stones.Add((x, y));
            }
        }
        var origin = stones[0];
        // Y4 has stones at [1,2], [2,2], [2,3] and [3,1], which become (0,0), (1,0), (1,1) and
        // (2,-1).
        return [.. stones.Select(s => (s.X - origin.X, s.Y - origin.Y))];
    }
}

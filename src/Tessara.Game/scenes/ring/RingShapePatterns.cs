using System.Numerics;

namespace Tessara.Game.Scenes.Ring;

/// <summary>
/// How each army shape is drawn on the ring: its stones as offsets in board indices (X, Y), so that stepping in a
/// direction here is the same step as on the board (N is Y + 1, NE is X + 1, SE is X + 1 and Y − 1, ...).
/// </summary>
public static class RingShapePatterns
{
    private static readonly Dictionary<Shapes, (int X, int Y)[]> Patterns = new()
    {
        [Shapes.Point1] = [(0, 0)],
        [Shapes.Straight2] = [(0, 0), (0, 1)],
        [Shapes.Straight3] = [(0, 0), (0, 1), (0, 2)],
        // A line of three bent once: N then NE.
        [Shapes.HalfStraight3] = [(0, 0), (0, 1), (1, 1)],
        [Shapes.Cluster3] = [(0, 0), (0, 1), (1, 0)],
        [Shapes.Straight4] = [(0, 0), (0, 1), (0, 2), (0, 3)],
        // A centre with neighbours at N, SE and SW.
        [Shapes.Y4] = [(0, 0), (0, 1), (1, -1), (-1, 0)],
        // Two triangles sharing the side between (0, 0) and (1, 0).
        [Shapes.Cluster4] = [(0, 0), (0, 1), (1, 0), (1, -1)],
        // N, NE, N: two opposite bends.
        [Shapes.Z4] = [(0, 0), (0, 1), (1, 1), (1, 2)],
        // N, NE, SE: two bends the same way.
        [Shapes.Arch4] = [(0, 0), (0, 1), (1, 1), (2, 0)],
        // N, N, NE: one bend at an end.
        [Shapes.Tail4] = [(0, 0), (0, 1), (0, 2), (1, 2)],
        // A triangle with a fourth stone on one of its corners only.
        [Shapes.LowCluster4] = [(0, 0), (0, 1), (1, 0), (-1, 0)],
    };

    /// <summary>The stones of <paramref name="shape"/> in board indices relative to its first stone.</summary>
    public static IReadOnlyList<(int X, int Y)> Cells(Shapes shape) => Patterns[shape];

    /// <summary>
    /// Where a cell at board-index offset (x, y) is drawn, for cells of width <paramref name="cellWidth"/> laid out as
    /// on the board: a step along Y moves one cell right, a step along X moves half a cell right and one row down.
    /// </summary>
    public static Vector2 ToLayout(int x, int y, float cellWidth)
    {
        var rowStep = cellWidth * MathF.Sqrt(3f) / 2f;
        return new Vector2((y + (x * 0.5f)) * cellWidth, -x * rowStep);
    }

    /// <summary>The drawn positions of a shape's stones, centred on the middle of their bounds.</summary>
    public static Vector2[] CenteredLayout(Shapes shape, float cellWidth)
    {
        var cells = Patterns[shape];
        var points = new Vector2[cells.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < cells.Length; i++)
        {
            points[i] = ToLayout(cells[i].X, cells[i].Y, cellWidth);
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        var center = (min + max) / 2f;
        for (var i = 0; i < points.Length; i++)
            points[i] -= center;
        return points;
    }
}

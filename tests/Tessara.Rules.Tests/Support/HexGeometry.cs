namespace Tessara.Rules.Tests.Support;

/// <summary>
/// Hex grid arithmetic written independently of the board, to check it: direction steps in board indices and the
/// twelve symmetries of the grid.
/// </summary>
internal static class HexGeometry
{
    /// <summary>The index step of each direction, N to NW.</summary>
    public static readonly (int X, int Y)[] Steps = [(0, 1), (1, 0), (1, -1), (0, -1), (-1, 0), (-1, 1)];

    /// <summary>Turns by one direction (N becomes NE): maps each step to the next one.</summary>
    public static (int X, int Y) Rotate((int X, int Y) p) => (p.X + p.Y, -p.X);

    /// <summary>Mirrors across the N–S axis (NE becomes NW).</summary>
    public static (int X, int Y) Mirror((int X, int Y) p) => (-p.X, p.X + p.Y);

    /// <summary>The twelve images of a set of offsets: six turns, each also mirrored.</summary>
    public static IEnumerable<(int Turns, bool Mirrored, (int X, int Y)[] Offsets)> Symmetries((int X, int Y)[] offsets)
    {
        foreach (var mirrored in new[] { false, true })
        {
            var current = mirrored ? [.. offsets.Select(Mirror)] : offsets;
            for (var turns = 0; turns < 6; turns++)
            {
                yield return (turns, mirrored, current);
                current = [.. current.Select(Rotate)];
            }
        }
    }

    /// <summary>A name of the shape that is the same for all its positions, turns and mirror images.</summary>
    public static string Canonical(IEnumerable<(int X, int Y)> cells)
    {
        var offsets = cells.ToArray();
        return Symmetries(offsets)
            .Select(s => Normalised(s.Offsets))
            .Order(StringComparer.Ordinal)
            .First();
    }

    private static string Normalised((int X, int Y)[] offsets)
    {
        var minX = offsets.Min(o => o.X);
        var minY = offsets.Min(o => o.Y);
        return string.Join(" ", offsets.Select(o => (o.X - minX, o.Y - minY)).Order().Select(o => $"{o.Item1},{o.Item2}"));
    }
}

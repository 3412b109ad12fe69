using System.Numerics;

namespace Tessara.Scenes;

/// <summary>
/// Where the shapes stand on the ring round the board: evenly spaced on a circle in ring order, the first at the
/// top and the rest going clockwise, with an arrow along the circle from each shape to the one it defeats.
/// </summary>
public static class RingGeometry
{
    public const int SlotCount = 12;

    /// <summary>The angle (radians, counter-clockwise from +X) of slot <paramref name="index"/>.</summary>
    public static float SlotAngle(int index) => (MathF.PI / 2f) - (index * (2f * MathF.PI / SlotCount));

    /// <summary>The centre of slot <paramref name="index"/> on a ring of <paramref name="radius"/>.</summary>
    public static Vector2 SlotPosition(int index, float radius)
    {
        var angle = SlotAngle(index);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    /// <summary>
    /// The points of the arrow from slot <paramref name="from"/> to the next slot: an arc along the circle that
    /// leaves <paramref name="gap"/> radians free at each end for the shapes themselves.
    /// </summary>
    public static Vector2[] ArrowArc(int from, float radius, float gap, int segments = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);
        var start = SlotAngle(from) - gap;
        var end = SlotAngle(from + 1) + gap;
        var points = new Vector2[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var angle = start + ((end - start) * i / segments);
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return points;
    }
}

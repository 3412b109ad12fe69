using System.Numerics;

namespace Tessara.Game.Scenes.Ring;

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

    /// <summary>The direction along the ring (clockwise) at slot <paramref name="index"/>.</summary>
    public static Vector2 SlotTangent(int index)
    {
        var angle = SlotAngle(index);
        return new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
    }

    /// <summary>Half the extent of a picture along the ring at slot <paramref name="index"/>, given its points and the reach of each point.</summary>
    public static float HalfExtentAlongRing(int index, ReadOnlySpan<Vector2> points, float reach)
    {
        var tangent = SlotTangent(index);
        var half = 0f;
        foreach (var p in points)
            half = MathF.Max(half, MathF.Abs(Vector2.Dot(p, tangent)) + reach);
        return half;
    }

    /// <summary>
    /// The points of the arrow from slot <paramref name="from"/> to the next slot: an arc along the circle that
    /// leaves <paramref name="startGap"/> and <paramref name="endGap"/> radians free for the shapes themselves.
    /// </summary>
    public static Vector2[] ArrowArc(int from, float radius, float startGap, float endGap, int segments = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);
        var start = SlotAngle(from) - startGap;
        var end = SlotAngle(from + 1) + endGap;
        var points = new Vector2[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var angle = start + ((end - start) * i / segments);
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return points;
    }
}

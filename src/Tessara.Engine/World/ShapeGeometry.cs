using System.Numerics;

namespace Tessara.Engine.World;

/// <summary>The built-in shapes of a sprite.</summary>
public enum SpriteShape
{
    Rectangle,
    Circle,

    /// <summary>A hexagon with corners left and right and flat edges at the top and bottom.</summary>
    HexagonFlatTop,

    /// <summary>A hexagon with corners at the top and bottom and flat edges left and right.</summary>
    HexagonPointyTop,
}

/// <summary>Outlines of the built-in shapes, centred on the origin and filling a bounding size.</summary>
public static class ShapeGeometry
{
    /// <summary>Corners used for a circle or ellipse.</summary>
    public const int CircleSegments = 40;

    /// <summary>The most points any built-in outline has.</summary>
    public const int MaxOutlinePoints = CircleSegments;

    private static readonly Vector2[] UnitCircle = MakeUnitCircle();

    private static readonly float Root3 = MathF.Sqrt(3f);

    /// <summary>The bounding size of a regular hexagon whose corners are <paramref name="radius"/> from its centre.</summary>
    public static Vector2 HexagonSize(float radius, bool pointyTop = false) =>
        pointyTop ? new Vector2(Root3 * radius, 2f * radius) : new Vector2(2f * radius, Root3 * radius);

    /// <summary>The number of points <see cref="GetOutline"/> writes for a shape.</summary>
    public static int OutlinePointCount(SpriteShape shape) => shape switch
    {
        SpriteShape.Circle => CircleSegments,
        SpriteShape.HexagonFlatTop or SpriteShape.HexagonPointyTop => 6,
        _ => 4,
    };

    /// <summary>Writes the shape's corners, counter-clockwise, into <paramref name="points"/>; returns how many.</summary>
    public static int GetOutline(SpriteShape shape, Vector2 size, Span<Vector2> points)
    {
        var hx = size.X / 2f;
        var hy = size.Y / 2f;
        switch (shape)
        {
            case SpriteShape.Circle:
                for (var i = 0; i < CircleSegments; i++)
                    points[i] = UnitCircle[i] * new Vector2(hx, hy);
                return CircleSegments;
            case SpriteShape.HexagonFlatTop:
                points[0] = new Vector2(hx, 0);
                points[1] = new Vector2(hx / 2f, hy);
                points[2] = new Vector2(-hx / 2f, hy);
                points[3] = new Vector2(-hx, 0);
                points[4] = new Vector2(-hx / 2f, -hy);
                points[5] = new Vector2(hx / 2f, -hy);
                return 6;
            case SpriteShape.HexagonPointyTop:
                points[0] = new Vector2(hx, hy / 2f);
                points[1] = new Vector2(0, hy);
                points[2] = new Vector2(-hx, hy / 2f);
                points[3] = new Vector2(-hx, -hy / 2f);
                points[4] = new Vector2(0, -hy);
                points[5] = new Vector2(hx, -hy / 2f);
                return 6;
            default:
                points[0] = new Vector2(hx, -hy);
                points[1] = new Vector2(hx, hy);
                points[2] = new Vector2(-hx, hy);
                points[3] = new Vector2(-hx, -hy);
                return 4;
        }
    }

    /// <summary>The shape's outline as a new array.</summary>
    public static Vector2[] Outline(SpriteShape shape, Vector2 size)
    {
        var points = new Vector2[OutlinePointCount(shape)];
        GetOutline(shape, size, points);
        return points;
    }

    /// <summary>Whether a point lies inside a simple polygon (either winding, concave allowed).</summary>
    public static bool PolygonContains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        // Crossing count with half-open edges: a point on an edge shared by two polygons lands in exactly one.
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Twice the signed area: positive for counter-clockwise points in a Y-up space.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> polygon)
    {
        var sum = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            sum += (polygon[j].X * polygon[i].Y) - (polygon[i].X * polygon[j].Y);
        return sum;
    }

    /// <summary>
    /// Moves each corner of a convex polygon inwards by <paramref name="distance"/> (outwards when negative), so
    /// every edge shifts by that distance along its normal.
    /// </summary>
    public static void OffsetConvex(ReadOnlySpan<Vector2> polygon, float distance, Span<Vector2> result)
    {
        var n = polygon.Length;
        if (n < 3)
        {
            polygon.CopyTo(result);
            return;
        }
        var inwardSign = SignedArea2(polygon) >= 0 ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            var prev = polygon[(i + n - 1) % n];
            var cur = polygon[i];
            var next = polygon[(i + 1) % n];
            var n1 = InwardNormal(prev, cur, inwardSign);
            var n2 = InwardNormal(cur, next, inwardSign);
            // The corner moves along the bisector far enough for both edges to move by the distance.
            var denominator = MathF.Max(1f + Vector2.Dot(n1, n2), 0.1f);
            result[i] = cur + ((n1 + n2) * (distance / denominator));
        }
    }

    /// <summary>Whether the polygon turns the same way at every corner (straight corners allowed).</summary>
    public static bool IsConvex(ReadOnlySpan<Vector2> polygon)
    {
        var n = polygon.Length;
        if (n < 3)
            return false;
        var sign = 0;
        for (var i = 0; i < n; i++)
        {
            var turn = Cross(polygon[(i + 1) % n] - polygon[i], polygon[(i + 2) % n] - polygon[(i + 1) % n]);
            var s = turn > 1e-9f ? 1 : turn < -1e-9f ? -1 : 0;
            if (s == 0)
                continue;
            if (sign != 0 && s != sign)
                return false;
            sign = s;
        }
        return sign != 0;
    }

    /// <summary>
    /// Splits a simple polygon (either winding, concave allowed) into triangles by cutting off ears; returns the
    /// corner indices, three per triangle. A polygon that crosses itself is filled as well as the cuts allow.
    /// </summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> polygon)
    {
        var n = polygon.Length;
        if (n < 3)
            return [];
        var result = new List<int>((n - 2) * 3);
        var remaining = new List<int>(n);
        var winding = SignedArea2(polygon) >= 0 ? 1f : -1f;
        for (var i = 0; i < n; i++)
            remaining.Add(i);
        var guard = 0;
        var at = 0;
        while (remaining.Count > 3 && guard < remaining.Count)
        {
            var count = remaining.Count;
            var ia = remaining[(at + count - 1) % count];
            var ib = remaining[at];
            var ic = remaining[(at + 1) % count];
            if (IsEar(polygon, remaining, ia, ib, ic, winding))
            {
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(at);
                guard = 0;
                at %= count - 1;
                continue;
            }
            at = (at + 1) % count;
            guard++;
        }
        // What is left (a triangle, or a knot the cuts could not undo) is filled as a fan.
        for (var i = 1; i + 1 < remaining.Count; i++)
        {
            result.Add(remaining[0]);
            result.Add(remaining[i]);
            result.Add(remaining[i + 1]);
        }
        return [.. result];
    }

    private static bool IsEar(ReadOnlySpan<Vector2> polygon, List<int> remaining, int ia, int ib, int ic, float winding)
    {
        var a = polygon[ia];
        var b = polygon[ib];
        var c = polygon[ic];
        if (Cross(b - a, c - b) * winding <= 0f)
            return false;
        foreach (var k in remaining)
        {
            if (k == ia || k == ib || k == ic)
                continue;
            if (InTriangle(polygon[k], a, b, c))
                return false;
        }
        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        var hasNegative = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPositive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNegative && hasPositive);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static Vector2 InwardNormal(Vector2 a, Vector2 b, float inwardSign)
    {
        var edge = b - a;
        var length = edge.Length();
        if (length <= 1e-12f)
            return Vector2.Zero;
        // For a counter-clockwise polygon the inside is to the left of each edge.
        return new Vector2(-edge.Y, edge.X) * (inwardSign / length);
    }

    private static Vector2[] MakeUnitCircle()
    {
        var points = new Vector2[CircleSegments];
        for (var i = 0; i < CircleSegments; i++)
        {
            var a = i * (2f * MathF.PI / CircleSegments);
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }
}

/*
 * Builds the filled contours of a shape, grown or shrunk by a margin. Both entry points first ask
 * TryExact to work the margin into the shape's own measures; when it declines, Outline gives the
 * plain contour and AddStroke a band along its edge to add or take away. All of this happens in
 * design units. Place comes last, because it applies the shape's placement and the pixel scale,
 * and it must run just once per list. The contours of a list may overlap, so they share one
 * winding direction. The only state is the scale.
 */
using System.Numerics;

namespace Shop.Emblems;

/// <summary>
/// Turns emblem shapes into closed contours in pixels. Outlines need a shape grown (or, for cut shapes, shrunk) by a
/// margin: circles, ellipses, rectangles and lines grow exactly; any other outline grows by the union with a round
/// line drawn along its edge, and shrinks by removing that line.
/// </summary>
internal sealed class EmblemGeometry
{
    public const float DesignSize = 100f;

    /// <summary>
    /// Pixels per design unit: 2.56 for a picture of 256 pixels.
    /// </summary>
    private readonly float scale;

    public EmblemGeometry(int pixelSize)
    {
        scale = pixelSize / DesignSize;
    }

    /// <summary>Contours whose union is the shape grown by <paramref name="margin"/> design units (0 for the shape itself).</summary>
    public List<Vector2[]> Grown(EmblemShape shape, float margin)
    {
        var result = new List<Vector2[]>();
        if (TryExact(shape, margin, result))
            return Place(shape, result);
        var outline = Outline(shape);
        result.AddRange(outline);
        if (margin > 0)
        {
            // The line is centred on the edge, so half its width reaches outwards: a margin of 3
            // needs a width of 6. The inner half falls on the shape or on its other edges and
            // changes nothing in the union.
            foreach (var contour in outline)
                AddStroke(result, contour, 2 * margin, closed: true, roundEnds: true);
        }
        return Place(shape, result);
    }

    /// <summary>The shape shrunk by <paramref name="margin"/>: the union of <c>Solid</c> minus the union of <c>Removed</c>.</summary>
    public (List<Vector2[]> Solid, List<Vector2[]> Removed) Shrunk(EmblemShape shape, float margin)
    {
        var solid = new List<Vector2[]>();
        // True with an empty list means that the shape has shrunk away, which is a valid result.
        if (TryExact(shape, -margin, solid))
            return (Place(shape, solid), []);
        var outline = Outline(shape);
        var removed = new List<Vector2[]>();
        if (margin > 0)
        {
            foreach (var contour in outline)
                AddStroke(removed, contour, 2 * margin, closed: true, roundEnds: true);
        }
        // Both lists go through the same placement, so the removed band stays on the edge in every
        // repeated or mirrored copy.
        return (Place(shape, outline), Place(shape, removed));
    }

    /// <summary>
    /// The margin is signed, negative to shrink. The result tells whether this kind of shape is
    /// handled here, not whether a contour was added; false sends the caller to Outline.
    /// </summary>
    private bool TryExact(EmblemShape shape, float margin, List<Vector2[]> into)
    {
        switch (shape)
        {
            case CircleShape c:
                if (c.R + margin > 0)
                    into.Add(Ellipse(new Vector2(c.Cx, c.Cy), c.R + margin, c.R + margin));
                return true;
            case EllipseShape e:
                if (e.Rx + margin > 0 && e.Ry + margin > 0)
                    into.Add(Ellipse(new Vector2(e.Cx, e.Cy), e.Rx + margin, e.Ry + margin));
                return true;
            case RectShape r:
                // Each side moves by the margin: x 10 and width 20 with margin 2 become x 8 and
                // width 24. The corner radius follows, but stops at 0 when shrinking.
                if (r.W + (2 * margin) > 0 && r.H + (2 * margin) > 0)
                    into.Add(RoundedRect(r.X - margin, r.Y - margin, r.W + (2 * margin), r.H + (2 * margin), Math.Max(0, r.R + margin)));
                return true;
            case StrokeShape s:
                if (s.Width + (2 * margin) > 0)
                {
                    var points = ToPoints(s.Points);
                    // Smoothing works on the centre line before it gets its width, so the margin
                    // does not alter the curve.
                    if (s.Smooth > 0)
                        points = Chaikin(points, s.Smooth, s.Closed);
                    AddStroke(into, points, s.Width + (2 * margin), s.Closed, s.Cap != "butt");
                }
                return true;
            case ArcShape a:
                if (a.Width + (2 * margin) > 0)
                    AddStroke(into, ArcPoints(a), a.Width + (2 * margin), closed: false, a.Cap != "butt");
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Covers the kinds that TryExact declines. A new shape must be handled in one of the two, or
    /// it ends in the exception.
    /// </summary>
    private List<Vector2[]> Outline(EmblemShape shape) => shape switch
    {
        RegularPolygonShape n => [Star(new Vector2(n.Cx, n.Cy), n.R, n.R, n.Sides)],
        StarShape s => [Star(new Vector2(s.Cx, s.Cy), s.R, s.R * s.Inner, s.Points)],
        PolygonShape p => [PolygonOutline(p)],
        _ => throw new NotSupportedException($"No outline for {shape.GetType().Name}."),
    };

    private static Vector2[] PolygonOutline(PolygonShape p)
    {
        var points = ToPoints(p.Points);
        if (p.Symmetric)
        {
            var mirrored = new List<Vector2>(points);
            var last = points.Length - 1;
            var first = 0;
            // Points on the axis at either end belong to both halves and are not mirrored. A
            // second copy would count as a doubled point and stay sharp under smoothing. For
            // (50,10), (20,40), (50,90) only (80,40) is added.
            while (first <= last && MathF.Abs(points[first].X - 50f) < 1e-3f)
                first++;
            while (last >= first && MathF.Abs(points[last].X - 50f) < 1e-3f)
                last--;
            // Runs backwards so the outline goes down the left half and returns up the right one
            // without crossing itself.
            for (var i = last; i >= first; i--)
                mirrored.Add(new Vector2(100f - points[i].X, points[i].Y));
            points = [.. mirrored];
        }
        // Smoothing follows mirroring, so the seam on the axis is rounded like any other corner.
        return p.Smooth > 0 ? Chaikin(points, p.Smooth, closed: true) : points;
    }

    private static Vector2[] ToPoints(float[] values)
    {
        var points = new Vector2[values.Length / 2];
        for (var i = 0; i < points.Length; i++)
            points[i] = new Vector2(values[2 * i], values[(2 * i) + 1]);
        return points;
    }

    /// <summary>Corner cutting: each pass replaces every edge by its points at one and three quarters.</summary>
    private static Vector2[] Chaikin(Vector2[] points, int passes, bool closed)
    {
        // With two points or fewer there is no corner to cut.
        for (var pass = 0; pass < passes && points.Length > 2; pass++)
        {
            var next = new List<Vector2>(points.Length * 2);
            // A closed line has one more edge, from the last point back to the first.
            var count = closed ? points.Length : points.Length - 1;
            // Cutting would shorten an open line, so its two ends are kept: 3 points give 6 after
            // one pass.
            if (!closed)
                next.Add(points[0]);
            for (var i = 0; i < count; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                // The edge from (0,0) to (40,0) gives (10,0) and (30,0). An edge between two equal
                // points gives that point twice again, which preserves the sharp corner.
                next.Add(Vector2.Lerp(a, b, 0.25f));
                next.Add(Vector2.Lerp(a, b, 0.75f));
            }
            if (!closed)
                next.Add(points[^1]);
            points = [.. next];
        }
        return points;
    }

    private Vector2[] ArcPoints(ArcShape a)
    {
        var sweep = a.To - a.From;
        // Takes the arc's share of a full circle's sides, multiplying before the integer division:
        // 60 sides and 90 degrees give 15 steps.
        var steps = Math.Max(2, Segments(a.R) * (int)MathF.Ceiling(MathF.Abs(sweep)) / 360);
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var angle = (a.From + (sweep * i / steps)) * MathF.PI / 180f;
            // Sine for x and minus cosine for y put 0 degrees straight up and 90 degrees to the
            // right, as y grows down. A negative sweep runs anticlockwise.
            points[i] = new Vector2(a.Cx + (a.R * MathF.Sin(angle)), a.Cy - (a.R * MathF.Cos(angle)));
        }
        return points;
    }

    /// <summary>A star of <paramref name="points"/> tips; equal radii give a regular polygon.</summary>
    private static Vector2[] Star(Vector2 centre, float outer, float inner, int points)
    {
        // Exact comparison works because a regular polygon passes the same value twice. Five
        // points then give 5 corners, otherwise 10, with tips at even indexes.
        var regular = outer == inner;
        var count = regular ? points : points * 2;
        var result = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var angle = i * 2 * MathF.PI / count;
            var radius = regular || i % 2 == 0 ? outer : inner;
            result[i] = centre + new Vector2(radius * MathF.Sin(angle), -radius * MathF.Cos(angle));
        }
        return result;
    }

    private Vector2[] Ellipse(Vector2 centre, float rx, float ry)
    {
        // The larger radius sets the count, so the long axis gets enough sides: radius 10 at scale
        // 2.56 gives 65.
        var n = Segments(Math.Max(rx, ry));
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var angle = i * 2 * MathF.PI / n;
            result[i] = centre + new Vector2(rx * MathF.Sin(angle), -ry * MathF.Cos(angle));
        }
        return result;
    }

    private Vector2[] RoundedRect(float x, float y, float w, float h, float r)
    {
        // Larger corners would overlap: a 20 by 10 rectangle with radius 8 gets 5.
        r = Math.Min(r, Math.Min(w, h) / 2);
        if (r <= 0)
            return [new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)];
        var quarter = Math.Max(2, Segments(r) / 4);
        var result = new List<Vector2>(4 * (quarter + 1));
        // The order must match the angles below: corner 0 turns from up to right, so it is the top
        // right one, and the rest follow clockwise. The straight sides arise between one corner's
        // last point and the next one's first.
        Span<Vector2> centres = [new(x + w - r, y + r), new(x + w - r, y + h - r), new(x + r, y + h - r), new(x + r, y + r)];
        for (var corner = 0; corner < 4; corner++)
        {
            for (var i = 0; i <= quarter; i++)
            {
                var angle = ((corner * 90f) + (90f * i / quarter)) * MathF.PI / 180f;
                result.Add(centres[corner] + new Vector2(r * MathF.Sin(angle), -r * MathF.Cos(angle)));
            }
        }
        return [.. result];
    }

    /// <summary>A line as quadrilaterals per segment and discs at the joins (and at the ends when round).</summary>
    private void AddStroke(List<Vector2[]> into, Vector2[] points, float width, bool closed, bool roundEnds)
    {
        var half = width / 2;
        var segments = closed ? points.Length : points.Length - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var along = b - a;
            // A repeated point has no direction, and normalizing a zero vector gives NaN.
            if (along.LengthSquared() < 1e-8f)
                continue;
            var normal = Vector2.Normalize(new Vector2(-along.Y, along.X)) * half;
            into.Add([a + normal, b + normal, b - normal, a - normal]);
        }
        for (var i = 0; i < points.Length; i++)
        {
            var end = !closed && (i == 0 || i == points.Length - 1);
            if (end && !roundEnds)
                continue;
            // At a bend the disc fills the wedge between two quadrilaterals. A flat end is simply
            // the edge of the last one.
            into.Add(Ellipse(points[i], half, half));
        }
    }

    /// <summary>Enough sides that a circle of this radius in design units stays round in pixels.</summary>
    private int Segments(float radius) => Math.Clamp((int)MathF.Ceiling(2 * MathF.PI * radius * scale / 2.5f), 12, 180);

    /// <summary>Applies rotation, offset, repetition and mirroring, scales to pixels and turns every contour the same way.</summary>
    private List<Vector2[]> Place(EmblemShape shape, List<Vector2[]> contours)
    {
        var about = shape.About is { Length: 2 } a ? new Vector2(a[0], a[1]) : new Vector2(50f, 50f);
        // Repeat 5 with no step turns by 72 degrees per copy.
        var step = shape.RepeatStep != 0 ? shape.RepeatStep : 360f / Math.Max(1, shape.Repeat);
        var placed = new List<Vector2[]>(contours.Count * Math.Max(1, shape.Repeat) * (shape.Mirrored ? 2 : 1));
        for (var copy = 0; copy < Math.Max(1, shape.Repeat); copy++)
        {
            var angle = (shape.Rot + (copy * step)) * MathF.PI / 180f;
            // Rotation comes first, so the offset is not turned and is the same for all copies.
            var turn = Matrix3x2.CreateRotation(angle, about) * Matrix3x2.CreateTranslation(shape.Dx, shape.Dy);
            foreach (var contour in contours)
            {
                var moved = new Vector2[contour.Length];
                for (var i = 0; i < contour.Length; i++)
                    moved[i] = Vector2.Transform(contour[i], turn);
                placed.Add(moved);
                if (shape.Mirrored)
                {
                    var mirror = new Vector2[moved.Length];
                    // Mirrors the copy after its turn and offset: x 30 lands on 70.
                    for (var i = 0; i < moved.Length; i++)
                        mirror[i] = new Vector2(DesignSize - moved[i].X, moved[i].Y);
                    placed.Add(mirror);
                }
            }
        }
        foreach (var contour in placed)
        {
            for (var i = 0; i < contour.Length; i++)
                contour[i] *= scale;
            // Mirroring reverses the winding, and opposite windings could cancel where contours
            // overlap in a nonzero fill.
            if (SignedArea(contour) < 0)
                Array.Reverse(contour);
        }
        return placed;
    }

    /// <summary>
    /// The shoelace sum, twice the area; only its sign is used. Positive is clockwise on screen, as
    /// y grows down.
    /// </summary>
    private static float SignedArea(Vector2[] contour)
    {
        var area = 0f;
        for (var i = 0; i < contour.Length; i++)
        {
            var a = contour[i];
            var b = contour[(i + 1) % contour.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }
        return area;
    }
}

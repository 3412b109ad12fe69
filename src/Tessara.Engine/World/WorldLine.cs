using System.Numerics;
using System.Runtime.InteropServices;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.World;

/// <summary>A thick line through points in the object's local space, optionally closed or ending in an arrow head.</summary>
public sealed class WorldLine : WorldRenderer
{
    private readonly List<Vector2> points = [];

    public IReadOnlyList<Vector2> Points => points;

    public int PointCount => points.Count;

    /// <summary>Thickness in local units.</summary>
    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Length of a filled arrow head at the last point, in local units; 0 for none. Ignored for a loop.</summary>
    public float ArrowHeadLength { get; set; }

    /// <summary>Width of the arrow head's base, in local units.</summary>
    public float ArrowHeadWidth { get; set; } = 0.3f;

    public void SetPoints(ReadOnlySpan<Vector2> newPoints)
    {
        points.Clear();
        points.AddRange(newPoints);
    }

    public void SetPoint(int index, Vector2 point) => points[index] = point;

    public void AddPoint(Vector2 point) => points.Add(point);

    public void ClearPoints() => points.Clear();

    private bool HasArrow => ArrowHeadLength > 0f && !Loop && points.Count >= 2;

    public override Rect LocalBounds
    {
        get
        {
            if (points.Count == 0)
                return Rect.Empty;
            var min = points[0];
            var max = points[0];
            foreach (var p in CollectionsMarshal.AsSpan(points))
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            var pad = MathF.Max(Width, HasArrow ? ArrowHeadWidth : 0f) / 2f;
            return Rect.FromMinMax(min - new Vector2(pad), max + new Vector2(pad));
        }
    }

    internal override void Draw(in WorldDrawContext context, in Matrix3x2 localToScreen)
    {
        var n = points.Count;
        if (n < 2 || Color.A <= 0f)
            return;
        var m = localToScreen;
        var screen = context.World.Scratch(n);
        WorldDrawContext.Transform(CollectionsMarshal.AsSpan(points), screen, m);
        var scale = WorldDrawContext.LengthScale(m);
        if (HasArrow)
        {
            var tip = screen[n - 1];
            var along = tip - screen[n - 2];
            var length = along.Length();
            if (length > 1e-6f)
            {
                var dir = along / length;
                var headLength = MathF.Min(ArrowHeadLength * scale, length);
                var headBase = tip - (dir * headLength);
                var side = new Vector2(-dir.Y, dir.X) * (ArrowHeadWidth * scale / 2f);
                // The shaft stops at the head's base, so its square end does not poke out beside the tip.
                screen[n - 1] = headBase;
                if (headLength < length)
                    context.Renderer.DrawPolyline(screen, false, Width * scale, Color);
                else if (n > 2)
                    context.Renderer.DrawPolyline(screen[..(n - 1)], false, Width * scale, Color);
                Span<Vector2> head = [tip, headBase + side, headBase - side];
                context.Renderer.FillPolygon(head, Color);
                return;
            }
        }
        context.Renderer.DrawPolyline(screen, Loop, Width * scale, Color);
    }
}

/*
 * Fills a polygon and can draw a line along its edge. SetPoints derives the convexity flag and the
 * triangle indices from its copy of the corners, so the three fields must change together. In the
 * world pass, Draw runs first and DrawOutline follows once the fills of the same sorting order are
 * done; each projects the corners to the screen afresh.
 */
using System.Numerics;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.World;

/// <summary>A filled polygon (concave allowed, not self-crossing) given by its corners in the object's local space.</summary>
public sealed class WorldPolygon : WorldRenderer
{
    private Vector2[] points = [];
    /// <summary>
    /// Indices into points, three per triangle, so they go stale if the corners change without a
    /// new triangulation.
    /// </summary>
    private int[] triangles = [];
    private bool convex;

    public ReadOnlySpan<Vector2> Points => points;

    /// <summary>Triangles the fill is drawn with (one when the polygon is convex and drawn whole).</summary>
    public int TriangleCount => triangles.Length / 3;

    public bool IsConvex => convex;

    public Color Color { get; set; } = Color.White;

    /// <summary>Thickness of an edge line in local units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public void SetPoints(ReadOnlySpan<Vector2> corners)
    {
        points = corners.ToArray();
        convex = ShapeGeometry.IsConvex(points);
        triangles = ShapeGeometry.Triangulate(points);
    }

    public override Rect LocalBounds
    {
        get
        {
            if (points.Length == 0)
                return Rect.Empty;
            var min = points[0];
            var max = points[0];
            foreach (var p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            // Half the width goes on each side: an outline of 0.2 grows the box by 0.1 each way,
            // even if its colour is transparent.
            var pad = new Vector2(OutlineWidth / 2f);
            return Rect.FromMinMax(min - pad, max + pad);
        }
    }

    /// <summary>
    /// Does not depend on the fill, so a polygon with a transparent Color, or only two corners,
    /// still gets its outline. WorldSystem checks this before DrawOutline, which has no check of
    /// its own.
    /// </summary>
    internal override bool HasOutline => OutlineWidth > 0f && OutlineColor.A > 0f && points.Length >= 2;

    internal override void Draw(in WorldDrawContext context, in Matrix3x2 localToScreen)
    {
        if (points.Length < 3 || Color.A <= 0f)
            return;
        var screen = Project(context, localToScreen);
        if (convex)
        {
            context.Renderer.FillPolygon(screen, Color);
            return;
        }
        Span<Vector2> triangle = stackalloc Vector2[3];
        for (var t = 0; t < triangles.Length; t += 3)
        {
            triangle[0] = screen[triangles[t]];
            triangle[1] = screen[triangles[t + 1]];
            triangle[2] = screen[triangles[t + 2]];
            context.Renderer.FillPolygon(triangle, Color);
        }
    }

    internal override void DrawOutline(in WorldDrawContext context, in Matrix3x2 localToScreen)
    {
        var screen = Project(context, localToScreen);
        var scale = WorldDrawContext.LengthScale(localToScreen);
        context.Renderer.DrawPolyline(screen, true, OutlineWidth * scale, OutlineColor);
    }

    private Span<Vector2> Project(in WorldDrawContext context, in Matrix3x2 localToScreen)
    {
        // The buffer is shared by the world's renderers, so use the result before the next Scratch
        // call overwrites it.
        var screen = context.World.Scratch(points.Length);
        WorldDrawContext.Transform(points, screen, localToScreen);
        return screen;
    }
}

using System.Numerics;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;
using Tessara.Engine.World;

namespace SpinnerH;

/// <summary>
/// A hexagon (or another of the built-in shapes) drawn in the element's colour inside its rectangle: solid, as a
/// ring, or both. With a texture it draws the picture instead, like any image.
/// </summary>
public sealed class HexagonImage : Image
{
    public SpriteShape Shape { get; set; } = SpriteShape.HexagonPointyTop;

    /// <summary>Keeps the hexagon regular inside a rectangle of another shape.</summary>
    public bool Regular { get; set; } = true;

    /// <summary>Whether the inside is filled; a ring without it.</summary>
    public bool Filled { get; set; } = true;

    /// <summary>How much lighter a smaller inner hexagon is drawn (0 for none), which gives the stone some depth.</summary>
    public float InnerHighlight { get; set; }

    public override void Draw(UiDrawContext context)
    {
        if (Texture is not null)
        {
            base.Draw(context);
            return;
        }
        var screen = context.ToScreen(RectLayout.CanvasRect);
        if (screen.Width <= 0f || screen.Height <= 0f)
            return;
        var center = screen.Center;
        var size = FittedSize(screen.Size);
        Span<Vector2> points = stackalloc Vector2[ShapeGeometry.MaxOutlinePoints];
        points = points[..ShapeGeometry.OutlinePointCount(Shape)];
        if (Filled)
        {
            Outline(points, size, center);
            context.Renderer.FillPolygon(points, context.Fade(Color));
            if (InnerHighlight > 0f)
            {
                Outline(points, size * 0.72f, center);
                context.Renderer.FillPolygon(points, context.Fade(Lighter(Color, InnerHighlight)));
            }
        }
        if (OutlineWidth > 0f)
        {
            // The ring lies inside the rectangle, so neighbours do not overlap.
            var inset = OutlineWidth * context.Scale;
            Outline(points, size - new Vector2(inset), center);
            context.Renderer.DrawPolyline(points, closed: true, inset, context.Fade(Filled ? OutlineColor : Color));
        }
    }

    /// <summary>The largest regular hexagon inside the rectangle (or the whole rectangle when it need not be regular).</summary>
    private Vector2 FittedSize(Vector2 box)
    {
        if (!Regular || Shape is not (SpriteShape.HexagonFlatTop or SpriteShape.HexagonPointyTop))
            return box;
        var pointy = Shape == SpriteShape.HexagonPointyTop;
        var root3 = MathF.Sqrt(3f);
        var radius = pointy ? MathF.Min(box.X / root3, box.Y / 2f) : MathF.Min(box.X / 2f, box.Y / root3);
        return ShapeGeometry.HexagonSize(radius, pointy);
    }

    private void Outline(Span<Vector2> points, Vector2 size, Vector2 center)
    {
        ShapeGeometry.GetOutline(Shape, size, points);
        for (var i = 0; i < points.Length; i++)
            points[i] += center;
    }

    private static Color Lighter(Color c, float amount) =>
        new(c.R + ((1f - c.R) * amount), c.G + ((1f - c.G) * amount), c.B + ((1f - c.B) * amount), c.A);
}

using System.Numerics;
using Tessara.Engine.Ui;
using Tessara.Engine.World;
using Tessara.Game.Scenes.Ring;

namespace Tessara.Game.Ui;

/// <summary>An army shape drawn as the ring draws it: its stones as small hexagons, in one colour, fitted to the rectangle.</summary>
public sealed class ShapePicture : UiElement
{
    /// <summary>The share of a cell the stone covers, leaving the gap between stones.</summary>
    private const float StoneShare = 0.88f;

    /// <summary>The shape drawn; none draws nothing.</summary>
    public Shapes? Shape { get; set; }

    /// <summary>The widest a stone is drawn, in canvas units, so a lone stone does not fill the whole picture.</summary>
    public float MaxStoneWidth { get; set; } = 52f;

    public override void Draw(UiDrawContext context)
    {
        if (Shape is not { } shape)
            return;
        var screen = context.ToScreen(RectLayout.CanvasRect);
        if (screen.Width <= 0f || screen.Height <= 0f)
            return;
        // Lay the stones out at a cell width of 1, then scale the whole so it fits the rectangle.
        var centres = RingShapePatterns.CenteredLayout(shape, 1f);
        var unitCell = ShapeGeometry.HexagonSize(1f / MathF.Sqrt(3f), pointyTop: true);
        var extent = Vector2.Zero;
        foreach (var c in centres)
            extent = Vector2.Max(extent, Vector2.Abs(c) + (unitCell / 2f));
        var scale = MathF.Min(MathF.Min(screen.Width / (2f * extent.X), screen.Height / (2f * extent.Y)), MaxStoneWidth * RectLayout.AccumulatedScale.Y * context.Scale / unitCell.X);
        Span<Vector2> points = stackalloc Vector2[ShapeGeometry.MaxOutlinePoints];
        points = points[..ShapeGeometry.OutlinePointCount(SpriteShape.HexagonPointyTop)];
        var color = context.Fade(Color);
        foreach (var c in centres)
        {
            ShapeGeometry.GetOutline(SpriteShape.HexagonPointyTop, unitCell * scale * StoneShare, points);
            // The layout's y grows upwards, the screen's downwards.
            var centre = screen.Center + (new Vector2(c.X, -c.Y) * scale);
            for (var i = 0; i < points.Length; i++)
                points[i] += centre;
            context.Renderer.FillPolygon(points, color);
        }
    }
}

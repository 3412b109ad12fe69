using System.Numerics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Ui;

namespace SpinnerH;

/// <summary>A triangle pointing left or right, filling its rectangle: the face of a carousel's arrow button.</summary>
public sealed class ArrowImage : Image
{
    /// <summary>True for an arrow pointing right.</summary>
    public bool PointsRight { get; set; }

    public override void Draw(UiDrawContext context)
    {
        if (Texture is not null)
        {
            base.Draw(context);
            return;
        }
        var r = context.ToScreen(RectLayout.CanvasRect);
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        var tip = PointsRight ? r.X + r.Width : r.X;
        var back = PointsRight ? r.X : r.X + r.Width;
        Span<Vector2> points = stackalloc Vector2[3];
        points[0] = new Vector2(tip, r.Y + (r.Height / 2f));
        points[1] = new Vector2(back, r.Y);
        points[2] = new Vector2(back, r.Y + r.Height);
        context.Renderer.FillPolygon(points, context.Fade(Color));
    }
}

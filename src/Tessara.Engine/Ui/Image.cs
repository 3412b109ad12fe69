namespace Tessara.Engine;

/// <summary>A filled rectangle, optionally with a picture and rounded corners.</summary>
public class Image : UiElement
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture pixels; empty for all of it.</summary>
    public Rect SourceRect { get; set; } = Rect.Empty;

    /// <summary>Keeps the picture's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public float CornerRadius { get; set; }

    /// <summary>A border drawn inside the rectangle; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public override void Draw(UiDrawContext context)
    {
        var color = context.Fade(Color);
        var screen = context.ToScreen(RectLayout.CanvasRect);
        if (Texture is { } texture)
        {
            var source = SourceRect.Width > 0 ? SourceRect : texture.FullRect;
            if (PreserveAspect && source.Height > 0 && screen.Height > 0)
                screen = FitAspect(screen, source.Width / source.Height);
            context.Renderer.DrawTexture(texture, source, screen, 0, color);
        }
        else if (color.A > 0)
        {
            if (CornerRadius > 0)
                context.Renderer.FillRoundedRect(screen, CornerRadius * context.Scale, color);
            else
                context.Renderer.FillRect(screen, color);
        }
        if (OutlineWidth > 0)
            context.Renderer.DrawRectOutline(screen, OutlineWidth * context.Scale, context.Fade(OutlineColor));
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + ((r.Width - w) / 2f), r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + ((r.Height - h) / 2f), r.Width, h);
    }
}

using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Ui.Effects;

namespace Tessara.Engine.Ui;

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
        var screen = context.ToScreen(RectLayout.CanvasRect);
        var source = Rect.Empty;
        if (Texture is { } texture)
        {
            source = SourceRect.Width > 0 ? SourceRect : texture.FullRect;
            if (PreserveAspect && source.Height > 0 && screen.Height > 0)
                screen = FitAspect(screen, source.Width / source.Height);
        }
        var paint = new ImagePaint(Texture, source, screen, context.Fade(Color), CornerRadius * context.Scale);

        // Effects beside the image (see IImageEffect): one may draw the picture instead, others draw over it.
        var comps = Owner.Components;
        var replaced = false;
        for (var i = 0; i < comps.Count && !replaced; i++)
        {
            if (comps[i] is IImageEffect { ReplacesImage: true } effect && comps[i].IsActiveAndEnabled)
            {
                effect.DrawImage(paint, context);
                replaced = true;
            }
        }
        if (!replaced)
            paint.DrawWhole(context.Renderer);
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IImageEffect { ReplacesImage: false } overlay && comps[i].IsActiveAndEnabled)
                overlay.DrawImage(paint, context);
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

using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Ui.Effects;

/// <summary>
/// Tints the <see cref="Image"/> beside it with a blend of two colours along one axis, drawn as strips. Each strip
/// takes the blend at its position plus <see cref="Offset"/>, so a larger offset moves the picture towards
/// <see cref="ColorB"/>. The tint multiplies the image's own colour; rounded corners are not kept.
/// </summary>
public sealed class UiGradient : Component, IImageEffect
{
    public const int MaximumStrips = 256;

    private int strips = 24;

    /// <summary>The colour at the top (vertical) or the left (horizontal).</summary>
    public Color ColorA { get; set; } = Color.White;

    /// <summary>The colour at the bottom or the right.</summary>
    public Color ColorB { get; set; } = Color.Black;

    public GradientDirection Direction { get; set; } = GradientDirection.Vertical;

    /// <summary>Added to every position before blending; the blend is held at the end colours beyond 0 and 1.</summary>
    public float Offset { get; set; }

    /// <summary>How many bands of one colour make the blend.</summary>
    public int Strips
    {
        get => strips;
        set => strips = Math.Clamp(value, 1, MaximumStrips);
    }

    public bool ReplacesImage => true;

    /// <summary>The tint at a position from 0 (top or left) to 1.</summary>
    public Color ColorAt(float position) => Color.Lerp(ColorA, ColorB, position + Offset);

    public void DrawImage(in ImagePaint paint, UiDrawContext context)
    {
        for (var i = 0; i < strips; i++)
        {
            var from = i / (float)strips;
            var to = (i + 1) / (float)strips;
            var tint = paint.Tint * ColorAt((from + to) / 2f);
            if (Direction == GradientDirection.Vertical)
                paint.DrawPart(context.Renderer, 0f, from, 1f, to, tint);
            else
                paint.DrawPart(context.Renderer, from, 0f, to, 1f, tint);
        }
    }
}

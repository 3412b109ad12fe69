using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;

namespace Tessara.Engine.Ui.Effects;

/// <summary>What an <see cref="Image"/> is about to draw, in screen pixels, handed to its effects.</summary>
public readonly struct ImagePaint(Texture? texture, Rect source, Rect screen, Color tint, float cornerRadius)
{
    /// <summary>The picture, or null for a plain coloured rectangle.</summary>
    public Texture? Texture { get; } = texture;

    /// <summary>The part of the texture shown, in texture pixels.</summary>
    public Rect Source { get; } = source;

    /// <summary>Where the picture goes on the screen (after keeping its aspect).</summary>
    public Rect Screen { get; } = screen;

    /// <summary>The image's colour with the opacity of its groups applied.</summary>
    public Color Tint { get; } = tint;

    /// <summary>Corner radius in pixels of a plain rectangle.</summary>
    public float CornerRadius { get; } = cornerRadius;

    /// <summary>Draws the picture as the image does without effects.</summary>
    public void DrawWhole(IRenderer renderer)
    {
        if (Texture is { } texture)
            renderer.DrawTexture(texture, Source, Screen, 0, Tint);
        else if (Tint.A > 0 && CornerRadius > 0)
            renderer.FillRoundedRect(Screen, CornerRadius, Tint);
        else if (Tint.A > 0)
            renderer.FillRect(Screen, Tint);
    }

    /// <summary>Draws the part of the picture between the fractions (u0, v0) and (u1, v1) of its rectangle, tinted with <paramref name="tint"/>.</summary>
    public void DrawPart(IRenderer renderer, float u0, float v0, float u1, float v1, Color tint)
    {
        if (tint.A <= 0)
            return;
        var destination = new Rect(
            Screen.X + (u0 * Screen.Width), Screen.Y + (v0 * Screen.Height),
            (u1 - u0) * Screen.Width, (v1 - v0) * Screen.Height);
        if (Texture is { } texture)
        {
            var part = new Rect(
                Source.X + (u0 * Source.Width), Source.Y + (v0 * Source.Height),
                (u1 - u0) * Source.Width, (v1 - v0) * Source.Height);
            renderer.DrawTexture(texture, part, destination, 0, tint);
        }
        else
        {
            renderer.FillRect(destination, tint);
        }
    }
}

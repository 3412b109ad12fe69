using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;

namespace Tessara.Engine.Ui.Effects;

/// <summary>
/// A bright band that sweeps from left to right over the <see cref="Image"/> beside it, drawn on top of the picture
/// and kept inside its rectangle. It sweeps once per <see cref="Play"/>, or again and again with a rest in between
/// while <see cref="Loop"/> is set, until <see cref="Stop"/>.
/// </summary>
public sealed class UiShine : Component, IImageEffect
{
    private float rest;

    /// <summary>The band's colour at its centre; the sides are half as opaque.</summary>
    public Color Color { get; set; } = new(1f, 1f, 1f, 0.55f);

    /// <summary>The band's width as a fraction of the picture's width.</summary>
    public float Width { get; set; } = 0.25f;

    /// <summary>Picture widths the band travels per second.</summary>
    public float Speed { get; set; } = 1.5f;

    /// <summary>How far the top of the band leans ahead of its bottom, as a fraction of the picture's width.</summary>
    public float Slant { get; set; } = 0.3f;

    public bool Loop { get; set; }

    /// <summary>Seconds between two sweeps while looping.</summary>
    public float LoopDelay { get; set; } = 1f;

    /// <summary>Starts playing each time the effect is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Where the band is in its sweep: 0 fully before the left edge, 1 fully past the right edge.</summary>
    public float Progress { get; private set; }

    public bool ReplacesImage => false;

    /// <summary>Starts a sweep from the left edge.</summary>
    public void Play()
    {
        IsPlaying = true;
        Progress = 0f;
        rest = 0f;
    }

    public void Stop()
    {
        IsPlaying = false;
        Progress = 0f;
        rest = 0f;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
            Play();
    }

    protected internal override void Update()
    {
        if (!IsPlaying)
            return;
        var dt = Time.DeltaTime;
        if (rest > 0f)
        {
            rest -= dt;
            if (rest > 0f)
                return;
            dt = -rest;
            rest = 0f;
        }
        var travel = 1f + MathF.Max(Width, 0f) + MathF.Abs(Slant);
        Progress += Speed > 0 ? dt * Speed / travel : 1f;
        if (Progress < 1f)
            return;
        if (Loop)
        {
            Progress = 0f;
            rest = MathF.Max(LoopDelay, 0f);
        }
        else
        {
            Stop();
        }
    }

    public void DrawImage(in ImagePaint paint, UiDrawContext context)
    {
        if (!IsPlaying || rest > 0f || Width <= 0f)
            return;
        var screen = paint.Screen;
        var alpha = Color.A * paint.Tint.A;
        if (alpha <= 0f || screen.Width <= 0f || screen.Height <= 0f)
            return;
        // The band's centre runs from just before the left edge to just past the right edge.
        var reach = (Width + MathF.Abs(Slant)) / 2f;
        var centre = -reach + (Progress * (1f + (2f * reach)));
        var renderer = context.Renderer;
        renderer.PushClip(screen);
        DrawBand(renderer, screen, centre, Width, Color with { A = alpha * 0.5f });
        DrawBand(renderer, screen, centre, Width * 0.5f, Color with { A = alpha });
        renderer.PopClip();
    }

    private void DrawBand(IRenderer renderer, Rect screen, float centre, float width, Color color)
    {
        var half = width / 2f;
        var lean = Slant / 2f;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = At(screen, centre + lean - half, 0f);
        corners[1] = At(screen, centre + lean + half, 0f);
        corners[2] = At(screen, centre - lean + half, 1f);
        corners[3] = At(screen, centre - lean - half, 1f);
        renderer.FillPolygon(corners, color);
    }

    private static Vector2 At(Rect screen, float u, float v) => new(screen.X + (u * screen.Width), screen.Y + (v * screen.Height));
}

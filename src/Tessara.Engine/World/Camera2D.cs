using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;

namespace Tessara.Engine.World;

/// <summary>
/// An orthographic 2D camera. It looks at its object's world position (it does not rotate); <see cref="Size"/> is
/// half the visible world height and the visible width follows from <see cref="Aspect"/>. Screen pixels are Y down
/// from the top-left corner; viewport coordinates run 0..1 from the bottom-left corner; world space is Y up.
/// </summary>
public sealed class Camera2D : Component
{
    private float size = 5f;
    private float? aspectOverride;
    private Color backgroundColor = Color.Black;

    /// <summary>Half the visible world height, in world units.</summary>
    public float Size
    {
        get => size;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The camera size must be a positive number.");
            size = value;
        }
    }

    /// <summary>Width over height of the view: the screen's unless set; <see cref="ResetAspect"/> goes back to the screen's.</summary>
    public float Aspect
    {
        get => aspectOverride ?? ScreenAspect;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The aspect must be a positive number.");
            aspectOverride = value;
        }
    }

    /// <summary>The colour the frame is cleared with while this is the main camera.</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set
        {
            backgroundColor = value;
            if (IsActiveAndEnabled)
                Host.World.ApplyBackground(this);
        }
    }

    /// <summary>The world point at the centre of the view.</summary>
    public Vector2 Position => Owner.WorldPosition;

    /// <summary>The drawable size in pixels (at least one pixel each way, so a minimised window maps sensibly).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = Owner.Host?.ScreenSize ?? new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
            return Vector2.Max(s, Vector2.One);
        }
    }

    public float ScreenAspect
    {
        get
        {
            var s = ScreenSize;
            return s.X / s.Y;
        }
    }

    /// <summary>Half the visible world width and height.</summary>
    public Vector2 HalfExtents => new(size * Aspect, size);

    /// <summary>The visible world rectangle; its position is the bottom-left corner.</summary>
    public Rect ViewRect
    {
        get
        {
            var half = HalfExtents;
            var min = Position - half;
            return new Rect(min.X, min.Y, half.X * 2f, half.Y * 2f);
        }
    }

    /// <summary>Screen pixels per world unit, vertically (horizontally too unless the aspect is set apart from the screen's).</summary>
    public float PixelsPerUnit => ScreenSize.Y / (2f * size);

    /// <summary>Maps world points to screen pixels.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var screen = ScreenSize;
            var half = HalfExtents;
            var scale = new Vector2(screen.X / (2f * half.X), -screen.Y / (2f * half.Y));
            var p = Position;
            return new Matrix3x2(scale.X, 0, 0, scale.Y, (screen.X / 2f) - (p.X * scale.X), (screen.Y / 2f) - (p.Y * scale.Y));
        }
    }

    public void ResetAspect() => aspectOverride = null;

    public Vector2 WorldToViewport(Vector2 world)
    {
        var half = HalfExtents;
        var d = world - Position;
        return new Vector2((d.X / (2f * half.X)) + 0.5f, (d.Y / (2f * half.Y)) + 0.5f);
    }

    public Vector2 ViewportToWorld(Vector2 viewport)
    {
        var half = HalfExtents;
        return Position + new Vector2((viewport.X - 0.5f) * 2f * half.X, (viewport.Y - 0.5f) * 2f * half.Y);
    }

    public Vector2 ScreenToViewport(Vector2 screenPixels)
    {
        var s = ScreenSize;
        return new Vector2(screenPixels.X / s.X, 1f - (screenPixels.Y / s.Y));
    }

    public Vector2 ViewportToScreen(Vector2 viewport)
    {
        var s = ScreenSize;
        return new Vector2(viewport.X * s.X, (1f - viewport.Y) * s.Y);
    }

    public Vector2 ScreenToWorld(Vector2 screenPixels) => ViewportToWorld(ScreenToViewport(screenPixels));

    public Vector2 WorldToScreen(Vector2 world) => ViewportToScreen(WorldToViewport(world));

    protected internal override void OnEnable() => Host.World.AddCamera(this);

    protected internal override void OnDisable() => Host.World.RemoveCamera(this);
}

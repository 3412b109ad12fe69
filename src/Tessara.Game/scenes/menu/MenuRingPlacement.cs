using System.Numerics;
using Tessara.Engine;

namespace Tessara.Scenes;

/// <summary>Keeps the menu's ring in the part of the view beside the pages, as large as that part allows.</summary>
public sealed class MenuRingPlacement : Component
{
    private Vector2 screen;

    public Camera2D? Camera { get; set; }

    /// <summary>The share of the view's width, from the left, that the pages take.</summary>
    public float PagesShare { get; set; } = 0.46f;

    protected override void LateUpdate()
    {
        if (Camera is null || GetComponent<SpriteRenderer>() is not { } disc || Camera.ScreenSize == screen)
            return;
        screen = Camera.ScreenSize;
        var view = Camera.ViewRect;
        var free = new Rect(view.X + (view.Width * PagesShare), view.Y, view.Width * (1f - PagesShare), view.Height);
        var diameter = disc.Size.X;
        var scale = MathF.Min(free.Width, free.Height) * 0.9f / diameter;
        Owner.LocalScale = new Vector2(scale);
        Owner.WorldPosition = free.Center;
    }
}

using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.World;

namespace Tessara.Game.Scenes.Menu;

/// <summary>Keeps the menu's ring in the part of the view beside the pages and below the banner, as large as that part allows.</summary>
public sealed class MenuRingPlacement : Component
{
    private Vector2 screen;

    public Camera2D? Camera { get; set; }

    /// <summary>Canvas units, from the left, that the pages take.</summary>
    public float PagesWidth { get; set; } = 880f;

    /// <summary>Canvas units, from the top, that the banner takes.</summary>
    public float TopHeight { get; set; }

    protected override void LateUpdate()
    {
        if (Camera is null || GetComponent<SpriteRenderer>() is not { } disc || Camera.ScreenSize == screen)
            return;
        screen = Camera.ScreenSize;
        var canvas = Host.Ui.CanvasSize;
        var pagesShare = Math.Clamp(PagesWidth / canvas.X, 0f, 0.9f);
        var topShare = Math.Clamp(TopHeight / canvas.Y, 0f, 0.5f);
        var view = Camera.ViewRect;
        var free = new Rect(view.X + (view.Width * pagesShare), view.Y, view.Width * (1f - pagesShare), view.Height * (1f - topShare));
        var diameter = disc.Size.X;
        var scale = MathF.Min(free.Width, free.Height) * 0.92f / diameter;
        Owner.LocalScale = new Vector2(scale);
        Owner.WorldPosition = free.Center;
    }
}

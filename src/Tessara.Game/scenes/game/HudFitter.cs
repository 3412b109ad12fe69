using System.Numerics;
using Tessara.Engine;

namespace Tessara.Scenes;

/// <summary>
/// Keeps the seats' panels in the room the ring leaves free on the screen: in a wide window one panel in each
/// side band, in a tall one a panel above and a panel below; each panel shrinks when its band is too small.
/// </summary>
public sealed class HudFitter : Component
{
    private Vector2 lastCanvas;
    private Vector2 lastCenter;
    private float lastRadius;

    public Camera2D? Camera { get; set; }

    /// <summary>The ring's round picture, which the camera keeps in view.</summary>
    public SpriteRenderer? Ring { get; set; }

    /// <summary>The first seat's panel (left or top) and the second's (right or bottom).</summary>
    public UiRect? First { get; set; }

    public UiRect? Second { get; set; }

    /// <summary>The room kept between a panel and the ring or the screen's edge, in canvas units.</summary>
    public float Margin { get; set; } = 28f;

    /// <summary>The panels never shrink below this share of their size.</summary>
    public float MinimumScale { get; set; } = 0.45f;

    protected override void LateUpdate()
    {
        if (Camera is null || Ring is null || First is null || Second is null)
            return;
        var ui = Host.Ui;
        var canvas = ui.CanvasSize;
        var center = ui.ScreenToCanvas(Camera.WorldToScreen(Ring.Owner.WorldPosition));
        var radius = Ring.Size.X / 2f * Ring.Owner.WorldScale.X * Camera.PixelsPerUnit / ui.ScaleFactor;
        if (canvas == lastCanvas && center == lastCenter && radius == lastRadius)
            return;
        lastCanvas = canvas;
        lastCenter = center;
        lastRadius = radius;
        if (canvas.X >= canvas.Y)
        {
            Fit(First, new Rect(0f, 0f, center.X - radius, canvas.Y));
            Fit(Second, new Rect(center.X + radius, 0f, canvas.X - (center.X + radius), canvas.Y));
        }
        else
        {
            Fit(First, new Rect(0f, 0f, canvas.X, center.Y - radius));
            Fit(Second, new Rect(0f, center.Y + radius, canvas.X, canvas.Y - (center.Y + radius)));
        }
    }

    /// <summary>Centres the panel in a band, at the largest scale up to 1 that leaves the margin all round.</summary>
    private void Fit(UiRect panel, Rect band)
    {
        var size = panel.SizeDelta;
        var room = new Vector2(band.Width - (2f * Margin), band.Height - (2f * Margin));
        var scale = Math.Clamp(MathF.Min(room.X / size.X, room.Y / size.Y), MinimumScale, 1f);
        panel.Owner.LocalScale = new Vector2(scale);
        panel.Place(Vector2.Zero, size, band.Center, new Vector2(0.5f, 0.5f));
    }
}

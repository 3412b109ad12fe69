using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Ui;
using Tessara.Engine.World;

namespace Tessara.Game.Scenes.Game;

/// <summary>
/// Lays out the match for the window as it is now, whatever sizes it had before: the ring and the two seats'
/// panels. In a wide window a panel stands in each side band; where that would leave the ring small (a tall or
/// nearly square window) both panels stand side by side below the ring. Panels are never scaled so small that
/// their smallest text falls under <see cref="ReadablePixels"/>; the ring takes the room that is left, centred in it.
/// </summary>
public sealed class HudFitter : Component
{
    private Vector2 lastScreen;
    private float appliedSize;
    private Vector2 appliedPosition;

    public Camera2D? Camera { get; set; }

    /// <summary>The ring's round picture, which the camera keeps in view.</summary>
    public SpriteRenderer? Ring { get; set; }

    /// <summary>The first seat's panel (left, or bottom left) and the second's (right, or bottom right).</summary>
    public UiRect? First { get; set; }

    public UiRect? Second { get; set; }

    /// <summary>The room kept between a panel and the ring or the screen's edge, in canvas units.</summary>
    public float Margin { get; set; } = 28f;

    /// <summary>The room kept above and below the ring in a wide window, in canvas units.</summary>
    public float RingMargin { get; set; } = 60f;

    /// <summary>The smallest text size on the panels, in canvas units at scale 1 (scene data).</summary>
    public float SmallestFontSize { get; set; } = 34f;

    /// <summary>No text of a panel is drawn smaller than this many pixels.</summary>
    public float ReadablePixels { get; set; } = 12f;

    /// <summary>Panels below the ring grow up to this scale in a tall window, not further.</summary>
    public float MaximumScale { get; set; } = 1.5f;

    /// <summary>Whether the panels stand below the ring now (else beside it).</summary>
    public bool PanelsBelow { get; private set; }

    /// <summary>The scale the panels have now.</summary>
    public float PanelScale { get; private set; } = 1f;

    /// <summary>The ring's diameter on the screen now, in canvas units.</summary>
    public float RingDiameter { get; private set; }

    protected override void LateUpdate()
    {
        if (Camera is null || Ring is null || First is null || Second is null)
            return;
        var screen = Camera.ScreenSize;
        // Anything else that moved the camera (the fitting after a turn of the screen) is overruled at once.
        if (screen == lastScreen && Camera.Size == appliedSize && Camera.Owner.WorldPosition == appliedPosition)
            return;
        lastScreen = screen;
        Apply();
    }

    private void Apply()
    {
        var ui = Host.Ui;
        var canvas = ui.CanvasSize;
        var panel = First!.SizeDelta;
        var readable = ReadablePixels / (ui.ScaleFactor * SmallestFontSize);

        // Beside the ring: the ring as high as the window allows, the panels in the bands beside it at most at
        // scale 1, shrinking to make room, and the ring giving way once they would be too small to read.
        var fullRing = canvas.Y - (2f * RingMargin);
        var sideRoom = ((canvas.X - fullRing) / 2f) - (2f * Margin);
        var sideScale = Math.Clamp(MathF.Min(sideRoom / panel.X, (canvas.Y - (2f * Margin)) / panel.Y), readable, MathF.Max(readable, 1f));
        var sideRing = MathF.Min(fullRing, canvas.X - (2f * ((panel.X * sideScale) + (2f * Margin))));
        // Below the ring: the two panels side by side, as large as the width allows up to the maximum.
        var belowScale = MathF.Max(readable, MathF.Min(MaximumScale, (canvas.X - (3f * Margin)) / (2f * panel.X)));
        var belowBand = (panel.Y * belowScale) + (2f * Margin);
        var belowRing = MathF.Min(canvas.X - (2f * Margin), canvas.Y - belowBand - Margin);

        PanelsBelow = belowRing > sideRing;
        if (PanelsBelow)
        {
            PanelScale = belowScale;
            RingDiameter = belowRing;
            var top = canvas.Y - belowBand;
            Place(First, belowScale, new Vector2((canvas.X / 2f) - (Margin / 2f) - (panel.X * belowScale / 2f), top + (belowBand / 2f)));
            Place(Second!, belowScale, new Vector2((canvas.X / 2f) + (Margin / 2f) + (panel.X * belowScale / 2f), top + (belowBand / 2f)));
            FitRing(new Vector2(canvas.X / 2f, (top + Margin) / 2f));
        }
        else
        {
            PanelScale = sideScale;
            RingDiameter = sideRing;
            var band = (panel.X * sideScale) + (2f * Margin);
            Place(First, sideScale, new Vector2(band / 2f, canvas.Y / 2f));
            Place(Second!, sideScale, new Vector2(canvas.X - (band / 2f), canvas.Y / 2f));
            FitRing(canvas / 2f);
        }
    }

    private static void Place(UiRect panel, float scale, Vector2 center)
    {
        panel.Owner.LocalScale = new Vector2(scale);
        panel.Place(Vector2.Zero, panel.SizeDelta, center, new Vector2(0.5f, 0.5f));
    }

    /// <summary>Sizes the camera so the ring is <see cref="RingDiameter"/> across, and moves it so the ring's centre lands on <paramref name="canvasCenter"/>.</summary>
    private void FitRing(Vector2 canvasCenter)
    {
        var camera = Camera!;
        var ring = Ring!;
        var worldDiameter = ring.Size.X * ring.Owner.WorldScale.X;
        var ui = Host.Ui;
        var diameterPixels = MathF.Max(1f, RingDiameter * ui.ScaleFactor);
        var screen = camera.ScreenSize;
        camera.Size = worldDiameter * screen.Y / (2f * diameterPixels);
        // With the camera on the ring, the ring's centre is the screen's centre; shift by what separates the two.
        var ringCenter = ring.Owner.WorldPosition;
        camera.Owner.WorldPosition = ringCenter;
        var offset = camera.ScreenToWorld(screen / 2f) - camera.ScreenToWorld(ui.CanvasToScreen(canvasCenter));
        camera.Owner.WorldPosition = ringCenter + offset;
        appliedSize = camera.Size;
        appliedPosition = camera.Owner.WorldPosition;
    }
}

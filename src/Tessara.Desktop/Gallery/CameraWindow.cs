using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;
using Tessara.Engine.World;

namespace Tessara.Desktop.Gallery;

/// <summary>
/// Points its camera so that <see cref="WorldBounds"/> appears inside a UI rectangle, whatever the window's size:
/// the world draws over the whole screen under the UI, and the card over it is see-through.
/// </summary>
internal sealed class CameraWindow : Component
{
    public UiRect? Window { get; set; }

    public Rect WorldBounds { get; set; } = new(-1, -1, 2, 2);

    protected override void LateUpdate()
    {
        if (Window is null || GetComponent<Camera2D>() is not { } camera || WorldBounds.Width <= 0 || WorldBounds.Height <= 0)
            return;
        var ui = Host.Ui;
        var rect = Window.CanvasRect;
        var min = ui.CanvasToScreen(rect.Position);
        var size = ui.CanvasToScreen(rect.Size);
        if (size.X <= 1 || size.Y <= 1)
            return;
        var screen = Vector2.Max(Host.ScreenSize, Vector2.One);
        var pixelsPerUnit = MathF.Min(size.X / WorldBounds.Width, size.Y / WorldBounds.Height);
        camera.Size = screen.Y / (2f * pixelsPerUnit);
        // The world point at the screen's centre, such that the bounds' centre lands on the rectangle's centre.
        var offset = (min + (size / 2f)) - (screen / 2f);
        Owner.LocalPosition = WorldBounds.Center - new Vector2(offset.X, -offset.Y) / pixelsPerUnit;
    }
}

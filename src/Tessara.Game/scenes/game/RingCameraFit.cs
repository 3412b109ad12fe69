using Tessara.Engine;

namespace Tessara.Scenes;

/// <summary>Fits the camera so that the ring picture's bounding diagonal spans one viewport unit, at the start and after a resize.</summary>
public sealed class RingCameraFit : Component
{
    private System.Numerics.Vector2 screen;

    public SpriteRenderer? Ring { get; set; }

    protected override void LateUpdate()
    {
        if (Ring is null || GetComponent<Camera2D>() is not { } camera || camera.ScreenSize == screen)
            return;
        screen = camera.ScreenSize;
        var bounds = Ring.Bounds;
        var a = camera.WorldToViewport(bounds.Position);
        var b = camera.WorldToViewport(bounds.Position + bounds.Size);
        camera.Size *= System.Numerics.Vector2.Distance(a, b);
        Owner.WorldPosition = Ring.Owner.WorldPosition;
    }
}

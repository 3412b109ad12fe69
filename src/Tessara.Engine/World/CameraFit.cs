using Tessara.Engine.Mathematics;

namespace Tessara.Engine.World;

/// <summary>Fits a camera to a world rectangle in whatever aspect the screen has now.</summary>
public static class CameraFit
{
    /// <summary>
    /// The camera size at which <paramref name="worldBounds"/>, grown by <paramref name="margin"/> world units on each
    /// side, just fits the view at <paramref name="aspect"/>: height-bound in landscape, width-bound when tall and narrow.
    /// </summary>
    public static float RequiredSize(Rect worldBounds, float aspect, float margin = 0f)
    {
        if (!(aspect > 0f))
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "The aspect must be a positive number.");
        var halfHeight = (worldBounds.Height / 2f) + margin;
        var halfWidth = (worldBounds.Width / 2f) + margin;
        var required = MathF.Max(halfHeight, halfWidth / aspect);
        if (!(required > 0f) || float.IsInfinity(required))
            throw new ArgumentException("The bounds to fit have no size.", nameof(worldBounds));
        return required;
    }

    /// <summary>
    /// Sets the camera's size so the bounds (plus the margin) fill the view, and with <paramref name="center"/>
    /// moves the camera's object onto the bounds' centre. Returns the new size.
    /// </summary>
    public static float FitBounds(Camera2D camera, Rect worldBounds, float margin = 0f, bool center = true)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var size = RequiredSize(worldBounds, camera.Aspect, margin);
        camera.Size = size;
        if (center)
            camera.Owner.WorldPosition = worldBounds.Center;
        return size;
    }
}

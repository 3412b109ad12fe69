using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Routines;
using Tessara.Engine.World;

namespace Tessara;

/// <summary>
/// Fits the scene's camera to the ring picture round the board: the ring's bounding diagonal spans one viewport
/// unit, centred. Each fitting scales from the camera's present size, so the scene sets the starting size.
/// </summary>
public sealed class CameraManager : Component
{
    /// <summary>The camera's depth in the authoring tools; the 2D world has no depth, so it is kept for reference only.</summary>
    public const float zPosition = -10f;

    private Camera2D? camera;
    private float cameraAspectRatio;

    /// <summary>The camera on the same object.</summary>
    public Camera2D Camera => camera ??= Owner.GetComponent<Camera2D>()
        ?? throw new InvalidOperationException($"'{Owner}' has no camera.");

    public float CameraAspectRatio => cameraAspectRatio;

    /// <summary>Fits the camera to <paramref name="rulesSpriteRenderer"/>; <paramref name="cameraOffset"/> is not used.</summary>
    public void AdjustCamera(SpriteRenderer rulesSpriteRenderer, Vector2 cameraOffset = default)
    {
        ArgumentNullException.ThrowIfNull(rulesSpriteRenderer);
        _ = cameraOffset;
        var bounds = rulesSpriteRenderer.Bounds;
        var min = Camera.WorldToViewport(new Vector2(bounds.X, bounds.Y));
        var max = Camera.WorldToViewport(new Vector2(bounds.XMax, bounds.YMax));
        AdjustOrthographicSize(min, max);
        Camera.Owner.WorldPosition = rulesSpriteRenderer.Owner.WorldPosition;
    }

    /// <summary>Scales the camera's size by the distance between two viewport points.</summary>
    public void AdjustOrthographicSize(Vector2 minPoint, Vector2 maxPoint)
    {
        var distance = Vector2.Distance(minPoint, maxPoint);
        if (!(distance > 0f) || float.IsInfinity(distance))
        {
            Log.Error("<color=red>The ring picture has no size; the camera keeps its size</color>");
            return;
        }
        Camera.Size *= distance;
    }

    /// <summary>Refits after a turn of the screen, once the new screen size has settled (a routine).</summary>
    public IEnumerator AdjustCameraOnOrientationChanged(SpriteRenderer rulesSpriteRenderer, Vector2 cameraOffset, DeviceOrientationState state)
    {
        _ = state;
        yield return Wait.EndOfFrame;
        yield return null;
        yield return Wait.EndOfFrame;
        ResetAspect();
        yield return Wait.EndOfFrame;
        yield return null;
        yield return null;
        yield return Wait.EndOfFrame;
        AdjustCamera(rulesSpriteRenderer, cameraOffset);
    }

    /// <summary>The camera takes the screen's aspect again.</summary>
    public void ResetAspect() => Camera.ResetAspect();

    protected override void Awake()
    {
        camera = Owner.GetComponent<Camera2D>();
        if (camera is null)
        {
            Log.Error($"<color=red>'{Owner}' has no camera to fit</color>");
            return;
        }
        cameraAspectRatio = camera.Aspect;
        Log.Info("Camera aspect ratio: " + cameraAspectRatio.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnCopiedFromTemplate(TemplateCopyMap map) => camera = null;
}

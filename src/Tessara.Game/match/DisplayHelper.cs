using System.Collections;
using Tessara.Engine;

namespace Tessara;

public enum DeviceOrientationState
{
    NotDefined = 0,
    Portrait = 1,
    Landscape = 2,
}

/// <summary>
/// Watches the screen's orientation (on the desktop: whether the window is wider than high) and announces each
/// change one frame after it is seen, once per change.
/// </summary>
public sealed class DisplayHelper : Component
{
    private static DeviceOrientationState currentOrientation = DeviceOrientationState.Landscape;

    /// <summary>The orientation last seen; landscape until a change is seen.</summary>
    public static DeviceOrientationState CurrentOrientation => currentOrientation;

    public static event Action<DeviceOrientationState>? DeviceOrientationChanged;

    protected override void Update()
    {
        var state = Host.Platform.Orientation.IsLandscape ? DeviceOrientationState.Landscape : DeviceOrientationState.Portrait;
        if (state == currentOrientation)
            return;
        currentOrientation = state;
        StartRoutine(AnnounceNextFrame(state));
    }

    private static IEnumerator AnnounceNextFrame(DeviceOrientationState state)
    {
        yield return null;
        DeviceOrientationChanged?.Invoke(state);
    }

    /// <summary>Back to the orientation of a fresh process (tests).</summary>
    internal static void ResetForTests() => currentOrientation = DeviceOrientationState.Landscape;
}

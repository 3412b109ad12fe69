using System.Collections;
using Tessara.Engine.Core;
using Tessara.Game;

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
    /// <summary>The orientation last seen in the running game; landscape until a change is seen.</summary>
    public static DeviceOrientationState CurrentOrientation => RunningGame.Current.Orientation;

    /// <summary>Raised one frame after a change of orientation is seen, with the new orientation.</summary>
    public static event Action<DeviceOrientationState>? DeviceOrientationChanged
    {
        add => RunningGame.Current.Events.DeviceOrientationChanged += value;
        remove => RunningGame.Current.Events.DeviceOrientationChanged -= value;
    }

    protected override void Update()
    {
        var state = Host.Platform.Orientation.IsLandscape ? DeviceOrientationState.Landscape : DeviceOrientationState.Portrait;
        var game = RunningGame.Of(Host);
        if (state == game.Orientation)
            return;
        game.Orientation = state;
        StartRoutine(AnnounceNextFrame(state));
    }

    private static IEnumerator AnnounceNextFrame(DeviceOrientationState state)
    {
        yield return null;
        RunningGame.Current.Events.RaiseDeviceOrientationChanged(state);
    }
}

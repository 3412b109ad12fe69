using Tessara.Engine.Core;
using Tessara.Engine.Ui.Effects;

namespace Tessara;

/// <summary>Moves a gradient with the local hour each time it is shown: further in the evening and before dawn.</summary>
public sealed class TimeGradientController : Component
{
    public const float multiplyValue = 0.113f;

    /// <summary>The gradient on the interface element; set in the scene.</summary>
    public UiGradient? gradient;

    /// <summary>Where the local time is read; the system's clock unless a test sets another.</summary>
    public TimeProvider clock = TimeProvider.System;

    protected override void OnEnable()
    {
        if (gradient is null)
            return;
        var hour = clock.GetLocalNow().Hour;
        if (hour > 17)
            gradient.Offset = (hour - 17) * multiplyValue;
        else if (hour <= 6)
            gradient.Offset = (7 - hour) * multiplyValue;
    }
}

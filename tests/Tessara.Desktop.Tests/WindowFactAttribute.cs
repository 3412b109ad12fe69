using Tessara.Engine.Raylib;

namespace Tessara.Desktop.Tests;

/// <summary>
/// A test that opens a real window. Without a display it is reported as skipped, with the reason, so that a green
/// run on a machine without one cannot be taken for a checked window. CI runs these under xvfb-run.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (NoDisplayReason() is { } reason)
            Skip = reason;
    }

    /// <summary>Why window tests cannot run here, or null when a display answers.</summary>
    internal static string? NoDisplayReason() =>
        DisplayCheck.HasDisplay(out var reason)
            ? null
            : $"No display ({reason}): run the tests under xvfb-run to include the window tests.";
}

using System.Globalization;

namespace Tessara;

/// <summary>
/// The text of a seat's clock: whole minutes and seconds, "05:07", "12:00". The texts of the first hundred minutes
/// are made once and reused, so a running clock allocates nothing.
/// </summary>
public static class ClockText
{
    private const int CachedSeconds = 100 * 60;
    private static readonly string?[] Cache = new string?[CachedSeconds];

    /// <summary>The text for <paramref name="secondsRemaining"/>, truncated to whole seconds; time below zero shows as "00:00".</summary>
    public static string Format(float secondsRemaining)
    {
        var t = float.IsNaN(secondsRemaining) ? 0 : (int)Math.Clamp(secondsRemaining, 0f, int.MaxValue);
        if (t < CachedSeconds)
            return Cache[t] ??= Build(t);
        return Build(t);
    }

    private static string Build(int t)
    {
        var minutes = t / 60;
        var seconds = t % 60;
        var minutesText = minutes.ToString(CultureInfo.InvariantCulture);
        var secondsText = seconds.ToString(CultureInfo.InvariantCulture);
        return (t >= 600 ? minutesText : "0" + minutesText) + ":" + (seconds <= 9 ? "0" + secondsText : secondsText);
    }
}

using System.Globalization;

namespace Tessara;

/// <summary>
/// The text of a seat's clock: whole minutes and seconds, "05:07", "12:00". The texts of the first hundred minutes
/// are made once and reused; <see cref="Prepare"/> makes those a clock will count down through ahead of time, so a
/// running clock allocates nothing when it shows a new second.
/// </summary>
public static class ClockText
{
    private const int CachedSeconds = 100 * 60;
    private static readonly string?[] Cache = new string?[CachedSeconds];

    /// <summary>The text for <paramref name="secondsRemaining"/>, truncated to whole seconds; time below zero shows as "00:00".</summary>
    public static string Format(float secondsRemaining)
    {
        var t = WholeSeconds(secondsRemaining);
        if (t < CachedSeconds)
            return Cache[t] ??= Build(t);
        return Build(t);
    }

    /// <summary>Makes the texts from "00:00" up to <paramref name="secondsRemaining"/> (within the first hundred minutes).</summary>
    public static void Prepare(float secondsRemaining)
    {
        var last = Math.Min(WholeSeconds(secondsRemaining), CachedSeconds - 1);
        for (var t = 0; t <= last; t++)
            Cache[t] ??= Build(t);
    }

    private static int WholeSeconds(float secondsRemaining) =>
        float.IsNaN(secondsRemaining) ? 0 : (int)Math.Clamp(secondsRemaining, 0f, int.MaxValue);

    /// <summary>Minutes with at least two digits, a colon, seconds with two.</summary>
    private static string Build(int t)
    {
        var minutes = t / 60;
        var seconds = t % 60;
        var minuteDigits = Math.Max(2, minutes.ToString(CultureInfo.InvariantCulture).Length);
        return string.Create(minuteDigits + 3, (minutes, seconds, minuteDigits), static (span, v) =>
        {
            v.minutes.TryFormat(span[..v.minuteDigits], out _, "D2", CultureInfo.InvariantCulture);
            span[v.minuteDigits] = ':';
            v.seconds.TryFormat(span[(v.minuteDigits + 1)..], out _, "D2", CultureInfo.InvariantCulture);
        });
    }
}

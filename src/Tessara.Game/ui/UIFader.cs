using System.Collections;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Routines;
using Tessara.Engine.Ui;

namespace Tessara.Game.Ui;

/// <summary>
/// Fades a group of interface elements in and out by its shared opacity. A new fade takes over from the one
/// running, starting from the opacity of the moment, so fades never fight over the group.
/// </summary>
public sealed class UIFader : Component
{
    /// <summary>Seconds <see cref="Flash"/> keeps the group fully shown before fading it out.</summary>
    public const float FlashHoldSeconds = 0.5f;

    private Routine? fade;

    /// <summary>The group whose opacity is faded.</summary>
    public OpacityGroup? UiElement { get; set; }

    /// <summary>Seconds a fade in lasts.</summary>
    public float SpeedIn { get; set; } = 0.5f;

    /// <summary>Seconds a fade out lasts.</summary>
    public float SpeedOut { get; set; } = 0.5f;

    /// <summary>True while a fade of this fader runs.</summary>
    public bool IsFading => fade is { IsRunning: true };

    /// <summary>Fades the group from its present opacity to fully shown.</summary>
    public void FadeIn() => StartFade(1f, SpeedIn);

    /// <summary>Fades the group from its present opacity to hidden.</summary>
    public void FadeOut() => StartFade(0f, SpeedOut);

    /// <summary>
    /// Shows the group for a moment: stops this fader's fades, fades in, holds, fades out. It is a routine for the
    /// caller to run on its own component; only the fades run on the fader.
    /// </summary>
    public IEnumerator Flash()
    {
        StopFade();
        FadeIn();
        yield return Wait.Seconds(FlashHoldSeconds);
        FadeOut();
    }

    /// <summary>
    /// Blends the group's opacity from <paramref name="start"/> to <paramref name="end"/> over
    /// <paramref name="lerpTime"/> seconds of the frame clock: once at once, then at every fixed tick, until done.
    /// </summary>
    public IEnumerator FadeCanvasGroup(OpacityGroup group, float start, float end, float lerpTime)
    {
        ArgumentNullException.ThrowIfNull(group);
        var startTime = Time.TimeAsDouble;
        while (true)
        {
            var t = lerpTime > 0f ? (float)((Time.TimeAsDouble - startTime) / lerpTime) : 1f;
            t = Math.Min(t, 1f);
            group.Alpha = start + ((end - start) * t);
            if (t >= 1f)
                yield break;
            yield return Wait.FixedTick;
        }
    }

    private void StartFade(float end, float seconds)
    {
        if (UiElement is not { } group)
        {
            Log.Warning($"<color=yellow>{this} has no group to fade</color>");
            return;
        }
        if (IsDestroyed)
            return;
        if (Owner.Scene is not { IsLive: true } || !Owner.ActiveInHierarchy)
        {
            // Nothing runs on an inactive object: the group simply takes its final opacity.
            StopFade();
            group.Alpha = end;
            return;
        }
        StopFade();
        fade = StartRoutine(FadeCanvasGroup(group, group.Alpha, end, seconds));
    }

    private void StopFade()
    {
        fade?.Stop();
        fade = null;
    }
}

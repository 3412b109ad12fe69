using System.Numerics;
using Tessara.Engine.Core;

namespace Tessara.Engine.Animation;

/// <summary>
/// A short positional shake of its object that dies away, added to wherever the object is (a UI object's anchored
/// position). When it ends, is stopped or is disabled, the object is back where it would be without it. With
/// <see cref="ShakesOnVibration"/> it answers the platform's vibration requests, which is how a device without a
/// motor shows them.
/// </summary>
public sealed class ShakeEffect : Component
{
    private float elapsed;
    private float length;
    private float strength;
    private Vector2 appliedOffset;
    private Action? vibrationHandler;

    /// <summary>Seconds a shake lasts when no length is given.</summary>
    public float Duration { get; set; } = 0.3f;

    /// <summary>The largest offset at the start, in the object's position units.</summary>
    public float Amplitude { get; set; } = 0.15f;

    /// <summary>Swings per second.</summary>
    public float Frequency { get; set; } = 24f;

    public bool IsShaking { get; private set; }

    /// <summary>Shakes whenever the platform is asked to vibrate, while this effect is enabled.</summary>
    public bool ShakesOnVibration { get; set; }

    public void Shake() => Shake(Duration, Amplitude);

    /// <summary>Starts (or restarts) a shake; on an inactive object it does nothing.</summary>
    public void Shake(float duration, float amplitude)
    {
        if (!IsActiveAndEnabled || !(duration > 0f))
            return;
        elapsed = 0f;
        length = duration;
        strength = amplitude;
        IsShaking = true;
    }

    public void Stop()
    {
        if (!IsShaking)
            return;
        IsShaking = false;
        SetOffset(Vector2.Zero);
    }

    protected internal override void LateUpdate()
    {
        if (!IsShaking)
            return;
        elapsed += Time.DeltaTime;
        if (elapsed >= length)
        {
            Stop();
            return;
        }
        var fade = 1f - (elapsed / length);
        var phase = 2f * MathF.PI * Frequency * elapsed;
        // Two swings at unrelated rates give an irregular but repeatable path.
        var offset = new Vector2(MathF.Sin(phase), MathF.Sin((phase * 1.31f) + 0.7f)) * (strength * fade);
        SetOffset(offset);
    }

    protected internal override void OnEnable()
    {
        vibrationHandler = OnVibrated;
        Host.Platform.Vibration.Vibrated += vibrationHandler;
    }

    protected internal override void OnDisable()
    {
        if (vibrationHandler is not null)
            Host.Platform.Vibration.Vibrated -= vibrationHandler;
        vibrationHandler = null;
        Stop();
    }

    protected internal override void OnCopiedFromTemplate(TemplateCopyMap map) => vibrationHandler = null;

    private void OnVibrated()
    {
        if (ShakesOnVibration)
            Shake();
    }

    private void SetOffset(Vector2 offset)
    {
        PositionAccess.Set(Owner, PositionAccess.Get(Owner) - appliedOffset + offset);
        appliedOffset = offset;
    }
}

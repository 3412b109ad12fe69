using System.Numerics;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Animation;

/// <summary>
/// A short keyed animation of an object: scale factors (times the scale it had when the clip began), position and
/// rotation offsets (added to wherever the object is), and the tint of its sprite or UI element. Each key's ease
/// shapes the segment that ends at it. Clips hold no state of a playback and can be shared between animators.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Keyframe<Vector2>> scale = [];
    private readonly List<Keyframe<Vector2>> position = [];
    private readonly List<Keyframe<float>> rotation = [];
    private readonly List<Keyframe<Color>> color = [];

    public AnimationClip(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The time of the last key of any track, in seconds.</summary>
    public float Duration { get; private set; }

    public bool AnimatesScale => scale.Count > 0;

    public bool AnimatesPosition => position.Count > 0;

    public bool AnimatesRotation => rotation.Count > 0;

    public bool AnimatesColor => color.Count > 0;

    /// <summary>The scale pulse used for score bumps: 1, up to <paramref name="peak"/> halfway, back to 1.</summary>
    public static AnimationClip Bump(float peak = 1.25f, float duration = 0.3f, string name = "Bump") =>
        new AnimationClip(name)
            .ScaleKey(0f, 1f)
            .ScaleKey(duration / 2f, peak, Ease.OutQuad)
            .ScaleKey(duration, 1f, Ease.InQuad);

    public AnimationClip ScaleKey(float time, float factor, Ease ease = Ease.Linear) => ScaleKey(time, new Vector2(factor), ease);

    public AnimationClip ScaleKey(float time, Vector2 factor, Ease ease = Ease.Linear) => Add(scale, time, factor, ease);

    public AnimationClip PositionKey(float time, Vector2 offset, Ease ease = Ease.Linear) => Add(position, time, offset, ease);

    public AnimationClip RotationKey(float time, float degrees, Ease ease = Ease.Linear) => Add(rotation, time, degrees, ease);

    public AnimationClip ColorKey(float time, Color value, Ease ease = Ease.Linear) => Add(color, time, value, ease);

    internal Vector2 SampleScale(float time) => Sample(scale, time, static (a, b, t) => a + ((b - a) * t));

    internal Vector2 SamplePosition(float time) => Sample(position, time, static (a, b, t) => a + ((b - a) * t));

    internal float SampleRotation(float time) => Sample(rotation, time, static (a, b, t) => a + ((b - a) * t));

    internal Color SampleColor(float time) => Sample(color, time, static (a, b, t) =>
        new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t)));

    private AnimationClip Add<T>(List<Keyframe<T>> track, float time, T value, Ease ease)
    {
        if (!(time >= 0f) || float.IsInfinity(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, "A key's time must be zero or more seconds.");
        var key = new Keyframe<T>(time, value, ease);
        var at = track.Count;
        while (at > 0 && track[at - 1].Time > time)
            at--;
        track.Insert(at, key);
        Duration = MathF.Max(Duration, time);
        return this;
    }

    private static T Sample<T>(List<Keyframe<T>> track, float time, Func<T, T, float, T> lerp)
    {
        if (time <= track[0].Time)
            return track[0].Value;
        for (var i = 1; i < track.Count; i++)
        {
            var next = track[i];
            if (time >= next.Time)
                continue;
            var previous = track[i - 1];
            var span = next.Time - previous.Time;
            var t = span <= 0f ? 1f : (time - previous.Time) / span;
            return lerp(previous.Value, next.Value, Easing.Evaluate(next.Ease, t));
        }
        return track[^1].Value;
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}

/// <summary>A value at a time of a clip; the ease shapes the segment that ends here.</summary>
internal readonly record struct Keyframe<T>(float Time, T Value, Ease Ease);

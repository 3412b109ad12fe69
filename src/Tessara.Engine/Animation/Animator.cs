using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Animation;

/// <summary>
/// Plays clips on its object when named triggers are set. A trigger set during a frame starts its clip after the
/// frame's updates; setting one while a clip plays starts the new clip from its beginning, from the pose the object
/// had before the first. Triggers set while the animator is inactive are dropped, and disabling it puts the object
/// back in that pose. Unknown trigger names log a warning and do nothing.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<TriggerBinding> bindings = [];
    private readonly List<int> pending = [];
    private AnimationClip? current;
    private float time;
    private Vector2 restScale = Vector2.One;
    private Color restColor = Color.White;
    private bool hasColorTarget;
    private Vector2 appliedOffset;
    private float appliedRotation;

    /// <summary>Clip time per second of the frame clock.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clip playing now, or null.</summary>
    public AnimationClip? CurrentClip => current;

    public bool IsPlaying => current is not null;

    /// <summary>Seconds into the current clip.</summary>
    public float PlaybackTime => time;

    /// <summary>Raised when a clip has played to its end (not when it was cut short).</summary>
    public event Action<AnimationClip>? ClipFinished;

    /// <summary>Binds <paramref name="trigger"/> to <paramref name="clip"/>, replacing an earlier binding of that name.</summary>
    public Animator AddTrigger(string trigger, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        ArgumentNullException.ThrowIfNull(clip);
        var index = IndexOf(trigger);
        if (index >= 0)
            bindings[index] = new TriggerBinding(trigger, clip);
        else
            bindings.Add(new TriggerBinding(trigger, clip));
        return this;
    }

    /// <summary>Binds a trigger named like the clip.</summary>
    public Animator AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return AddTrigger(clip.Name, clip);
    }

    /// <summary>Whether a trigger of this name is bound.</summary>
    public bool HasTrigger(string trigger) => IndexOf(trigger) >= 0;

    /// <summary>Whether the trigger is set and waiting to start its clip.</summary>
    public bool IsTriggerSet(string trigger)
    {
        var index = IndexOf(trigger);
        return index >= 0 && pending.Contains(index);
    }

    public void SetTrigger(string trigger)
    {
        var index = IndexOf(trigger);
        if (index < 0)
        {
            Log.Warning($"Animator on '{Owner}' has no trigger '{trigger}'.");
            return;
        }
        if (!IsActiveAndEnabled)
            return;
        pending.Remove(index);
        pending.Add(index);
    }

    /// <summary>Clears a set trigger before its clip has started.</summary>
    public void ResetTrigger(string trigger)
    {
        var index = IndexOf(trigger);
        if (index < 0)
        {
            Log.Warning($"Animator on '{Owner}' has no trigger '{trigger}'.");
            return;
        }
        pending.Remove(index);
    }

    /// <summary>Starts a clip now, as a trigger would.</summary>
    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Begin(clip);
    }

    /// <summary>Stops the clip and puts the object back in the pose it had before it.</summary>
    public void Stop()
    {
        if (current is null)
            return;
        RestorePose();
        current = null;
    }

    protected internal override void LateUpdate()
    {
        if (pending.Count > 0)
        {
            // The trigger set last wins; the others are used up with it.
            var clip = bindings[pending[^1]].Clip;
            pending.Clear();
            Begin(clip);
            return;
        }
        if (current is not { } clip2)
            return;
        time += Time.DeltaTime * Speed;
        if (time >= clip2.Duration)
        {
            ApplyPose(clip2, clip2.Duration);
            current = null;
            appliedOffset = Vector2.Zero;
            appliedRotation = 0f;
            ClipFinished?.Invoke(clip2);
            return;
        }
        ApplyPose(clip2, time);
    }

    protected internal override void OnEnable() => pending.Clear();

    protected internal override void OnDisable()
    {
        pending.Clear();
        Stop();
    }

    private void Begin(AnimationClip clip)
    {
        if (current is not null)
            RestorePose();
        restScale = Owner.LocalScale;
        hasColorTarget = PositionAccess.TryGetColor(Owner, out restColor);
        appliedOffset = Vector2.Zero;
        appliedRotation = 0f;
        current = clip;
        time = 0f;
        ApplyPose(clip, 0f);
    }

    private void ApplyPose(AnimationClip clip, float at)
    {
        if (clip.AnimatesScale)
            Owner.LocalScale = restScale * clip.SampleScale(at);
        if (clip.AnimatesPosition)
        {
            // Offsets are added to wherever the object is, so game code may move it meanwhile.
            var offset = clip.SamplePosition(at);
            PositionAccess.Set(Owner, PositionAccess.Get(Owner) - appliedOffset + offset);
            appliedOffset = offset;
        }
        if (clip.AnimatesRotation)
        {
            var rotation = clip.SampleRotation(at);
            Owner.LocalRotation += rotation - appliedRotation;
            appliedRotation = rotation;
        }
        if (clip.AnimatesColor && hasColorTarget)
            PositionAccess.SetColor(Owner, clip.SampleColor(at));
    }

    private void RestorePose()
    {
        if (current is not { } clip)
            return;
        if (clip.AnimatesScale)
            Owner.LocalScale = restScale;
        if (clip.AnimatesPosition)
            PositionAccess.Set(Owner, PositionAccess.Get(Owner) - appliedOffset);
        if (clip.AnimatesRotation)
            Owner.LocalRotation -= appliedRotation;
        if (clip.AnimatesColor && hasColorTarget)
            PositionAccess.SetColor(Owner, restColor);
        appliedOffset = Vector2.Zero;
        appliedRotation = 0f;
    }

    private int IndexOf(string trigger)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            if (string.Equals(bindings[i].Trigger, trigger, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    private sealed record TriggerBinding(string Trigger, AnimationClip Clip);
}

using System.Collections;
using Tessara.Engine.Core;
using Tessara.Engine.Routines;

namespace Tessara.Engine.Animation;

/// <summary>
/// A value moving from where it is to a target over a duration, stepped by the frame clock as a routine of the
/// component that started it: it stops when that component is destroyed or its object deactivated. A tween started
/// on an inactive object, or with no duration, ends at once with its final value.
/// </summary>
public abstract class Tween
{
    private readonly Action? onComplete;
    private Routine? routine;

    private protected Tween(Component owner, float duration, Ease ease, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (float.IsNaN(duration))
            throw new ArgumentException("A tween's duration cannot be NaN.", nameof(duration));
        Owner = owner;
        Duration = MathF.Max(duration, 0f);
        Ease = ease;
        this.onComplete = onComplete;
    }

    /// <summary>The component whose routine runs the tween.</summary>
    public Component Owner { get; }

    public float Duration { get; }

    public Ease Ease { get; }

    /// <summary>Seconds of the frame clock the tween has run.</summary>
    public float Elapsed { get; private set; }

    public bool IsRunning => routine is { IsRunning: true };

    /// <summary>True once the final value has been reached (not when stopped early).</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>The routine running the tween (null once it ended at once); a routine can yield it to wait for the end.</summary>
    public Routine? Routine => routine;

    /// <summary>Stops where it is, without the completion callback.</summary>
    public void Stop() => routine?.Stop();

    /// <summary>Jumps to the final value and runs the completion callback.</summary>
    public void Complete()
    {
        if (IsCompleted)
            return;
        routine?.Stop();
        Finish();
    }

    /// <summary>Reads the start value.</summary>
    private protected abstract void Begin();

    /// <summary>Sets the value at eased progress <paramref name="t"/> (1 is exactly the target).</summary>
    private protected abstract void Apply(float t);

    internal Tween Run()
    {
        Begin();
        var live = Owner is { IsDestroyed: false, Owner: { ActiveInHierarchy: true, Scene.IsLive: true } };
        if (Duration <= 0f || !live)
        {
            Finish();
            return this;
        }
        Apply(0f);
        routine = Owner.StartRoutine(new Runner(this));
        return this;
    }

    private bool Step()
    {
        Elapsed += Owner.Time.DeltaTime;
        if (Elapsed >= Duration)
        {
            Finish();
            return false;
        }
        Apply(Easing.Evaluate(Ease, Elapsed / Duration));
        return true;
    }

    private void Finish()
    {
        Elapsed = Duration;
        Apply(1f);
        IsCompleted = true;
        onComplete?.Invoke();
    }

    /// <summary>Steps the tween once per frame; the first call is the start and only waits.</summary>
    private sealed class Runner(Tween tween) : IEnumerator
    {
        private bool started;

        public object? Current => null;

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                return true;
            }
            return tween.Step();
        }

        public void Reset() => throw new NotSupportedException();
    }
}

namespace Tessara.Engine.Timing;

/// <summary>The frame clock. It advances only when the host steps a frame, so tests control it.</summary>
public sealed class GameTime
{
    /// <summary>Seconds between fixed ticks.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>The most frame time turned into fixed ticks in one frame, so a stall does not snowball.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float frameDeltaTime;

    /// <summary>Seconds the last frame took; inside a fixed tick, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDeltaTime;

    /// <summary>Seconds since the host started, as of the start of this frame.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    /// <summary>Frames stepped so far, counting the current one.</summary>
    public int FrameCount { get; private set; }

    private float fixedDeltaTime = DefaultFixedDeltaTime;

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            // A step of zero would tick forever.
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            fixedDeltaTime = value;
        }
    }

    /// <summary>True while fixed ticks run; <see cref="DeltaTime"/> then equals <see cref="FixedDeltaTime"/>.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator { get; set; }

    internal void Advance(float deltaSeconds)
    {
        if (deltaSeconds < 0 || !float.IsFinite(deltaSeconds))
            deltaSeconds = 0;
        frameDeltaTime = deltaSeconds;
        TimeAsDouble += deltaSeconds;
        FrameCount++;
        FixedAccumulator += Math.Min(deltaSeconds, MaximumDeltaTime);
    }
}

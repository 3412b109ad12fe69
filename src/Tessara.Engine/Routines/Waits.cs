namespace Tessara.Engine.Routines;

/// <summary>Something a routine can yield to pause. Yielding null waits one frame.</summary>
public abstract class RoutineWait
{
    private protected RoutineWait() { }
}

/// <summary>Resumes the routine once the frame clock has advanced by the given seconds.</summary>
public sealed class WaitForSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the routine after the frame has been drawn, before objects are destroyed.</summary>
public sealed class WaitForEndOfFrame : RoutineWait
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes the routine after the next fixed tick.</summary>
public sealed class WaitForFixedTick : RoutineWait
{
    public static readonly WaitForFixedTick Instance = new();
}

/// <summary>Resumes the routine on the first frame on which the condition holds (checked after the frame's updates).</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes the routine on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Short names for the waits a routine yields.</summary>
public static class Wait
{
    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;

    public static WaitForFixedTick FixedTick => WaitForFixedTick.Instance;

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);

    /// <summary>Yielded by a routine: waits one frame (the same as yielding null).</summary>
    public static object? Frame => null;
}

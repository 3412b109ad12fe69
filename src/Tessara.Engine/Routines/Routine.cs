using System.Collections;
using Tessara.Engine.Core;

namespace Tessara.Engine.Routines;

/// <summary>A running routine: an iterator that yields waits, resumed by the frame loop on the main thread.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal WaitKind Kind { get; private set; }

    internal double ResumeAt { get; private set; }

    internal object? WaitObject { get; private set; }

    /// <summary>The frame on which the current wait began; per-frame waits resume on a later frame.</summary>
    internal int WaitFrame { get; private set; }

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        stack.Clear();
        WaitObject = null;
        Owner.RoutinesInternal?.Remove(this);
    }

    /// <summary>
    /// Frame times are sums of single-precision frame lengths, so a wait that should end exactly on a frame can
    /// miss it by a rounding error; this slack, far shorter than any frame, keeps it from running one frame late.
    /// </summary>
    private const double SecondsSlack = 1e-5;

    /// <summary>Whether the routine's wait is over in the given phase. A failing condition is reported and stops the routine.</summary>
    internal bool IsReady(WaitKind phase, double now, int frame, EngineHost host)
    {
        if (!IsRunning)
            return false;
        if (phase == WaitKind.Frame && frame <= WaitFrame)
            return false;
        switch (Kind)
        {
            case WaitKind.Frame:
                return phase == WaitKind.Frame;
            case WaitKind.Seconds:
                return phase == WaitKind.Frame && now >= ResumeAt - SecondsSlack;
            case WaitKind.Condition:
                return phase == WaitKind.Frame && CheckCondition(((WaitUntil)WaitObject!).Condition, expected: true, host);
            case WaitKind.WhileCondition:
                return phase == WaitKind.Frame && CheckCondition(((WaitWhile)WaitObject!).Condition, expected: false, host);
            case WaitKind.Routine:
                return phase == WaitKind.Frame && !((Routine)WaitObject!).IsRunning;
            case WaitKind.EndOfFrame:
                return phase == WaitKind.EndOfFrame;
            case WaitKind.FixedTick:
                return phase == WaitKind.FixedTick;
            default:
                return false;
        }
    }

    private bool CheckCondition(Func<bool> condition, bool expected, EngineHost host)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            host.ReportException(e, Owner, "routine condition");
            Stop();
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait. Returns false when it has ended.</summary>
    internal bool Advance(double now, EngineHost host)
    {
        WaitFrame = host.Time.FrameCount;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                host.ReportException(e, Owner, "routine");
                Stop();
                return false;
            }
            if (!IsRunning)
                return false;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            if (SetWait(top.Current, now))
                return true;
        }
        Stop();
        return false;
    }

    private bool SetWait(object? current, double now)
    {
        WaitObject = current;
        switch (current)
        {
            case null:
                Kind = WaitKind.Frame;
                return true;
            case WaitForSeconds s:
                Kind = WaitKind.Seconds;
                ResumeAt = now + s.Seconds;
                return true;
            case WaitForEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                return true;
            case WaitForFixedTick:
                Kind = WaitKind.FixedTick;
                return true;
            case WaitUntil:
                Kind = WaitKind.Condition;
                return true;
            case WaitWhile:
                Kind = WaitKind.WhileCondition;
                return true;
            case Routine:
                Kind = WaitKind.Routine;
                return true;
            case IEnumerator nested:
                // A nested iterator runs as part of this routine, then the outer one continues.
                stack.Push(nested);
                WaitObject = null;
                return false;
            default:
                // Any other value waits one frame, as a plain yield does.
                Kind = WaitKind.Frame;
                return true;
        }
    }
}

internal enum WaitKind
{
    Frame,
    Seconds,
    Condition,
    WhileCondition,
    Routine,
    EndOfFrame,
    FixedTick,
}

using System.Collections;
using Tessara.Engine.Core;

namespace Tessara.Engine.Routines;

/// <summary>Keeps every running routine and resumes them in the phase their wait names.</summary>
public sealed class RoutineScheduler
{
    private readonly EngineHost host;
    private readonly List<Routine> running = [];

    internal RoutineScheduler(EngineHost host) => this.host = host;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        (owner.RoutinesInternal ??= []).Add(routine);
        // Like a call: the routine runs at once up to its first wait.
        if (routine.Advance(host.Time.TimeAsDouble, host))
            running.Add(routine);
        return routine;
    }

    /// <summary>Resumes the routines whose wait is over in <paramref name="phase"/>; routines started meanwhile wait for the next pass.</summary>
    internal void Resume(WaitKind phase)
    {
        var now = host.Time.TimeAsDouble;
        var frame = host.Time.FrameCount;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsReady(phase, now, frame, host))
                r.Advance(now, host);
        }
        running.RemoveAll(static r => !r.IsRunning);
    }
}

/*
 * Runs a TurnManager in a small headless scene and checks its readings together with the callbacks
 * it made. Create registers scene 1, loads it and returns the host, the clock and a listener that
 * records callbacks in order. Tests then step simulated frames of 0.1 second, so no real time is
 * waited for. Passing an existing host loads the scene again inside the same running game, which
 * keeps state that outlives a scene.
 */
using Tessara.Engine.Hosting;

namespace Tessara.Game.Tests.MatchScene;

/// <summary>The turn clock: turn number and start, remaining time, stop and resume, the once-per-turn time-out.</summary>
public sealed class TurnManagerTests
{
    private sealed class Listener : ITurnManagerCallbacks
    {
        public readonly List<string> Calls = [];

        public void OnTurnBegins(int turn) => Calls.Add("begins " + turn);

        public void OnTurnCompleted(int turn) => Calls.Add("completed " + turn);

        public void OnTurnTimeEnds(int turn) => Calls.Add("time ends " + turn);
    }

    /// <summary>A scene with a clock, in a new game or loaded again in the game of <paramref name="host"/>.</summary>
    private static (HeadlessHost Host, TurnManager Clock, Listener Listener) Create(float duration, HeadlessHost? host = null)
    {
        if (host is null)
        {
            host = new HeadlessHost { FrameSeconds = 0.1f };
            TestGame.Start(host);
        }
        // The scene builder assigns this during loading, so the tuple may only be built after
        // LoadScene and Step.
        TurnManager clock = null!;
        var listener = new Listener();
        host.Host.Scenes.Register(1, "Clock", scene =>
        {
            clock = scene.CreateObject("Clock").AddComponent<TurnManager>();
            clock.TurnDuration = duration;
            clock.TurnManagerListener = listener;
        });
        host.LoadScene(1);
        host.Step();
        return (host, clock, listener);
    }

    [Fact]
    public void Before_the_first_turn_the_clock_never_reports()
    {
        var (host, clock, listener) = Create(0.5f);

        host.StepSeconds(2f);

        Assert.Equal(0, clock.Turn);
        Assert.Empty(listener.Calls);
    }

    [Fact]
    public void A_turn_counts_down_from_its_start_and_its_end_is_reported_once()
    {
        var (host, clock, listener) = Create(1f);

        clock.BeginTurn();
        Assert.Equal((1, 1f), (clock.Turn, clock.RemainingSecondsInTurn));
        host.StepSeconds(0.5f);
        Assert.Equal(0.5f, clock.RemainingSecondsInTurn, 0.01f);
        Assert.False(clock.IsOver);

        // Brings the turn to 2.5 seconds of a 1 second duration, so a report repeated on later
        // frames would show in the list.
        host.StepSeconds(2f);

        Assert.Equal(0f, clock.RemainingSecondsInTurn);
        Assert.Equal(["begins 1", "time ends 1"], listener.Calls);

        clock.BeginTurn();
        host.StepSeconds(1.5f);
        Assert.Equal(["begins 1", "time ends 1", "begins 2", "time ends 2"], listener.Calls);
    }

    [Fact]
    public void A_stopped_clock_keeps_its_remaining_time_until_it_resumes()
    {
        var (host, clock, _) = Create(10f);
        clock.BeginTurn();
        host.StepSeconds(2f);

        clock.Stop();
        var frozen = clock.RemainingSecondsInTurn;
        host.StepSeconds(3f);

        Assert.True(clock.IsStopped);
        Assert.Equal(frozen, clock.RemainingSecondsInTurn);

        clock.Resume();
        Assert.False(clock.IsStopped);
        // The stopped seconds still count against the turn: 10 - 2 - 3 = 5, not 8. Stop freezes
        // the reading, not the deadline.
        Assert.Equal(5f, clock.RemainingSecondsInTurn, 0.01f);
    }

    [Fact]
    public void A_new_scene_clock_runs_even_when_the_last_one_was_left_stopped()
    {
        var (host, clock, _) = Create(10f);
        clock.BeginTurn();
        clock.Stop();

        // Reuses the host without resuming first, so a stop mark left by the old scene would reach
        // this clock.
        var (_, next, _) = Create(10f, host);

        Assert.False(next.IsStopped);
        Assert.Equal(TurnManager.Running, TurnManager.StopMark);
    }
}

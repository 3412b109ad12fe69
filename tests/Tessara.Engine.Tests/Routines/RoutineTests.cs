/*
 * Checks when routines resume, what stops them, and how their failures surface, by running a
 * headless host frame by frame. Setup builds a scene with one Starter, and a test then either
 * gives it a Body to launch from inside an Update or calls StartRoutine itself between steps. The
 * iterators write frame numbers or moments to lists, and the assertions compare those lists with
 * the frames worked out from the frame length. Body has to be set before the first Step, because
 * Starter launches on frame 1 unless StartFrame is changed.
 */
using System.Collections;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Routines;
using Tessara.Engine.Tests.Core;

namespace Tessara.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>Starts <see cref="Body"/> from its Update on frame <see cref="StartFrame"/>.</summary>
    public sealed class Starter : Component
    {
        /// <summary>
        /// Takes the starter itself, so that a body can start further routines on it or read its
        /// Time. While it is null, Update launches nothing.
        /// </summary>
        public Func<Starter, IEnumerator>? Body;
        public int StartFrame = 1;
        /// <summary>
        /// Stays null until the Update of StartFrame has run, so tests read it after stepping.
        /// </summary>
        public Routine? Launched;

        protected internal override void Update()
        {
            // Comparing for equality launches the body on a single frame; a greater-or-equal test
            // would start a new routine on every later frame too.
            if (Body is not null && Time.FrameCount == StartFrame)
                Launched = StartRoutine(Body(this));
        }
    }

    private static (HeadlessHost Host, Starter Starter) Setup(float frameSeconds = 0.05f)
    {
        // The null holds only until the scene callback below runs. Start has to run that callback
        // before it returns, or the tuple would carry the null out to the tests.
        Starter starter = null!;
        var host = TestScenes.Start(scene => starter = scene.CreateObject("Runner").AddComponent<Starter>());
        host.FrameSeconds = frameSeconds;
        return (host, starter);
    }

    /// <summary>Where in the frame the engine is: "N update", "N fixed" or "N end" (after drawing).</summary>
    private static string Moment(HeadlessHost host)
    {
        var time = host.Host.Time;
        // The order of the checks matters. A fixed step is asked for first; after that, the
        // renderer's count of frames equals FrameCount once this frame has been drawn, and is
        // still behind it during Update. In frame 2, one drawn frame means "update" and two mean
        // "end".
        var phase = time.InFixedStep ? "fixed" : host.Renderer.Frames == time.FrameCount ? "end" : "update";
        return $"{time.FrameCount} {phase}";
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>
    /// Ends on the count-th resume: started in frame 1 with a count of 2, it waits in frames 1 and
    /// 2 and finishes in frame 3. With a count of zero it ends without waiting.
    /// </summary>
    private static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
            yield return null;
    }

    /// <summary>
    /// Each row holds a label, a factory for the yielded value and the moment of resumption. The
    /// value comes from a factory because some waits need the running starter, and because nested
    /// routines must start inside frame 1 for their frame counts to hold.
    /// </summary>
    public static TheoryData<string, Func<Starter, object?>, string> Waits => new()
    {
        // Frames last 0.05 s; the routine starts in the Update of frame 1, at 0.05 s.
        { "null", _ => null, "2 update" },
        { "Wait.Frame", _ => Wait.Frame, "2 update" },
        { "any other value", _ => 42, "2 update" },
        { "zero seconds", _ => Wait.Seconds(0), "2 update" },
        { "0.1 s, reached exactly at 0.15 s", _ => Wait.Seconds(0.1f), "3 update" },
        { "0.12 s, first frame at or after 0.17 s", _ => Wait.Seconds(0.12f), "4 update" },
        { "WaitForSeconds 0.2 s", _ => new WaitForSeconds(0.2f), "5 update" },
        { "end of frame", _ => Wait.EndOfFrame, "1 end" },
        { "fixed tick", _ => Wait.FixedTick, "2 fixed" },
        { "until frame 4", s => Wait.Until(() => s.Time.FrameCount >= 4), "4 update" },
        { "while before frame 3", s => Wait.While(() => s.Time.FrameCount < 3), "3 update" },
        { "until an already true condition", _ => Wait.Until(() => true), "2 update" },
        { "another routine of two frames", s => s.StartRoutine(Frames(2)), "3 update" },
        { "a routine that already ended", s => s.StartRoutine(Empty()), "2 update" },
        { "a nested iterator without waits", _ => Empty(), "1 update" },
        { "a nested iterator of three frames", _ => Frames(3), "4 update" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_the_routine_at_its_moment(string what, Func<Starter, object?> wait, string expected)
    {
        var (host, starter) = Setup();
        var log = new List<string>();
        starter.Body = s => Body(s);
        // Six frames go one past the latest expected resumption, in frame 5, so every case has
        // finished when the log is compared.
        host.Step(6);
        Assert.Equal(["begin 1 update", "resumed " + expected], log);
        Assert.False(starter.Launched!.IsRunning, what);

        IEnumerator Body(Starter s)
        {
            log.Add("begin " + Moment(host));
            // The factory runs here, after "begin" is logged and within the same Update, so timed
            // waits count from 0.05 s.
            yield return wait(s);
            log.Add("resumed " + Moment(host));
        }
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_then_on_the_frame_clock()
    {
        var (host, starter) = Setup(frameSeconds: 0.1f);
        // Brings the clock to frame 1, so the routine below is started between frames and its
        // first part logs "a 1" without another step.
        host.Step();
        var log = new List<string>();
        var routine = starter.StartRoutine(Body());
        Assert.Equal(["a 1"], log);
        Assert.True(routine.IsRunning);
        Assert.Equal(1, host.Host.Routines.Count);
        host.StepUntil(() => !routine.IsRunning, 100);
        // 0.1 s frames: the second wait starts at 0.2 s and ends at the first frame at or after 0.5 s.
        Assert.Equal(["a 1", "b 2", "c 5", "d 5"], log);
        Assert.Equal(0, host.Host.Routines.Count);

        // An iterator that never waits is finished before StartRoutine returns, so the caller gets
        // a routine that is no longer running.
        var done = starter.StartRoutine(Empty());
        Assert.False(done.IsRunning);

        IEnumerator Body()
        {
            log.Add("a " + host.Host.Time.FrameCount);
            yield return null;
            log.Add("b " + host.Host.Time.FrameCount);
            yield return Wait.Seconds(0.3f);
            log.Add("c " + host.Host.Time.FrameCount);
            // The end of frame 5 is still ahead when the timed wait ends in its Update, so "d"
            // carries the same frame number as "c".
            yield return Wait.EndOfFrame;
            log.Add("d " + host.Host.Time.FrameCount);
        }
    }

    /// <summary>
    /// Endless, so it can only end by being stopped, and the list shows in which frames it ran. As
    /// an iterator it runs none of its body, and does not touch owner.Host, until it is first
    /// advanced.
    /// </summary>
    private static IEnumerator Counter(List<int> ticks, Component owner)
    {
        while (true)
        {
            ticks.Add(owner.Host.Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void Disabling_the_component_keeps_its_routines_and_deactivating_or_destroying_stops_them()
    {
        var (host, starter) = Setup();
        var second = starter.Owner.AddComponent<RoutineHolder>();
        host.Step();
        var ticks = new List<int>();
        var routine = starter.StartRoutine(Counter(ticks, starter));

        starter.Enabled = false;
        host.Step(2);
        // Frame 1 is logged by StartRoutine itself; frames 2 and 3 come from the two steps made
        // while the component is disabled.
        Assert.Equal([1, 2, 3], ticks);
        Assert.True(routine.IsRunning);
        starter.Enabled = true;

        starter.Owner.SetActive(false);
        Assert.False(routine.IsRunning);
        // Activating the object again does not revive the routine: frames 4 and 5 pass and add
        // nothing to the list.
        starter.Owner.SetActive(true);
        host.Step(2);
        Assert.Equal([1, 2, 3], ticks);

        var other = new List<int>();
        var kept = second.StartRoutine(Counter(other, second));
        var stopped = second.StartRoutine(Counter([], second));
        second.StopRoutine(stopped);
        Assert.False(stopped.IsRunning);
        // Destroy takes effect during the next step, not at once. The routine started in frame 5
        // therefore still runs in frame 6 before it is stopped, which gives 5 and 6.
        second.Destroy();
        Assert.True(kept.IsRunning);
        host.Step();
        Assert.False(kept.IsRunning);
        Assert.Equal([5, 6], other);

        // A routine started by a destroy handler does not outlive the component.
        var lastWords = starter.Owner.AddComponent(new Probe());
        Routine? started = null;
        lastWords.OnCall = (p, what) =>
        {
            if (what == "OnDestroy")
                started = p.StartRoutine(Counter([], p));
        };
        // The handler starts its routine in the middle of this call, so the component has to stop
        // its routines after OnDestroy has run, not just before it.
        lastWords.DestroyImmediate();
        Assert.False(started!.IsRunning);

        var a = starter.StartRoutine(Counter([], starter));
        var b = starter.StartRoutine(Counter([], starter));
        starter.StopAllRoutines();
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        host.Step();
        Assert.Equal(0, host.Host.Routines.Count);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_others_from_inside()
    {
        var (host, starter) = Setup();
        host.Step();
        var log = new List<string>();
        Routine? self = null;
        var victim = starter.StartRoutine(Counter([], starter));
        // StartRoutine runs Body up to its first wait before it returns, so self is still null
        // during that part. The wait at the top of Body lets the assignment happen before self is
        // used.
        self = starter.StartRoutine(Body());
        host.Step(3);
        Assert.Equal(["one"], log);
        Assert.False(self.IsRunning);
        Assert.False(victim.IsRunning);

        IEnumerator Body()
        {
            yield return null;
            log.Add("one");
            starter.StopRoutine(victim);
            // Stopping itself cannot cut the iterator short in the middle of a step: it runs on to
            // the next yield and is not resumed from there, so "two" is never logged.
            starter.StopRoutine(self);
            yield return null;
            log.Add("two");
        }
    }

    [Fact]
    public void Routines_refuse_to_start_where_they_could_never_run()
    {
        var (host, starter) = Setup();
        // This object is created outside any scene. Counter would read its Host, but the refusal
        // comes before the iterator is advanced.
        var template = new SceneObject("Template").AddComponent<RoutineHolder>();
        Assert.Throws<InvalidOperationException>(() => template.StartRoutine(Counter([], template)));

        var inactive = host.Host.Scenes.Active!.CreateObject("Inactive").AddComponent<RoutineHolder>();
        inactive.Owner.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => inactive.StartRoutine(Counter([], inactive)));

        var gone = host.Host.Scenes.Active!.CreateObject("Gone").AddComponent<RoutineHolder>();
        gone.DestroyImmediate();
        Assert.Throws<InvalidOperationException>(() => gone.StartRoutine(Counter([], gone)));

        starter.Enabled = false;
        // Being disabled is no reason to refuse, in line with routines that keep running when
        // their component is disabled.
        Assert.True(starter.StartRoutine(Counter([], starter)).IsRunning);
        Assert.Throws<ArgumentNullException>(() => starter.StartRoutine(null!));
    }

    [Fact]
    public void A_routine_started_while_its_scene_is_built_is_refused()
    {
        var host = new HeadlessHost();
        Exception? refused = null;
        host.Host.Scenes.Register(0, "Building", scene =>
        {
            var holder = scene.CreateObject("Holder").AddComponent<RoutineHolder>();
            // The exception is caught inside the build callback and checked after loading, so the
            // result does not depend on how the host treats a failing scene builder.
            refused = Record.Exception(() => holder.StartRoutine(Counter([], holder)));
        });
        host.LoadScene(0);
        Assert.IsType<InvalidOperationException>(refused);
    }

    [Fact]
    public void A_failing_routine_is_reported_and_stops_alone_while_the_frame_goes_on()
    {
        var (host, starter) = Setup();
        var log = new CallLog { RecordFrames = true };
        var probe = starter.Owner.AddComponent(new Probe { Tag = "Probe", Log = log });
        host.Step();
        var reported = new List<(string Message, Component? Where)>();
        host.Host.ComponentFailed += (e, c) => reported.Add((e.Message, c));
        var ticks = new List<int>();
        var survivor = starter.StartRoutine(Counter(ticks, starter));
        var failing = starter.StartRoutine(FailAfterOneFrame("plain"));
        var nested = starter.StartRoutine(Outer());
        var condition = starter.StartRoutine(FailingCondition());
        // Drops the calls of frame 1, so that the log compared below holds just the frame in which
        // the routines fail.
        log.Clear();

        // All three failures fall in frame 2 and arrive together in one exception after the frame,
        // in the order in which the routines were started.
        var thrown = Assert.Throws<AggregateException>(() => host.Step());
        Assert.Equal(["plain", "nested", "condition"], thrown.InnerExceptions.Select(e => e.Message));
        Assert.Equal(["plain", "nested", "condition"], reported.Select(r => r.Message));
        Assert.All(reported, r => Assert.Same(starter, r.Where));
        // The frame ran to its end despite the failures.
        Assert.Equal(["Probe.Update", "Probe.LateUpdate"], log.Take());
        Assert.False(failing.IsRunning);
        Assert.False(nested.IsRunning);
        Assert.False(condition.IsRunning);
        Assert.True(survivor.IsRunning);

        host.Step();
        // The survivor ticked in the failing frame 2 and again in frame 3. The missing -1 and -2
        // show that neither failing routine went on past its wait, and this second step throws
        // nothing.
        Assert.Equal([1, 2, 3], ticks);
        Assert.Equal(3, reported.Count);
        _ = probe;

        IEnumerator Outer()
        {
            // The exception leaves the inner iterator and ends the outer one with it, as a single
            // report.
            yield return FailAfterOneFrame("nested");
            ticks.Add(-1);
        }

        IEnumerator FailingCondition()
        {
            yield return Wait.Until(() => throw new InvalidOperationException("condition"));
            ticks.Add(-2);
        }
    }

    private static IEnumerator FailAfterOneFrame(string message)
    {
        yield return null;
        throw new InvalidOperationException(message);
    }

    [Fact]
    public void A_routine_that_fails_before_its_first_wait_is_reported_at_the_end_of_the_frame()
    {
        var (host, starter) = Setup();
        starter.Body = _ => FailAtOnce();
        var thrown = Assert.Throws<AggregateException>(() => host.Step());
        Assert.Equal("at once", Assert.Single(thrown.InnerExceptions).Message);
        Assert.False(starter.Launched!.IsRunning);
        // Must not throw: the failure is reported once, and Starter does not launch again in frame
        // 2.
        host.Step();

        static IEnumerator FailAtOnce()
        {
            throw new InvalidOperationException("at once");
#pragma warning disable CS0162
            // Never reached, but a yield is what makes this method an iterator. Without it the
            // exception would be thrown by the call to Body inside Starter.Update, before
            // StartRoutine is entered, and Launched would stay null.
            yield break;
#pragma warning restore CS0162
        }
    }
}

/*
 * Checks the queue that carries work to the main thread. Actions posted from any thread wait until
 * the host steps a frame, which drains them before component callbacks run; whatever is posted
 * during a drain waits for the next one. The same queue backs the synchronization context that is
 * current inside a frame, so an await in a component resumes on the main thread. Most tests post
 * work, step the host and compare a log of what ran; the last one drives a dispatcher without a
 * host.
 */
using Tessara.Engine.Core;

namespace Tessara.Engine.Tests.Core;

public class DispatcherTests
{
    [Fact]
    public void Posted_work_runs_first_in_the_frame_in_order_and_work_posted_meanwhile_waits_a_frame()
    {
        var log = new CallLog { RecordFrames = true };
        var host = TestScenes.Start(scene => scene.Add<Probe>("Probe", log));
        var dispatcher = host.Host.Dispatcher;
        // Drops what was logged while the scene loaded, so that the first Take shows the stepped
        // frame alone.
        log.Clear();
        dispatcher.Post(() => log.Add("a"));
        dispatcher.Post(() =>
        {
            log.Add("b");
            dispatcher.Post(() => log.Add("posted during the drain"));
        });
        dispatcher.Post(() => log.Add("c"));
        // Three and not four: the nested action is posted only when the second one runs.
        Assert.Equal(3, dispatcher.Pending);

        host.Step();
        Assert.Equal(["a", "b", "c", "Probe.Start", "Probe.Update", "Probe.LateUpdate"], log.Take());
        Assert.Equal(1, dispatcher.Pending);
        host.Step();
        Assert.Equal(["posted during the drain", "Probe.Update", "Probe.LateUpdate"], log.Take());
        Assert.Equal(0, dispatcher.Pending);
        Assert.Throws<ArgumentNullException>(() => dispatcher.Post(null!));
    }

    [Fact]
    public void Work_posted_from_other_threads_arrives_in_each_threads_order_on_the_main_thread()
    {
        var host = TestScenes.Start(_ => { });
        var mainThread = Environment.CurrentManagedThreadId;
        var received = new List<(int Thread, int Index, int RanOn)>();
        const int Threads = 4, PerThread = 500;
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                // A for loop has one variable shared by all its closures, and these run after the
                // loop has ended. Without the copy they would all record 500.
                var index = i;
                // The list needs no lock, because the actions only add to it during the drain on
                // the main thread.
                host.Host.Dispatcher.Post(() => received.Add((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // All workers must have finished before the single step, so that one drain finds all 4 ×
        // 500 = 2,000 actions.
        workers.ForEach(w => w.Join());

        host.Step();
        Assert.Equal(Threads * PerThread, received.Count);
        Assert.All(received, r => Assert.Equal(mainThread, r.RanOn));
        // Order is promised within one thread only; how the threads interleave is left open.
        for (var t = 0; t < Threads; t++)
            Assert.Equal(Enumerable.Range(0, PerThread), received.Where(r => r.Thread == t).Select(r => r.Index));
    }

    private sealed class Fetcher : Component
    {
        public readonly List<string> Steps = [];
        public int? ResumedOnThread;
        public bool ResumedInFrame;

        /// <summary>
        /// Starts the task without waiting for it. Fetch runs inside the frame up to its first
        /// await, then returns control to the frame.
        /// </summary>
        protected internal override void Start() => _ = Fetch();

        private async Task Fetch()
        {
            Steps.Add("asked in frame " + Time.FrameCount);
            var answer = await Task.Run(() =>
            {
                // Keeps the task unfinished when it is awaited, so the rest really has to come
                // back through the context instead of running straight on.
                Thread.Sleep(5);
                return 42;
            });
            ResumedOnThread = Environment.CurrentManagedThreadId;
            ResumedInFrame = Host.InFrame;
            Steps.Add("answer " + answer);
            // The yield posts the remainder while the queue is being drained, so it runs one frame
            // later.
            await Task.Yield();
            Steps.Add("after a yield in frame " + Time.FrameCount);
        }
    }

    [Fact]
    public void An_await_inside_a_frame_comes_back_to_the_main_thread_through_the_dispatcher()
    {
        Fetcher fetcher = null!;
        var host = TestScenes.Start(scene => fetcher = scene.CreateObject("Fetcher").AddComponent<Fetcher>());
        // The host installs its context for the length of a step only, and the caller's own must
        // be back afterwards.
        var outside = SynchronizationContext.Current;
        host.Step();
        Assert.Same(outside, SynchronizationContext.Current);
        // The task finishes in real time, so frames are stepped until its answer has come back.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (fetcher.Steps.Count < 3 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            host.Step();
        }

        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.ResumedOnThread);
        Assert.True(fetcher.ResumedInFrame);
        // The loop ends right after the frame that wrote the third entry, so the answer arrived
        // one frame before the current count.
        var answerFrame = host.Host.Time.FrameCount - 1;
        Assert.Equal(["asked in frame 1", "answer 42", "after a yield in frame " + (answerFrame + 1)], fetcher.Steps);
    }

    [Fact]
    public void A_failing_posted_action_is_reported_and_the_rest_still_runs()
    {
        var host = TestScenes.Start(_ => { });
        var ran = new List<string>();
        var reported = new List<(string, Component?)>();
        host.Host.ComponentFailed += (e, c) => reported.Add((e.Message, c));
        host.Host.Dispatcher.Post(() => throw new InvalidOperationException("lost answer"));
        host.Host.Dispatcher.Post(() => ran.Add("next"));

        // The step first runs the remaining actions and raises ComponentFailed, with a null
        // component because posted work belongs to none, and only then throws the collected
        // errors.
        var thrown = Assert.Throws<AggregateException>(() => host.Step());
        Assert.Equal("lost answer", Assert.Single(thrown.InnerExceptions).Message);
        Assert.Equal([("lost answer", (Component?)null)], reported);
        Assert.Equal(["next"], ran);
    }

    [Fact]
    public void The_context_posts_through_the_dispatcher_and_refuses_to_block()
    {
        var dispatcher = new MainThreadDispatcher();
        var context = dispatcher.CreateSynchronizationContext();
        var seen = new List<object?>();
        context.Post(s => seen.Add(s), "state");
        Assert.Empty(seen);
        Assert.Equal(1, dispatcher.Drain());
        Assert.Equal(["state"], seen);
        // Send would have to block until the main thread ran the action, so it is refused.
        // CreateCopy returns the same instance, which keeps all posts in one queue.
        Assert.Throws<NotSupportedException>(() => context.Send(_ => { }, null));
        Assert.Same(context, context.CreateCopy());
    }
}

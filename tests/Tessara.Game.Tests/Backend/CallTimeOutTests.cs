/*
 * Checks that backend calls end when no answer can come, and how the controller judges whether the
 * server is there. Each test makes calls on a harness with a one-second time-out. The queue's
 * time-out counts frame time, so those tests step a fixed number of frames, 60 to the second.
 * Answers and failures that arrive from outside the frame loop are awaited with PumpUntil, whose
 * ten-second limit turns a hanging call into a test failure.
 */
using Tessara.Game.Backend;

namespace Tessara.Game.Tests.Backend;

/// <summary>No backend call keeps its screen waiting for ever: each one ends within the time-out, through its failure callback.</summary>
public sealed class CallTimeOutTests : IDisposable
{
    private const string StatisticsAnswer = """{"statistics":[{"statisticName":"Win","value":1,"version":0}]}""";

    /// <summary>
    /// Short enough to be reached by stepping frames, and well below the pump's limit, so the
    /// call's own time-out comes first.
    /// </summary>
    private readonly BackendHarness harness = new(timeout: TimeSpan.FromSeconds(1));

    public void Dispose() => harness.Dispose();

    public static TheoryData<bool, string> StalledQueues => new()
    {
        // Offline: nothing can go out, the log-in included.
        { false, BackendErrorCodes.Offline },
        // Online but never logged in, and no log-in waiting: nothing would ever let the queue send.
        { true, BackendErrorCodes.NotLoggedIn },
    };

    [Theory]
    [MemberData(nameof(StalledQueues))]
    public void A_queue_that_cannot_send_fails_its_requests_once_it_has_stood_still_for_the_time_out(bool network, string code)
    {
        harness.Reachability.IsReachable = network;
        var failures = new List<string?>();
        var statusInCallbacks = new List<ConnectionStatus>();
        // Records the status as seen inside the callback: it must already be free there, not only
        // once the callback has returned.
        BackendController.GetNewsRequestEnqueue(_ => failures.Add("answer"), e => { statusInCallbacks.Add(BackendController.CurrentStatus); failures.Add(e?.Error); });
        BackendController.ButInternalItemRequestEnqueue(global::Shop.ItemType.Color, 1, 0, 2, (_, _) => failures.Add("answer"), e => failures.Add(e?.Error));
        // A waiting log-in is added only when offline. Online it could go out and free the queue,
        // which would no longer be stalled. This is why three failures are expected offline and
        // two online.
        if (!network)
            BackendController.LoginRequestEnqueue(_ => failures.Add("answer"), e => failures.Add(e?.Error));

        harness.Step(50); // well inside the time-out
        Assert.Empty(failures);
        // 80 frames in all, about 1.33 seconds, which is past the time-out.
        harness.Step(30);

        Assert.Equal(Enumerable.Repeat<string?>(code, network ? 2 : 3), failures);
        Assert.Equal([ConnectionStatus.Free], statusInCallbacks);
        Assert.Empty(BackendController.WaitingKinds());
        Assert.Empty(harness.Fake.Received);
    }

    [Fact]
    public void The_time_out_does_not_run_while_a_log_in_is_on_its_way()
    {
        var got = false;
        var failed = false;
        // Queued before the log-in, so it has to wait for the session. It must neither fail during
        // that wait nor be lost.
        BackendController.GetStatisticsRequestEnqueue(_ => got = true, _ => failed = true);
        BackendController.LoginRequest(_ => { }, _ => { });
        harness.PumpUntilHeld();
        harness.Step(120); // two time-outs of frame time, the log-in still out

        Assert.False(failed);
        // Set before the log-in is answered, because the queued statistics request goes out as
        // soon as the session exists and needs a reply by then.
        harness.Fake.AutoReply = _ => new FakeReply(200, StatisticsAnswer);
        harness.Fake.TakeHeld().Answer(BackendHarness.LoginAnswer);
        harness.PumpUntil(() => got, "the statistics");
        Assert.False(failed);
    }

    [Fact]
    public void Calls_made_while_the_programs_own_server_starts_wait_for_it_and_then_go_out()
    {
        var starting = new TaskCompletionSource();
        BackendController.HoldCallsUntil(starting.Task);
        harness.Fake.AutoReply = _ => new FakeReply(200, BackendHarness.LoginAnswer);
        var loggedIn = false;
        BackendController.LoginRequest(_ => loggedIn = true, e => throw new InvalidOperationException(e?.ToString()));
        // Gives a call that ignored the wait both real time and frames to reach the fake, so that
        // the empty list below means something.
        Thread.Sleep(100);
        harness.Step(5);

        Assert.True(BackendController.IsWaitingForServer);
        Assert.Empty(harness.Fake.Received);
        starting.SetResult();
        harness.PumpUntil(() => loggedIn, "the log-in");
        Assert.False(BackendController.IsWaitingForServer);
        Assert.Equal(["login"], harness.Fake.Routes);
    }

    [Fact]
    public void A_server_that_never_gets_ready_ends_the_call_within_the_time_out_without_marking_the_backend_offline()
    {
        // This task never completes, so only the time-out can end the call.
        BackendController.HoldCallsUntil(new TaskCompletionSource().Task);
        BackendError? error = null;
        BackendController.LoginRequest(_ => { }, e => error = e);
        harness.PumpUntil(() => error is not null, "the failure");

        Assert.Equal(BackendErrorCodes.ServerStarting, error!.Error);
        Assert.Empty(harness.Fake.Received);
        // Nothing was asked of a server yet: whether it answers is still unknown.
        Assert.False(BackendController.IsOffline);
    }

    [Fact]
    public void The_backend_counts_as_offline_from_a_call_that_finds_no_server_until_one_is_answered()
    {
        Assert.False(BackendController.IsOffline);
        // Stands for a refused connection: the request fails without any answer, and that is what
        // marks the backend offline.
        harness.Fake.Failure = new HttpRequestException("Connection refused");
        BackendError? error = null;
        BackendController.LoginRequest(_ => { }, e => error = e);
        harness.PumpUntil(() => error is not null, "the failure");
        Assert.True(BackendController.IsOffline);

        // A refusal is still an answer: the server is there.
        harness.Fake.Failure = null;
        harness.Fake.AutoReply = _ => new FakeReply(503, """{"error":"Unavailable","errorMessage":"Busy."}""");
        error = null;
        BackendController.LoginRequest(_ => { }, e => error = e);
        harness.PumpUntil(() => error is not null, "the refusal");
        Assert.False(BackendController.IsOffline);
        Assert.True(BackendController.HasReachedServer);

        // Losing the network counts as offline at once, without a new call and although the server
        // was reached before.
        harness.Reachability.IsReachable = false;
        Assert.True(BackendController.IsOffline);
    }
}

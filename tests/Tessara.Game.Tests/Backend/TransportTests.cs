/*
 * Drives the static BackendController against a fake server and checks how failures, the session
 * token and the callbacks behave. Each test builds a BackendHarness, sets what harness.Fake should
 * answer, issues a request, then pumps frames until a callback has set a captured local. Pumping
 * is what lets an answer arrive, so assertions on a result come after the matching PumpUntil. The
 * controller is reached through static members, so each test holds its harness in a using
 * declaration and logs in afresh when it needs a session.
 */
using Tessara.Engine.Logging;
using Tessara.Game.Backend;

namespace Tessara.Game.Tests.Backend;

/// <summary>Failures on the way, the session's life and where answers are delivered.</summary>
public sealed class TransportTests
{
    private const string StatisticsAnswer = """{"statistics":[]}""";

    /// <summary>
    /// No reply is set up, so the request stays unanswered and the 200 ms limit ends it. Status 0
    /// marks a failure for which no HTTP answer exists, and a failed login must leave no session
    /// behind.
    /// </summary>
    [Fact]
    public void A_call_without_an_answer_fails_with_a_time_out()
    {
        using var harness = new BackendHarness(timeout: TimeSpan.FromMilliseconds(200));
        BackendError? error = null;

        BackendController.LoginRequest(_ => { }, e => error = e);
        harness.PumpUntil(() => error is not null, "the time-out");

        Assert.Equal(BackendErrorCodes.Timeout, error!.Error);
        Assert.Equal(0, error.HttpStatus);
        Assert.False(BackendController.IsLoggedIn);
    }

    /// <summary>
    /// The first two rows carry a JSON body, whose error and errorMessage must come through
    /// unchanged. The last two have HTML or nothing, so the name comes from the status code (502
    /// gives BadGateway) and the message is built around the number.
    /// </summary>
    public static TheoryData<int, string, string, string> ErrorAnswers => new()
    {
        { 409, """{"error":"NameTaken","errorMessage":"That name is taken."}""", "NameTaken", "That name is taken." },
        { 429, """{"error":"TooManyRequests","errorMessage":"Slow down."}""", "TooManyRequests", "Slow down." },
        { 502, "<html>Bad gateway</html>", "BadGateway", "The server answered with status 502." },
        { 500, "", "InternalServerError", "The server answered with status 500." },
    };

    [Theory]
    [MemberData(nameof(ErrorAnswers))]
    public void Error_answers_give_the_services_error_name_and_message(int status, string body, string error, string message)
    {
        using var harness = new BackendHarness();
        // The log-in comes before the error reply is installed, because the reply below answers
        // every route and would make the log-in fail too.
        harness.LogIn();
        harness.Fake.AutoReply = _ => new FakeReply(status, body);
        BackendError? failure = null;

        BackendController.RegisterDisplayNameRequest("Bob", _ => { }, e => failure = e);
        harness.PumpUntil(() => failure is not null, "the failure");

        Assert.Equal(error, failure!.Error);
        Assert.Equal(message, failure.ErrorMessage);
        Assert.Equal(status, failure.HttpStatus);
        // None of the tested statuses is 401, so the session has to survive the failure.
        Assert.True(BackendController.IsLoggedIn);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_fails_the_call_as_a_connection_failure()
    {
        using var harness = new BackendHarness();
        // The fake fails the call with this exception instead of giving an answer; its text has to
        // turn up inside the error message.
        harness.Fake.Failure = new HttpRequestException("Connection refused");
        BackendError? error = null;

        BackendController.LoginRequest(_ => { }, e => error = e);
        harness.PumpUntil(() => error is not null, "the failure");

        Assert.Equal(BackendErrorCodes.ConnectionFailed, error!.Error);
        Assert.Contains("Connection refused", error.ErrorMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_session_is_forgotten_and_queued_calls_then_wait_for_a_new_login()
    {
        using var harness = new BackendHarness();
        harness.LogIn();
        // A null reply leaves a call of another route held, so only the statistics call is
        // refused.
        harness.Fake.AutoReply = call => call.Route == "statistics" ? new FakeReply(401, "") : null;
        BackendError? error = null;
        BackendController.GetStatisticsRequestEnqueue(_ => { }, e => error = e);
        harness.PumpUntil(() => error is not null, "the refusal");

        Assert.Equal(BackendErrorCodes.Unauthorized, error!.Error);
        Assert.Equal(401, error.HttpStatus);
        Assert.False(BackendController.IsLoggedIn);

        var got = false;
        // From here the fake would accept any call, so only the missing session can keep the
        // queued statistics request back. Ten steps give it the chance to go out wrongly before
        // the queue is inspected.
        harness.Fake.AutoReply = call => new FakeReply(200, call.Route == "login" ? BackendHarness.LoginAnswer : StatisticsAnswer);
        BackendController.GetStatisticsRequestEnqueue(_ => got = true, _ => { });
        harness.Step(10);
        Assert.Equal([RequestType.Statistics], BackendController.WaitingKinds());

        // The waiting request is not enqueued again: the log-in alone has to release it.
        BackendController.LoginRequest(_ => { }, _ => { });
        harness.PumpUntil(() => got, "the statistics after the new log-in");
    }

    [Fact]
    public void A_refusal_of_an_old_session_leaves_a_newer_one_alone()
    {
        using var harness = new BackendHarness();
        harness.LogIn();
        BackendError? error = null;
        BackendController.RegisterDisplayNameRequest("Bob", _ => { }, e => error = e);
        harness.PumpUntilHeld();
        // This call went out with the first session's token. Taking it from the fake lets the test
        // answer it later, once a second session exists.
        var oldCall = harness.Fake.TakeHeld();

        var newer = """{"accountId":"ACC1","sessionToken":"token-2"}""";
        harness.Fake.AutoReply = call => call.Route == "login" ? new FakeReply(200, newer) : null;
        var relogged = false;
        BackendController.LoginRequest(_ => relogged = true, _ => { });
        harness.PumpUntil(() => relogged, "the second log-in");
        // The late 401 belongs to the first token. Its caller must still be told, but the refusal
        // may not clear the session that token-2 opened.
        oldCall.Answer("", 401);
        harness.PumpUntil(() => error is not null, "the refusal");

        Assert.True(BackendController.IsLoggedIn);
        BackendController.RegisterDisplayNameRequest("Bob", _ => { }, _ => { });
        harness.PumpUntilHeld();
        // The Authorization header of a fresh call shows which token is in use, which IsLoggedIn
        // alone would not tell.
        Assert.Equal("Bearer token-2", harness.Fake.TakeHeld().Authorization);
    }

    [Fact]
    public void A_call_that_needs_the_session_fails_unsent_before_any_login()
    {
        using var harness = new BackendHarness();
        BackendError? error = null;

        BackendController.SurrenderMatchRequest(_ => { }, e => error = e);
        harness.PumpUntil(() => error is not null, "the failure");

        Assert.Equal(BackendErrorCodes.NotLoggedIn, error!.Error);
        // The empty list shows that the error was made locally: no request reached the fake.
        Assert.Empty(harness.Fake.Received);
    }

    [Fact]
    public void Answers_reach_the_callbacks_inside_a_frame_on_the_thread_that_steps_the_frames()
    {
        using var harness = new BackendHarness();
        harness.Fake.AutoReply = _ => new FakeReply(200, BackendHarness.LoginAnswer);
        // The test pumps the frames itself, so its own thread is the one the callback must run on.
        // The callback records the thread and the frame flag at the moment it runs, since neither
        // could be read reliably afterwards.
        var stepping = Environment.CurrentManagedThreadId;
        (int Thread, bool InFrame)? seen = null;

        BackendController.LoginRequest(_ => seen = (Environment.CurrentManagedThreadId, harness.Headless.Host.InFrame), _ => { });
        harness.PumpUntil(() => seen is not null, "the answer");

        Assert.Equal((stepping, true), seen);
    }

    [Fact]
    public void The_session_token_never_reaches_the_log()
    {
        using var harness = new BackendHarness();
        // The sink is attached before the log-in, so whatever the log-in writes while handling the
        // token is examined as well.
        using var log = MemoryLogSink.Attach();
        const string secret = "s3cret-session-token";
        harness.LogIn($$"""{"accountId":"ACC1","sessionToken":"{{secret}}"}""");
        harness.Fake.AutoReply = call => call.Route == "statistics" ? new FakeReply(401, "") : new FakeReply(500, "{}");
        // Success and failure both count, so 2 means that the statistics and win calls have ended
        // either way. SendError takes no callback, so its end is recognised by its warning in the
        // log.
        var done = 0;
        BackendController.GetStatisticsRequestEnqueue(_ => done++, _ => done++);
        BackendController.SendError(-11, "Lose failed");
        BackendController.WinMatchRequest(WinType.scoreGained, (_, _) => done++, _ => done++);
        harness.PumpUntil(() => done == 2 && log.Contains(LogLevel.Warning, "Cant send error"), "the failures");

        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void An_error_report_logs_whether_it_was_sent()
    {
        using var harness = new BackendHarness();
        harness.LogIn();
        using var log = MemoryLogSink.Attach();

        harness.Fake.AutoReply = _ => new FakeReply(200, """{"result":{}}""");
        BackendController.SendError(-10, "Win failed");
        // Waiting for this line before changing the reply keeps the first report from being
        // answered with the 429 meant for the second.
        harness.PumpUntil(() => log.Contains(LogLevel.Info, "Send error successful"), "the success line");

        harness.Fake.AutoReply = _ => new FakeReply(429, """{"error":"TooManyRequests","errorMessage":"Slow down."}""");
        BackendController.SendError(-10, "Win failed");
        harness.PumpUntil(() => log.Contains(LogLevel.Warning, "Cant send error: TooManyRequests"), "the failure line");
        // A failed report must not leave the controller busy, or its status would stay other than
        // Free.
        Assert.Equal(ConnectionStatus.Free, BackendController.CurrentStatus);
    }
}

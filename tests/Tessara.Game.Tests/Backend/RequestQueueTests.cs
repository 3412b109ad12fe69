/*
 * Tests the request queue of the static BackendController one frame at a time: which requests
 * wait, which one goes out, and when callbacks run. A test queues work through the enqueue
 * methods, advances frames with harness.Step or the PumpUntil helpers, and plays the server by
 * taking a held call from harness.Fake and answering it, or by setting AutoReply. The state
 * compared after these steps is WaitingKinds, which no longer lists a request once it has gone
 * out, and CurrentStatus, which is Working while a queued call is in flight and Free otherwise.
 * Frame counts matter here, because some steps, such as moving a login to the head, take a frame
 * of their own.
 */
using Shop;
using Tessara.Engine.Logging;
using Tessara.Game.Backend;

namespace Tessara.Game.Tests.Backend;

public sealed class RequestQueueTests : IDisposable
{
    /// <summary>
    /// A well-formed answer for the statistics route; tests that need the success callback to run
    /// reply with it.
    /// </summary>
    private const string StatisticsAnswer = """{"statistics":[{"statisticName":"Win","value":1,"version":0}]}""";
    /// <summary>
    /// Carries both currencies, GO and RP. The last row of Answers leaves RP out to get an answer
    /// that arrives with status 200 and still differs from this one.
    /// </summary>
    private const string InventoryAnswer = """{"virtualCurrency":{"GO":1,"RP":2}}""";

    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case gets its own
    /// harness, and Dispose ends it before the next case of this class starts.
    /// </summary>
    private readonly BackendHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>Every enqueue operation by a short name, with callbacks that do nothing.</summary>
    private static readonly Dictionary<string, Action> Enqueuers = new()
    {
        ["Login"] = () => BackendController.LoginRequestEnqueue(_ => { }, _ => { }),
        ["Statistics"] = () => BackendController.GetStatisticsRequestEnqueue(_ => { }, _ => { }),
        ["CurrentGameVersion"] = () => BackendController.GetCurrentGameVersionTitleDataRequestEnqueue(_ => { }, _ => { }),
        ["PrivacyPolicy"] = () => BackendController.GetPrivacyPolicyTitleDataRequestEnqueue(_ => { }, _ => { }),
        ["EULA"] = () => BackendController.GetEULATitleDataRequestEnqueue(_ => { }, _ => { }),
        ["TermsAndConditions"] = () => BackendController.GetTermsAndConditionsTitleDataRequestEnqueue(_ => { }, _ => { }),
        ["News"] = () => BackendController.GetNewsRequestEnqueue(_ => { }, _ => { }),
        ["RegisterName"] = () => BackendController.RegisterDisplayNameRequestEnqueue("Name", _ => { }, _ => { }),
        ["LeaderboardPage"] = () => BackendController.GetLeaderBoardsRequestEnqueue(new LeaderboardRequest("Win", 0, 10), _ => { }, _ => { }),
        ["LeaderboardAround"] = () => BackendController.GetLeaderBoardsAroundPlayerRequestEnqueue(new LeaderboardAroundPlayerRequest("Win", "ACC1", 10), _ => { }, _ => { }),
        ["ResetStatistics"] = () => BackendController.ResetStatisticsRequestEnqueue(_ => { }, _ => { }),
        ["Inventory"] = () => BackendController.GetUserInventoryRequestEnqueue(_ => { }, _ => { }),
        ["PlayerEntireData"] = () => BackendController.DownloadPlayerEntireDataRequestEnqueue("ACC2", _ => { }, _ => { }),
        ["AccountInfo"] = () => BackendController.GetAccountInfoRequestEnqueue("ACC2", _ => { }, _ => { }),
        ["PlayerData"] = () => BackendController.GetPlayerDataRequestEnqueue(_ => { }, _ => { }),
        ["BuyBadge"] = () => BackendController.ButInternalItemRequestEnqueue(ItemType.Badge, 1, 0, 2, (_, _) => { }, _ => { }),
        ["BuyColor"] = () => BackendController.ButInternalItemRequestEnqueue(ItemType.Color, 1, 0, 2, (_, _) => { }, _ => { }),
    };

    /// <summary>
    /// Each row names the first and second operation and the kinds expected to wait afterwards: one
    /// kind means the second was dropped, two mean both were queued. Dropping goes by RequestType,
    /// not by method, so a leaderboard page blocks a request around a player, and buying a badge
    /// blocks buying a color. Game version, entire player data and account info may wait twice. The
    /// last row shows that different kinds don't block each other.
    /// </summary>
    public static TheoryData<string, string, RequestType[]> SecondWhileOneWaits => new()
    {
        { "Login", "Login", [RequestType.Login] },
        { "Statistics", "Statistics", [RequestType.Statistics] },
        { "CurrentGameVersion", "CurrentGameVersion", [RequestType.CurrentGameVersion, RequestType.CurrentGameVersion] },
        { "PrivacyPolicy", "PrivacyPolicy", [RequestType.GetPrivacyPolicy] },
        { "EULA", "EULA", [RequestType.GetEULA] },
        { "TermsAndConditions", "TermsAndConditions", [RequestType.GetTermsAndConditions] },
        { "News", "News", [RequestType.GetNews] },
        { "RegisterName", "RegisterName", [RequestType.RegisterName] },
        { "LeaderboardPage", "LeaderboardAround", [RequestType.GetLeaderboard] },
        { "LeaderboardAround", "LeaderboardPage", [RequestType.GetLeaderboard] },
        { "ResetStatistics", "ResetStatistics", [RequestType.ResetStatistics] },
        { "Inventory", "Inventory", [RequestType.GetUserInventory] },
        { "PlayerEntireData", "PlayerEntireData", [RequestType.GetPlayerDataToLeaderboard, RequestType.GetPlayerDataToLeaderboard] },
        { "AccountInfo", "AccountInfo", [RequestType.GetAccountInfo, RequestType.GetAccountInfo] },
        { "PlayerData", "PlayerData", [RequestType.GetPlayerData] },
        { "BuyBadge", "BuyColor", [RequestType.BuyInternalItem] },
        { "Statistics", "Inventory", [RequestType.Statistics, RequestType.GetUserInventory] },
    };

    [Theory]
    [MemberData(nameof(SecondWhileOneWaits))]
    public void A_second_request_of_a_waiting_kind_is_dropped_or_queued_as_its_kind_says(string first, string second, RequestType[] waiting)
    {
        // No frame is stepped between or after the two calls, so nothing can leave the queue and
        // the result shows the decision made while enqueuing.
        Enqueuers[first]();
        Enqueuers[second]();

        Assert.Equal(waiting, BackendController.WaitingKinds());
    }

    [Fact]
    public void A_dropped_callers_callbacks_never_run_and_a_new_request_is_accepted_once_the_first_is_out()
    {
        // Without a session the queue sends nothing but a login, so the statistics would never
        // reach the fake.
        harness.LogIn();
        var answered = new List<string>();
        BackendController.GetStatisticsRequestEnqueue(_ => answered.Add("first"), _ => answered.Add("first failed"));
        BackendController.GetStatisticsRequestEnqueue(_ => answered.Add("dropped"), _ => answered.Add("dropped failed"));
        // Once the first request is held by the fake it has left the queue. Only waiting requests
        // block their kind, so the third one is accepted although the first is still unanswered.
        harness.PumpUntilHeld();
        BackendController.GetStatisticsRequestEnqueue(_ => answered.Add("third"), _ => answered.Add("third failed"));
        Assert.Equal([RequestType.Statistics], BackendController.WaitingKinds());

        // The first answer frees the queue for the third request, which is then the next call to
        // be held. Had the second request been queued after all, it would be held here instead.
        harness.Fake.TakeHeld().Answer(StatisticsAnswer);
        harness.PumpUntilHeld();
        harness.Fake.TakeHeld().Answer(StatisticsAnswer);
        harness.PumpUntil(() => answered.Count == 2, "both answers");

        // The wait above ends at two entries, whoever added them. Five more frames give a late
        // callback of the dropped request the chance to show up before the list is compared.
        harness.Step(5);
        Assert.Equal(["first", "third"], answered);
    }

    [Fact]
    public void While_logged_out_a_login_that_waits_behind_others_goes_out_first()
    {
        var order = new List<string>();
        // The failure callbacks add their own text, so a failed call still ends the wait for two
        // entries and the comparison then shows the error.
        BackendController.GetStatisticsRequestEnqueue(_ => order.Add("statistics"), e => order.Add($"statistics failed {e}"));
        BackendController.LoginRequestEnqueue(_ => order.Add("login"), e => order.Add($"login failed {e}"));

        // The first frame only brings the login from second place to the head. It sends nothing,
        // which is why the status is still Free.
        harness.Step();
        Assert.Equal([RequestType.Login, RequestType.Statistics], BackendController.WaitingKinds());
        Assert.Equal(ConnectionStatus.Free, BackendController.CurrentStatus);

        // The second frame takes the login from the head and sends it; the statistics stay behind,
        // as the queue is now busy and there is no session yet.
        harness.Step();
        harness.PumpUntilHeld();
        var login = harness.Fake.TakeHeld();
        Assert.Equal("login", login.Route);
        Assert.Equal([RequestType.Statistics], BackendController.WaitingKinds());

        // The login's answer both opens the session and frees the queue, so the statistics follow
        // without another request from the test.
        login.Answer(BackendHarness.LoginAnswer);
        harness.PumpUntilHeld();
        harness.Fake.TakeHeld().Answer(StatisticsAnswer);
        harness.PumpUntil(() => order.Count == 2, "both answers");

        Assert.Equal(["login", "statistics"], order);
        Assert.Equal(["login", "statistics"], harness.Fake.Routes);
    }

    [Fact]
    public void While_logged_out_with_no_login_waiting_nothing_goes_out_until_a_direct_login_succeeds()
    {
        var got = false;
        BackendController.GetStatisticsRequestEnqueue(_ => got = true, _ => { });
        // Ten frames are far more than the two a waiting login needs to go out, so an empty
        // Received means the statistics are being kept back, not just late.
        harness.Step(10);
        Assert.Empty(harness.Fake.Received);
        Assert.Equal([RequestType.Statistics], BackendController.WaitingKinds());

        // Answers by route: the log-in gets its own reply and anything else gets the statistics.
        // It is set only now, after the check that nothing went out.
        harness.Fake.AutoReply = call => new FakeReply(200, call.Route == "login" ? BackendHarness.LoginAnswer : StatisticsAnswer);
        // This login doesn't pass through the queue. Its callbacks do nothing, so the session that
        // lets the statistics go is set up by the controller itself.
        BackendController.LoginRequest(_ => { }, _ => { });
        harness.PumpUntil(() => got, "the statistics");

        Assert.Equal(["login", "statistics"], harness.Fake.Routes);
    }

    [Fact]
    public void Only_one_queued_call_is_in_flight_at_a_time_and_the_answer_lets_the_next_go()
    {
        harness.LogIn();
        var answered = new List<string>();
        BackendController.GetStatisticsRequestEnqueue(_ => answered.Add("statistics"), _ => { });
        BackendController.GetUserInventoryRequestEnqueue(_ => answered.Add("inventory"), _ => { });

        harness.PumpUntilHeld();
        // The first call stays unanswered during these frames. If the queue let a second one go,
        // HeldCount would rise to 2 and the inventory would be gone from WaitingKinds.
        harness.Step(10);
        Assert.Equal(1, harness.Fake.HeldCount);
        Assert.Equal(ConnectionStatus.Working, BackendController.CurrentStatus);
        Assert.Equal([RequestType.GetUserInventory], BackendController.WaitingKinds());

        harness.Fake.TakeHeld().Answer(StatisticsAnswer);
        harness.PumpUntilHeld();
        Assert.Equal("inventory", harness.Fake.TakeHeld().Route);
        // The inventory call has been taken but not answered, so only the statistics callback may
        // have run.
        Assert.Equal(["statistics"], answered);
    }

    [Fact]
    public void Cancelled_requests_at_the_head_are_purged_in_one_frame_and_the_live_one_goes_on_the_next()
    {
        harness.LogIn();
        BackendController.GetStatisticsRequestEnqueue(_ => { }, _ => { });
        BackendController.GetUserInventoryRequestEnqueue(_ => { }, _ => { });
        BackendController.GetNewsRequestEnqueue(_ => { }, _ => { });
        // Cancelling doesn't remove a request. It turns the entry into Disposable where it stands,
        // so the queue keeps its length and order until the entry reaches the head.
        BackendController.DisposeRequest(RequestType.Statistics);
        BackendController.DisposeRequest(RequestType.GetNews);
        Assert.Equal([RequestType.Disposable, RequestType.GetUserInventory, RequestType.Disposable], BackendController.WaitingKinds());

        // This frame is spent on clearing the head: the cancelled statistics go, the inventory
        // moves up but isn't sent, and the status stays Free. The cancelled news remains, because
        // it stands behind a live request.
        harness.Step();
        Assert.Equal([RequestType.GetUserInventory, RequestType.Disposable], BackendController.WaitingKinds());
        Assert.Equal(ConnectionStatus.Free, BackendController.CurrentStatus);

        // With a live request at the head, the next frame sends it, leaving just the cancelled
        // news in the queue.
        harness.Step();
        Assert.Equal([RequestType.Disposable], BackendController.WaitingKinds());
        harness.PumpUntilHeld();
        Assert.Equal("inventory", harness.Fake.TakeHeld().Route);
    }

    [Fact]
    public void Cancelling_touches_only_waiting_requests_of_the_kind_and_spares_the_one_in_flight()
    {
        harness.LogIn();
        var inFlightAnswered = false;
        BackendController.GetAccountInfoRequestEnqueue("A", _ => inFlightAnswered = true, _ => { });
        // The request for A must be out before B and C are queued; otherwise it would still be
        // waiting and be cancelled with them.
        harness.PumpUntilHeld();
        BackendController.GetAccountInfoRequestEnqueue("B", _ => { }, _ => { });
        BackendController.GetUserInventoryRequestEnqueue(_ => { }, _ => { });
        BackendController.GetAccountInfoRequestEnqueue("C", _ => { }, _ => { });

        // No news request is waiting, so cancelling that kind must leave the queue as it is.
        BackendController.DisposeRequest(RequestType.GetNews);
        Assert.Equal([RequestType.GetAccountInfo, RequestType.GetUserInventory, RequestType.GetAccountInfo], BackendController.WaitingKinds());

        // Marks B and C, on both sides of the inventory, which shows that the search goes through
        // the whole queue and not only to the first match.
        BackendController.DisposeAllRequestOfType(RequestType.GetAccountInfo);
        Assert.Equal([RequestType.Disposable, RequestType.GetUserInventory, RequestType.Disposable], BackendController.WaitingKinds());

        // A has the cancelled kind too, but it is no longer in the queue, so its success callback
        // must still run.
        harness.Fake.TakeHeld().Answer("""{"accountId":"A","displayName":"Anna"}""");
        harness.PumpUntil(() => inFlightAnswered, "the answer of the request in flight");
    }

    [Fact]
    public void Offline_nothing_is_sent_or_dropped_and_everything_goes_out_when_the_network_returns()
    {
        harness.Reachability.IsReachable = false;
        // Replies are ready from the start, so a call sent while offline would be answered at once
        // and show up in Received.
        harness.Fake.AutoReply = call => new FakeReply(200, call.Route == "login" ? BackendHarness.LoginAnswer : StatisticsAnswer);
        var answered = new List<string>();
        BackendController.GetStatisticsRequestEnqueue(_ => answered.Add("statistics"), _ => { });
        BackendController.LoginRequestEnqueue(_ => answered.Add("login"), _ => { });

        // The order is also unchanged after twenty frames: while offline, the login isn't even
        // moved ahead of the statistics. That happens only once the network is back, as the final
        // order shows.
        harness.Step(20);
        Assert.Empty(harness.Fake.Received);
        Assert.Equal([RequestType.Statistics, RequestType.Login], BackendController.WaitingKinds());

        harness.Reachability.IsReachable = true;
        harness.PumpUntil(() => answered.Count == 2, "both answers");
        Assert.Equal(["login", "statistics"], answered);
    }

    [Fact]
    public void An_answer_still_arrives_when_the_network_drops_while_working_and_the_next_waits_for_it_to_return()
    {
        harness.LogIn();
        var answered = false;
        BackendController.GetStatisticsRequestEnqueue(_ => answered = true, _ => { });
        BackendController.GetUserInventoryRequestEnqueue(_ => { }, _ => { });
        harness.PumpUntilHeld();

        // The network drops while the statistics are held and before they are answered.
        // Reachability decides whether the next request is sent, not whether an answer already on
        // its way is delivered.
        harness.Reachability.IsReachable = false;
        harness.Fake.TakeHeld().Answer(StatisticsAnswer);
        harness.PumpUntil(() => answered, "the answer");
        // The answer has freed the queue, so in these frames only the missing network keeps the
        // inventory waiting.
        harness.Step(10);
        Assert.Equal(0, harness.Fake.HeldCount);
        Assert.Equal([RequestType.GetUserInventory], BackendController.WaitingKinds());

        harness.Reachability.IsReachable = true;
        harness.PumpUntilHeld();
        Assert.Equal("inventory", harness.Fake.TakeHeld().Route);
    }

    /// <summary>
    /// The rows cover a good reply, an error status from the server, and a reply with status 200
    /// that lacks RP. The first value only labels the row in the test's name.
    /// </summary>
    public static TheoryData<string, int, string> Answers => new()
    {
        { "success", 200, InventoryAnswer },
        { "service error", 500, """{"error":"Internal","errorMessage":"Broken."}""" },
        { "error of the answer", 200, """{"virtualCurrency":{"GO":1}}""" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Callbacks_find_the_queue_released_even_when_they_do_not_release_it(string kind, int status, string reply)
    {
        _ = kind;
        harness.LogIn();
        ConnectionStatus? seen = null;
        // The status is read inside the callbacks, at the moment they run. Read after the wait, it
        // would be Free even if the queue were released only once the callback had returned.
        // Either callback may set it, so the test holds for success and failure alike.
        BackendController.GetUserInventoryRequestEnqueue(_ => seen = BackendController.CurrentStatus, _ => seen = BackendController.CurrentStatus);
        harness.PumpUntilHeld();
        harness.Fake.TakeHeld().Answer(reply, status);

        harness.PumpUntil(() => seen is not null, "a callback");
        Assert.Equal(ConnectionStatus.Free, seen);
    }

    [Fact]
    public void A_callback_that_throws_does_not_stop_the_queue()
    {
        harness.LogIn();
        // The first callback throws on purpose, so the host is told not to rethrow; the log shows
        // below that the exception was reported.
        harness.Headless.Host.RethrowFailures = false;
        using var log = MemoryLogSink.Attach();
        var second = false;
        BackendController.GetStatisticsRequestEnqueue(_ => throw new InvalidOperationException("screen gone"), _ => { });
        BackendController.GetUserInventoryRequestEnqueue(_ => second = true, _ => { });
        // Each route gets its matching reply at once, so the second request depends only on the
        // queue going on after the exception.
        harness.Fake.AutoReply = call => new FakeReply(200, call.Route == "statistics" ? StatisticsAnswer : InventoryAnswer);

        harness.PumpUntil(() => second, "the second request");
        Assert.True(log.Contains(LogLevel.Error, "screen gone"));
    }

    [Fact]
    public void A_new_menu_scene_empties_the_queue_but_leaves_the_call_in_flight_holding_it()
    {
        harness.LogIn();
        var answered = false;
        BackendController.GetStatisticsRequestEnqueue(_ => answered = true, _ => { });
        BackendController.GetUserInventoryRequestEnqueue(_ => { }, _ => { });
        harness.PumpUntilHeld();

        // Loading the scene drops the waiting inventory but not the statistics call already sent.
        // The status must stay Working, or another request could go out beside it.
        harness.Headless.LoadScene(0);
        Assert.Equal(0, BackendController.RequestCount);
        Assert.Equal(ConnectionStatus.Working, BackendController.CurrentStatus);

        harness.Fake.TakeHeld().Answer(StatisticsAnswer);
        // The old call's answer still reaches its callback after the scene change, and it is this
        // answer that sets the queue free again.
        harness.PumpUntil(() => answered, "the answer after the scene change");
        Assert.Equal(ConnectionStatus.Free, BackendController.CurrentStatus);
    }
}

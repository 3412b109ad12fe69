/*
 * Feeds canned answers to BackendController's calls and checks the text each callback turns them
 * into. Calls maps a short name to a function that makes the call and reports its outcome through
 * one string callback; Cases pairs such a name with a reply body and the expected line. The theory
 * logs in where needed, sets the reply, makes the call and pumps frames until an outcome appears.
 * A new call needs an entry in Calls and rows in Cases under the same name, as a name missing from
 * Calls throws on lookup.
 */
using System.Globalization;
using Shop;
using Tessara.Engine.Logging;
using Tessara.Game.Backend;

namespace Tessara.Game.Tests.Backend;

/// <summary>What each call hands its callbacks for good answers, and that answers lacking what the game relies on fail.</summary>
public sealed class AnswerReadingTests : IDisposable
{
    private readonly BackendHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Keeps a missing error apart from an error with a code: some failures, such as an unreadable
    /// time since the last move, call back with null, and the expected text "fail null" relies on
    /// that.
    /// </summary>
    private static Action<BackendError?> Fail(Action<string> report) => e => report(e is null ? "fail null" : "fail " + e.Error);

    /// <summary>
    /// Brackets make an empty list visible in the outcome as [].
    /// </summary>
    private static string Ids(List<int> ids) => "[" + string.Join(",", ids) + "]";

    /// <summary>Each call reports its outcome as one line of text.</summary>
    private static readonly Dictionary<string, Action<Action<string>>> Calls = new()
    {
        ["login"] = r => BackendController.LoginRequest(x => r($"ok {x.AccountId} {x.NewlyCreated}"), Fail(r)),
        ["displayName"] = r => BackendController.RegisterDisplayNameRequest("Bob", x => r($"ok {x.DisplayName}"), Fail(r)),
        ["account"] = r => BackendController.GetAccountInfoRequestEnqueue("A2", x => r($"ok {x.AccountId} {x.DisplayName ?? "<none>"}"), Fail(r)),
        ["statistics"] = r => BackendController.GetStatisticsRequestEnqueue(
            x => r("ok " + string.Join(" ", x.Statistics.Select(s => $"{s.StatisticName}={s.Value}"))), Fail(r)),
        ["leaderboard"] = r => BackendController.GetLeaderBoardsRequestEnqueue(new LeaderboardRequest("Win", 0, 10),
            x => r("ok " + string.Join(" ", x.Entries.Select(e => $"{e.Position}:{e.AccountId}:{e.DisplayName ?? "<none>"}:{e.Value}"))), Fail(r)),
        ["inventory"] = r => BackendController.GetUserInventoryRequestEnqueue(x => r($"ok GO={x.VirtualCurrency["GO"]} RP={x.VirtualCurrency["RP"]}"), Fail(r)),
        ["version"] = r => BackendController.GetCurrentGameVersionTitleDataRequestEnqueue(
            x => r($"ok {x["CURRENT_GAME_VERSION"]}|{x["App_URL"]}"), Fail(r)),
        ["eula"] = r => BackendController.GetEULATitleDataRequestEnqueue(x => r($"ok {x["EULA"]}"), Fail(r)),
        ["news"] = r => BackendController.GetNewsRequestEnqueue(
            x => r("ok " + string.Join(" ", x.Select(n => $"{n.Title}@{n.Timestamp.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}/{n.Timestamp.Kind}:{n.Body}"))), Fail(r)),
        ["win"] = r => BackendController.WinMatchRequest(WinType.scoreGained, (x, w) => r($"ok {x.Reward.HonorPoints} {x.Reward.GoldPoints} {w}"), Fail(r)),
        ["lose"] = r => BackendController.LoseMatchRequest(WinType.playerEscaped, (x, w) => r($"ok {x.Reward.HonorPoints} {x.Reward.GoldPoints} {w}"), Fail(r)),
        ["timeSinceLastMove"] = r => BackendController.GetTimeSinceLastMoveInSecondsRequest(
            (t, room) => r($"ok {t.ToString(CultureInfo.InvariantCulture)} '{room}'"), Fail(r)),
        ["escape"] = r => BackendController.OnEscapePunishmentRequest(h => r($"ok {h}")),
        ["unlocked"] = r => BackendController.GetPlayerDataRequestEnqueue(x => r($"ok {x.Count} {Ids(x[0])} {Ids(x[1])}"), Fail(r)),
        ["buy"] = r => BackendController.ButInternalItemRequestEnqueue(ItemType.Color, 5, 0, 3, (b, t) => r($"ok {b} {t}"), Fail(r)),
        ["hallOfFame"] = r => BackendController.DownloadPlayerHallOfFameDataRequest(new LeaderboardEntry(4, "A3", "Cleo", 9),
            (e, d) => r($"ok {e.AccountId} badge {d.PlayerData.BadgeID} " + string.Join(" ", d.PlayerStats.Select(s => $"{s.StatisticName}={s.Value}"))), Fail(r)),
        ["token"] = r => BackendController.GetMultiplayerAuthenticationTokenRequest("app", x => r($"ok {x}"), Fail(r)),
    };

    /// <summary>
    /// The rows show how strict each reader is. Statistics and rewards refuse numbers sent as
    /// strings, while the time since the last move and the escape punishment accept them. An empty
    /// display name counts as none, but an empty account id or token fails. An empty App_URL passes
    /// while null or a missing key fails. A list of unlocked ids may be a string or a single
    /// number, and entries that are no number are dropped, so "1,4,x,7" gives [1,4,7]. News times
    /// are converted to UTC: 23:30 at +02:00 becomes 21:30.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "login", """{"accountId":"A1","sessionToken":"t","newlyCreated":true}""", "ok A1 True" },
        { "login", """{"accountId":"A1","sessionToken":"t"}""", "ok A1 False" },
        { "login", """{"accountId":"A1"}""", "fail InvalidAnswer" },
        { "login", """{"accountId":"","sessionToken":"t"}""", "fail InvalidAnswer" },
        { "login", """{"accountId":null,"sessionToken":"t"}""", "fail InvalidAnswer" },
        { "login", "not json", "fail InvalidAnswer" },
        { "login", "null", "fail InvalidAnswer" },
        { "displayName", """{"displayName":"Bob"}""", "ok Bob" },
        { "displayName", "{}", "fail InvalidAnswer" },
        { "account", """{"accountId":"A2","displayName":"Anna"}""", "ok A2 Anna" },
        { "account", """{"accountId":"A2"}""", "ok A2 <none>" },
        { "account", """{"accountId":"A2","displayName":""}""", "ok A2 <none>" },
        { "statistics", """{"statistics":[{"statisticName":"Win","value":3,"version":1},{"statisticName":"Loose","value":1}]}""", "ok Win=3 Loose=1" },
        { "statistics", """{"statistics":[]}""", "ok " },
        { "statistics", """{"statistics":[{"statisticName":"Win","value":"3"}]}""", "fail InvalidAnswer" },
        { "statistics", """{"statistics":[null]}""", "fail InvalidAnswer" },
        { "statistics", """{"statistics":null}""", "fail InvalidAnswer" },
        { "statistics", "[]", "fail InvalidAnswer" },
        { "leaderboard", """{"entries":[{"position":0,"accountId":"A","displayName":"Ann","value":5},{"position":1,"accountId":"B","displayName":null,"value":4}]}""", "ok 0:A:Ann:5 1:B:<none>:4" },
        { "leaderboard", """{"entries":[{"accountId":"A","value":5}]}""", "fail InvalidAnswer" },
        { "inventory", """{"virtualCurrency":{"GO":5,"RP":7}}""", "ok GO=5 RP=7" },
        { "inventory", """{"virtualCurrency":{"GO":5}}""", "fail InvalidAnswer" },
        { "inventory", """{"virtualCurrency":{"GO":5,"RP":1.5}}""", "fail InvalidAnswer" },
        { "version", """{"data":{"CURRENT_GAME_VERSION":"1.0.2","App_URL":""}}""", "ok 1.0.2|" },
        { "version", """{"data":{"CURRENT_GAME_VERSION":"1.0.2"}}""", "fail InvalidAnswer" },
        { "version", """{"data":{"CURRENT_GAME_VERSION":"1.0.2","App_URL":null}}""", "fail InvalidAnswer" },
        { "eula", """{"data":{"EULA":"<b>Terms</b>"}}""", "ok <b>Terms</b>" },
        { "eula", """{"data":{}}""", "fail InvalidAnswer" },
        { "news", """{"news":[{"title":"T","timestamp":"2024-05-01T23:30:00+02:00","body":"B"}]}""", "ok T@2024-05-01 21:30/Utc:B" },
        { "news", """{"news":[{"title":"T","body":"B"}]}""", "fail InvalidAnswer" },
        { "win", """{"result":{"reward":{"HonorPoints":10,"GoldPoints":3}}}""", "ok 10 3 scoreGained" },
        { "win", """{"result":{"reward":5}}""", "fail InvalidAnswer" },
        { "win", """{"result":{"reward":{"HonorPoints":"10","GoldPoints":3}}}""", "fail InvalidAnswer" },
        { "win", """{"result":[1]}""", "fail InvalidAnswer" },
        { "win", "{}", "fail InvalidAnswer" },
        { "lose", """{"result":{"reward":{"HonorPoints":0,"GoldPoints":0}}}""", "ok 0 0 playerEscaped" },
        { "lose", """{"result":{}}""", "fail InvalidAnswer" },
        { "timeSinceLastMove", """{"result":{"time":240,"room":"R1"}}""", "ok 240 'R1'" },
        { "timeSinceLastMove", """{"result":{"time":-1,"room":"R1"}}""", "ok -1 'R1'" },
        { "timeSinceLastMove", """{"result":{"time":"240.5"}}""", "ok 240.5 ''" },
        { "timeSinceLastMove", """{"result":{"room":"R1"}}""", "fail null" },
        { "timeSinceLastMove", """{"result":{"time":"soon","room":"R1"}}""", "fail null" },
        { "escape", """{"result":{"HonorPunishment":15}}""", "ok 15" },
        { "escape", """{"result":{"HonorPunishment":"15"}}""", "ok 15" },
        { "escape", """{"result":{}}""", "ok 0" },
        { "escape", """{"result":{"HonorPunishment":"many"}}""", "ok 0" },
        { "escape", """{"result":{"HonorPunishment":1.5}}""", "ok 0" },
        { "escape", """{"result":"15"}""", "logged failure" },
        { "unlocked", """{"result":{"unlockedBadges":"1,4,x,7","unlockedColors":""}}""", "ok 2 [1,4,7] []" },
        { "unlocked", """{"result":{"unlockedBadges":5,"unlockedColors":"2, 3"}}""", "ok 2 [5] [2,3]" },
        { "unlocked", """{"result":{"unlockedBadges":"1"}}""", "fail InvalidAnswer" },
        { "unlocked", """{"result":{"unlockedBadges":"1","unlockedColors":null}}""", "fail InvalidAnswer" },
        { "buy", """{"result":{"Result":true}}""", "ok True Color" },
        { "buy", """{"result":{"Result":false}}""", "ok False Color" },
        { "buy", """{"result":{"Result":"true"}}""", "fail InvalidAnswer" },
        { "buy", """{"result":{}}""", "fail InvalidAnswer" },
        { "hallOfFame", """{"result":{"PlayerStats":[{"StatisticName":"Win","Value":2,"Version":0},{"StatisticName":"Loose","Value":1}],"PlayerData":{"BadgeID":4}}}""", "ok A3 badge 4 Win=2 Loose=1" },
        { "hallOfFame", """{"result":{"PlayerStats":[],"PlayerData":{"BadgeID":4}}}""", "ok A3 badge 4 " },
        { "hallOfFame", """{"result":{"PlayerStats":[]}}""", "fail InvalidAnswer" },
        { "hallOfFame", """{"result":{"PlayerStats":[{"StatisticName":"Win","Value":"2"}],"PlayerData":{"BadgeID":4}}}""", "fail InvalidAnswer" },
        { "hallOfFame", """{"result":{"PlayerStats":null,"PlayerData":{"BadgeID":4}}}""", "fail InvalidAnswer" },
        { "hallOfFame", """{"result":{"PlayerStats":[null],"PlayerData":{"BadgeID":4}}}""", "fail InvalidAnswer" },
        { "token", """{"token":"xyz"}""", "ok xyz" },
        { "token", """{"token":""}""", "fail InvalidAnswer" },
    };

    /// <summary>
    /// Every reply goes out with status 200, so an expected failure can only come from reading the
    /// body. An answer lacking something the game relies on must end in the failure callback with
    /// InvalidAnswer, except where the call falls back to a default or reports a null error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Answers_are_read_into_what_the_callbacks_get_or_fail(string call, string reply, string expected)
    {
        // The log-in rows test the log-in itself and must start without a session; the other calls
        // are made with one.
        if (call != "login")
            harness.LogIn();
        // Replaces the reply LogIn installed. The row's reply is given on whatever route the call
        // uses, but a log-in sent during another call still gets a valid answer, so that it cannot
        // fail on a body meant for something else.
        harness.Fake.AutoReply = c => c.Route == "login" && call != "login" ? new FakeReply(200, BackendHarness.LoginAnswer) : new FakeReply(200, reply);
        // Attached after the log-in, so that only messages from the call under test are caught.
        using var log = MemoryLogSink.Attach();
        string? outcome = null;

        Calls[call](o => outcome = o);
        // The escape call takes no failure callback and only logs its failure, so waiting for an
        // outcome alone would run into the pump's time limit. The log entry ends the wait for that
        // case.
        harness.PumpUntil(() => outcome is not null || log.Contains(LogLevel.Error, "EscapePunishment failure"), "an outcome");

        // No outcome at this point means that the wait ended through the log entry, which the rows
        // spell as "logged failure".
        Assert.Equal(expected, outcome ?? "logged failure");
        // The controller must be free again after failures as well as successes, or the calls
        // queued behind this one would be stuck.
        Assert.Equal(ConnectionStatus.Free, BackendController.CurrentStatus);
    }

    /// <summary>
    /// The item type is checked on the client: a value the controller has no option for is reported
    /// through the failure callback with a null error and an entry in the log, before any request
    /// is made.
    /// </summary>
    [Fact]
    public void A_purchase_of_an_unknown_item_type_fails_without_an_error_and_sends_nothing()
    {
        harness.LogIn();
        // Counted after the log-in, which has itself been received, so an unchanged count later
        // proves that the purchase sent nothing.
        var sent = harness.Fake.Received.Count;
        using var log = MemoryLogSink.Attach();
        string? outcome = null;

        // C# lets any integer be cast to an enum, so 7 gets past the compiler and reaches the
        // controller's own check.
        BackendController.ButInternalItemRequestEnqueue((ItemType)7, 1, 1, 1, (_, _) => outcome = "ok", e => outcome = e is null ? "fail null" : "fail " + e.Error);
        harness.PumpUntil(() => outcome is not null, "the failure");

        Assert.Equal("fail null", outcome);
        Assert.Equal(sent, harness.Fake.Received.Count);
        Assert.True(log.Contains(LogLevel.Error, "Not existed option"));
        // The refused purchase must also leave the queue, so that it does not block later
        // requests.
        Assert.Equal(ConnectionStatus.Free, BackendController.CurrentStatus);
    }
}

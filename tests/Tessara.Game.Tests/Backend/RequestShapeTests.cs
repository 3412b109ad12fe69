/*
 * Checks what BackendController puts on the wire. Calls maps a short key to an action that starts
 * a request, and Shapes lists the method, route and body expected under the same key. The first
 * theory logs in, runs the action, steps frames until the fake backend holds the request, and
 * compares it as text. The login has a theory of its own, because it goes out without a session
 * and builds its body from the title, device id and instance name. A new request needs an entry
 * under the same key in both tables.
 */
using Shop;
using Tessara.Game.Backend;

namespace Tessara.Game.Tests.Backend;

/// <summary>Every call's method, route, body and credentials, as the server expects them.</summary>
public sealed class RequestShapeTests : IDisposable
{
    /// <summary>
    /// Each row runs on a new instance and so with its own harness, which keeps an unanswered call
    /// of one row away from the next.
    /// </summary>
    private readonly BackendHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Some actions go through the queue and others send directly; the test treats both alike. The
    /// callbacks do nothing, since no reply is given. Arguments differ within a call so that a swap
    /// would show: start 7 with max 10, or honor 5, gold 0 and element 3. The id "A/1 2" contains a
    /// slash and a space to test escaping.
    /// </summary>
    private static readonly Dictionary<string, Action> Calls = new()
    {
        ["displayName"] = () => BackendController.RegisterDisplayNameRequest("Bob", _ => { }, _ => { }),
        ["account"] = () => BackendController.GetAccountInfoRequestEnqueue("A/1 2", _ => { }, _ => { }),
        ["statistics"] = () => BackendController.GetStatisticsRequestEnqueue(_ => { }, _ => { }),
        ["page"] = () => BackendController.GetLeaderBoardsRequestEnqueue(new LeaderboardRequest("Win", 7, 10), _ => { }, _ => { }),
        ["around"] = () => BackendController.GetLeaderBoardsAroundPlayerRequestEnqueue(new LeaderboardAroundPlayerRequest("AllMatches", "ACC1", 10), _ => { }, _ => { }),
        ["inventory"] = () => BackendController.GetUserInventoryRequestEnqueue(_ => { }, _ => { }),
        ["version"] = () => BackendController.GetCurrentGameVersionTitleDataRequestEnqueue(_ => { }, _ => { }),
        ["privacy"] = () => BackendController.GetPrivacyPolicyTitleDataRequestEnqueue(_ => { }, _ => { }),
        ["terms"] = () => BackendController.GetTermsAndConditionsTitleDataRequestEnqueue(_ => { }, _ => { }),
        ["eula"] = () => BackendController.GetEULATitleDataRequestEnqueue(_ => { }, _ => { }),
        ["news"] = () => BackendController.GetNewsRequestEnqueue(_ => { }, _ => { }),
        ["win"] = () => BackendController.WinMatchRequest(WinType.scoreGained, (_, _) => { }, _ => { }),
        ["lose"] = () => BackendController.LoseMatchRequest(WinType.playerTimeUp, (_, _) => { }, _ => { }),
        ["saveRoom"] = () => BackendController.TogglePlayerGameStateRequest("Room 1"),
        ["timeSinceLastMove"] = () => BackendController.GetTimeSinceLastMoveInSecondsRequest((_, _) => { }, _ => { }),
        ["escape"] = () => BackendController.OnEscapePunishmentRequest(_ => { }),
        ["clearLastLeave"] = BackendController.ClearLastLeaveRequest,
        ["surrender"] = () => BackendController.SurrenderMatchRequest(_ => { }, _ => { }),
        ["reset"] = () => BackendController.ResetStatisticsRequestEnqueue(_ => { }, _ => { }),
        ["buyBadge"] = () => BackendController.ButInternalItemRequestEnqueue(ItemType.Badge, 5, 0, 3, (_, _) => { }, _ => { }),
        ["buyColor"] = () => BackendController.BuyInternalItemRequest(ItemType.Color, 0, 2, 9, (_, _) => { }, _ => { }),
        ["unlocked"] = () => BackendController.GetPlayerDataRequestEnqueue(_ => { }, _ => { }),
        ["badge"] = () => BackendController.RegisterBadgeRequest(2, _ => { }, _ => { }),
        ["playerData"] = () => BackendController.DownloadPlayerEntireDataRequestEnqueue("ACC9", _ => { }, _ => { }),
        ["hallOfFame"] = () => BackendController.DownloadPlayerHallOfFameDataRequest(new LeaderboardEntry(0, "ACC8", null, 1), (_, _) => { }, _ => { }),
        ["sendError"] = () => BackendController.SendError(-10, "Win failed"),
        ["token"] = () => BackendController.GetMultiplayerAuthenticationTokenRequest("tessara-app", _ => { }, _ => { }),
    };

    /// <summary>
    /// Routes are the part below "/api/v1/" with the query, after the HTTP method. Bodies are
    /// compared character by character, so property order and spacing count; a request without
    /// content has an empty body. In the account id, "A/1 2" becomes "A%2F1%202", which keeps the
    /// slash from splitting the path. Enums travel as numbers: scoreGained as 4, playerTimeUp as 2.
    /// The item type isn't sent as an argument but selects BuyBadge or BuyColor.
    /// </summary>
    public static TheoryData<string, string, string> Shapes => new()
    {
        { "displayName", "PUT display-name", """{"displayName":"Bob"}""" },
        { "account", "GET accounts/A%2F1%202", "" },
        { "statistics", "GET statistics", "" },
        { "page", "GET leaderboards/Win?start=7&max=10", "" },
        { "around", "GET leaderboards/AllMatches/around/ACC1?max=10", "" },
        { "inventory", "GET inventory", "" },
        { "version", "GET title-data?keys=CURRENT_GAME_VERSION,App_URL", "" },
        { "privacy", "GET title-data?keys=Privacy_Policy", "" },
        { "terms", "GET title-data?keys=Terms_And_Conditions", "" },
        { "eula", "GET title-data?keys=EULA", "" },
        { "news", "GET news", "" },
        { "win", "POST functions/WinMatchProcess", """{"args":{"WinType":4},"generateServerEvent":true}""" },
        { "lose", "POST functions/LoseMatchProcess", """{"args":{"WinType":2},"generateServerEvent":false}""" },
        { "saveRoom", "POST functions/SaveRoom", """{"args":{"room":"Room 1"},"generateServerEvent":false}""" },
        { "timeSinceLastMove", "POST functions/TimeSinceLastMoveInSeconds", """{"args":{},"generateServerEvent":false}""" },
        { "escape", "POST functions/EscapePunishment", """{"args":{},"generateServerEvent":true}""" },
        { "clearLastLeave", "POST functions/ClearLastLeave", """{"args":{},"generateServerEvent":false}""" },
        { "surrender", "POST functions/SurrenderMatch", """{"args":{},"generateServerEvent":true}""" },
        { "reset", "POST functions/ResetStatistics", """{"args":{},"generateServerEvent":true}""" },
        { "buyBadge", "POST functions/BuyBadge", """{"args":{"HonorCost":5,"GoldCost":0,"ElementId":3},"generateServerEvent":false}""" },
        { "buyColor", "POST functions/BuyColor", """{"args":{"HonorCost":0,"GoldCost":2,"ElementId":9},"generateServerEvent":false}""" },
        { "unlocked", "POST functions/GetPlayerUnlockedData", """{"args":{},"generateServerEvent":false}""" },
        { "badge", "POST functions/RegisterBadgeID", """{"args":{"badgeID":2},"generateServerEvent":false}""" },
        { "playerData", "POST functions/GetPlayerDataToLeaderBoard", """{"args":{"pID":"ACC9"},"generateServerEvent":false}""" },
        { "hallOfFame", "POST functions/GetPlayerDataToLeaderBoard", """{"args":{"pID":"ACC8"},"generateServerEvent":false}""" },
        { "sendError", "POST functions/SendErrorEvent", """{"args":{"ErrorCode":-10,"ErrorMessage":"Win failed"},"generateServerEvent":true}""" },
        { "token", "POST realtime-token", """{"applicationId":"tessara-app"}""" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Calls_carry_the_session_and_their_arguments_on_their_route(string call, string route, string body)
    {
        // Opens the session whose token the last assertion expects; it must come first, as queued
        // requests wait for a log-in.
        harness.LogIn();

        Calls[call]();
        // A queued request needs frames before it leaves, so the test steps until the fake holds
        // it. The call is never answered, because its shape is already complete.
        harness.PumpUntilHeld();

        var sent = harness.Fake.TakeHeld();
        Assert.Equal(route, $"{sent.Method} {sent.Route}");
        Assert.Equal(body, sent.Body);
        Assert.Equal("Bearer token-1", sent.Authorization);
    }

    /// <summary>
    /// The first row leaves the title unset and expects the default TESSARA, with the device id
    /// sent unchanged. In the second, the given title is used and the instance name "two" is added
    /// straight to the end of the id, with no separator.
    /// </summary>
    [Theory]
    [InlineData(null, "", "TESSARA", "00000000-0000-4000-8000-000000000001")]
    [InlineData("OTHER", "two", "OTHER", "00000000-0000-4000-8000-000000000001two")]
    public void The_login_sends_the_title_and_the_device_id_with_the_instance_name_and_no_credentials(
        string? titleId, string instance, string sentTitle, string sentId)
    {
        // Both values must be set before LoginRequest, which builds its body from them.
        BackendController.TitleId = titleId;
        BackendController.DebugInstanceName = instance;

        BackendController.LoginRequest(_ => { }, _ => { });
        harness.PumpUntilHeld();

        var sent = harness.Fake.TakeHeld();
        Assert.Equal("POST login", $"{sent.Method} {sent.Route}");
        // With two dollar signs, only double braces are filled in, so the single braces stay
        // literal JSON.
        Assert.Equal($$"""{"titleId":"{{sentTitle}}","customId":"{{sentId}}"}""", sent.Body);
        // No log-in came before, so there is no token to send.
        Assert.Null(sent.Authorization);
        // After the request the property holds the title that was sent, so null has turned into
        // TESSARA in the first row.
        Assert.Equal(sentTitle, BackendController.TitleId);
    }
}

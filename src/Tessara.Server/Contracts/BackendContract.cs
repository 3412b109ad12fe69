using System.Text.Json;
using System.Text.Json.Serialization;

// The backend's HTTP contract: routes, names and the JSON shape of every request and answer. It is kept stable;
// clients mirror these records. Every route but log-in and health needs "Authorization: Bearer <sessionToken>".
// A refused call answers with a fitting status and an ErrorResponse body.
namespace Tessara.Server.Contracts;

public static class BackendRoutes
{
    public const string Api = "/api/v1";
    public const string Login = Api + "/login";                              // POST LoginRequest -> LoginResponse
    public const string DisplayName = Api + "/display-name";                 // PUT DisplayNameRequest -> DisplayNameResponse
    public const string Account = Api + "/accounts/{accountId}";             // GET -> AccountInfoResponse
    public const string Statistics = Api + "/statistics";                    // GET -> StatisticsResponse
    public const string Leaderboard = Api + "/leaderboards/{statistic}";     // GET ?start=N&max=M -> LeaderboardResponse
    public const string LeaderboardAround = Api + "/leaderboards/{statistic}/around/{accountId}"; // GET ?max=M
    public const string Inventory = Api + "/inventory";                      // GET -> InventoryResponse
    public const string TitleData = Api + "/title-data";                     // GET ?keys=K1,K2 -> TitleDataResponse
    public const string News = Api + "/news";                                // GET ?count=N -> NewsResponse
    public const string Function = Api + "/functions/{name}";                // POST FunctionRequest -> FunctionResponse
    public const string RealtimeToken = Api + "/realtime-token";             // POST RealtimeTokenRequest -> RealtimeTokenResponse
    public const string Health = "/health";                                  // 200 when the database answers
    public const string Alive = "/alive";                                    // 200 while the process runs
}

public static class BackendDefaults
{
    public const string TitleId = "TESSARA";
    public const string RealtimeApplicationId = "tessara-realtime";
    public const string LocalUrl = "http://127.0.0.1:5151";
    public const int DisplayNameMinLength = 3;
    public const int DisplayNameMaxLength = 20;
    public const int CustomIdMaxLength = 100;
    public const int LeaderboardMaxResults = 100;
    public const int LeaderboardDefaultResults = 10;
    public const int NewsDefaultCount = 10;
    public const int ErrorMessageMaxLength = 1000;
}

public static class StatisticNames
{
    public const string Win = "Win";
    public const string Loose = "Loose";
    public const string AllMatches = "AllMatches";
    public static readonly IReadOnlyList<string> All = [Win, Loose, AllMatches];
}

public static class CurrencyCodes
{
    public const string Gold = "GO";
    public const string Honor = "RP";
}

public static class TitleDataKeys
{
    public const string CurrentGameVersion = "CURRENT_GAME_VERSION";
    public const string AppUrl = "App_URL";
    public const string PrivacyPolicy = "Privacy_Policy";
    public const string Eula = "EULA";
    public const string TermsAndConditions = "Terms_And_Conditions";
}

public static class FunctionNames
{
    public const string WinMatchProcess = "WinMatchProcess";             // MatchResultArgs -> MatchRewardResult
    public const string LoseMatchProcess = "LoseMatchProcess";           // MatchResultArgs -> MatchRewardResult
    public const string EscapePunishment = "EscapePunishment";           // none -> EscapePunishmentResult
    public const string SaveRoom = "SaveRoom";                           // SaveRoomArgs -> {}
    public const string TimeSinceLastMoveInSeconds = "TimeSinceLastMoveInSeconds"; // none -> TimeSinceLastMoveResult
    public const string ClearLastLeave = "ClearLastLeave";               // none -> {}
    public const string SurrenderMatch = "SurrenderMatch";               // none -> {}
    public const string ResetStatistics = "ResetStatistics";             // none -> {}
    public const string BuyBadge = "BuyBadge";                           // BuyItemArgs -> BuyItemResult
    public const string BuyColor = "BuyColor";                           // BuyItemArgs -> BuyItemResult
    public const string GetPlayerUnlockedData = "GetPlayerUnlockedData"; // none -> UnlockedDataResult
    public const string RegisterBadgeId = "RegisterBadgeID";             // RegisterBadgeArgs -> {}
    public const string GetPlayerDataToLeaderBoard = "GetPlayerDataToLeaderBoard"; // PlayerDataArgs -> PlayerDataResult
    public const string SendErrorEvent = "SendErrorEvent";               // SendErrorEventArgs -> {}
}

/// <summary>Values of ErrorResponse.Error, with the status each comes with.</summary>
public static class ErrorCodes
{
    public const string InvalidRequest = "InvalidRequest";         // 400: body or parameters malformed or out of range
    public const string InvalidTitleId = "InvalidTitleId";         // 400: log-in for another title
    public const string InvalidDisplayName = "InvalidDisplayName"; // 400: not 3 to 20 characters, or control characters
    public const string InvalidArguments = "InvalidArguments";     // 400: function arguments missing or malformed
    public const string InvalidApplicationId = "InvalidApplicationId"; // 400: real-time token for another application
    public const string NotAuthenticated = "NotAuthenticated";     // 401: session token missing, expired or not ours
    public const string AccountNotFound = "AccountNotFound";       // 404
    public const string StatisticNotFound = "StatisticNotFound";   // 404
    public const string FunctionNotFound = "FunctionNotFound";     // 404
    public const string NotFound = "NotFound";                     // 404: no such route
    public const string NameTaken = "NameTaken";                   // 409: display name owned by another account
    public const string MatchNotOpen = "MatchNotOpen";             // 409: settlement without an open match
    public const string ItemNotOwned = "ItemNotOwned";             // 409: badge not owned by the account
    public const string TooManyRequests = "TooManyRequests";       // 429
    public const string InternalError = "InternalError";           // 500
}

public sealed record ErrorResponse(
    [property: JsonPropertyName("error")] string Error,
    [property: JsonPropertyName("errorMessage")] string ErrorMessage);

public sealed record LoginRequest(
    [property: JsonPropertyName("titleId")] string? TitleId,
    [property: JsonPropertyName("customId")] string? CustomId);

public sealed record LoginResponse(
    [property: JsonPropertyName("accountId")] string AccountId,
    [property: JsonPropertyName("sessionToken")] string SessionToken,
    [property: JsonPropertyName("newlyCreated")] bool NewlyCreated);

public sealed record DisplayNameRequest([property: JsonPropertyName("displayName")] string? DisplayName);

public sealed record DisplayNameResponse([property: JsonPropertyName("displayName")] string DisplayName);

/// <summary>DisplayName is null while the account has none.</summary>
public sealed record AccountInfoResponse(
    [property: JsonPropertyName("accountId")] string AccountId,
    [property: JsonPropertyName("displayName")] string? DisplayName);

public sealed record StatisticValue(
    [property: JsonPropertyName("statisticName")] string StatisticName,
    [property: JsonPropertyName("value")] int Value,
    [property: JsonPropertyName("version")] int Version);

public sealed record StatisticsResponse([property: JsonPropertyName("statistics")] IReadOnlyList<StatisticValue> Statistics);

/// <summary>Position counts from 0; equal values keep a fixed order (the older account first).</summary>
public sealed record LeaderboardEntry(
    [property: JsonPropertyName("position")] int Position,
    [property: JsonPropertyName("accountId")] string AccountId,
    [property: JsonPropertyName("displayName")] string? DisplayName,
    [property: JsonPropertyName("value")] int Value);

public sealed record LeaderboardResponse([property: JsonPropertyName("entries")] IReadOnlyList<LeaderboardEntry> Entries);

/// <summary>VirtualCurrency holds "GO" (Gold) and "RP" (Honor).</summary>
public sealed record InventoryResponse(
    [property: JsonPropertyName("virtualCurrency")] IReadOnlyDictionary<string, int> VirtualCurrency);

/// <summary>Only the asked keys that exist; every key when none was asked.</summary>
public sealed record TitleDataResponse([property: JsonPropertyName("data")] IReadOnlyDictionary<string, string> Data);

public sealed record NewsItem(
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("timestamp")] DateTimeOffset Timestamp,
    [property: JsonPropertyName("body")] string Body);

/// <summary>Newest first; timestamps are UTC.</summary>
public sealed record NewsResponse([property: JsonPropertyName("news")] IReadOnlyList<NewsItem> News);

public sealed record FunctionRequest(
    [property: JsonPropertyName("args")] JsonElement? Args,
    [property: JsonPropertyName("generateServerEvent")] bool GenerateServerEvent);

public sealed record FunctionResponse([property: JsonPropertyName("result")] JsonElement Result);

public sealed record RealtimeTokenRequest([property: JsonPropertyName("applicationId")] string? ApplicationId);

/// <summary>A signed token: audience the application id, subject the account id, valid for an hour by default.</summary>
public sealed record RealtimeTokenResponse([property: JsonPropertyName("token")] string Token);

// Cloud function arguments and results. Integer arguments may also be sent as text holding the number.

/// <summary>WinType: 1 escaped, 2 time up, 3 no move left, 4 score reached, 5 surrender.</summary>
public sealed record MatchResultArgs([property: JsonPropertyName("WinType")] int WinType);

public sealed record MatchReward(
    [property: JsonPropertyName("HonorPoints")] int HonorPoints,
    [property: JsonPropertyName("GoldPoints")] int GoldPoints);

public sealed record MatchRewardResult([property: JsonPropertyName("reward")] MatchReward Reward);

/// <summary>The Honor the penalty costs, 0 when no penalty applied.</summary>
public sealed record EscapePunishmentResult([property: JsonPropertyName("HonorPunishment")] int HonorPunishment);

public sealed record SaveRoomArgs([property: JsonPropertyName("room")] string? Room);

/// <summary>Time is -1 when no match is open; Room is then the last match's room, or empty.</summary>
public sealed record TimeSinceLastMoveResult(
    [property: JsonPropertyName("time")] double Time,
    [property: JsonPropertyName("room")] string Room);

/// <summary>The costs must equal the server's price of the item.</summary>
public sealed record BuyItemArgs(
    [property: JsonPropertyName("HonorCost")] int HonorCost,
    [property: JsonPropertyName("GoldCost")] int GoldCost,
    [property: JsonPropertyName("ElementId")] int ElementId);

public sealed record BuyItemResult([property: JsonPropertyName("Result")] bool Result);

/// <summary>Ids ascending, joined by commas.</summary>
public sealed record UnlockedDataResult(
    [property: JsonPropertyName("unlockedBadges")] string UnlockedBadges,
    [property: JsonPropertyName("unlockedColors")] string UnlockedColors);

public sealed record RegisterBadgeArgs([property: JsonPropertyName("badgeID")] int BadgeId);

public sealed record PlayerDataArgs([property: JsonPropertyName("pID")] string? AccountId);

public sealed record PlayerStat(
    [property: JsonPropertyName("StatisticName")] string StatisticName,
    [property: JsonPropertyName("Value")] int Value,
    [property: JsonPropertyName("Version")] int Version);

public sealed record PlayerBadge([property: JsonPropertyName("BadgeID")] int BadgeId);

public sealed record PlayerDataResult(
    [property: JsonPropertyName("PlayerStats")] IReadOnlyList<PlayerStat> PlayerStats,
    [property: JsonPropertyName("PlayerData")] PlayerBadge PlayerData);

/// <summary>ErrorCode is a signed 16-bit number; messages longer than 1000 characters are cut.</summary>
public sealed record SendErrorEventArgs(
    [property: JsonPropertyName("ErrorCode")] short ErrorCode,
    [property: JsonPropertyName("ErrorMessage")] string? ErrorMessage);

/// <summary>The result of functions that return nothing: an empty object.</summary>
public sealed record EmptyResult;

using System.Text.Json.Serialization;

namespace Tessara.Contracts;

// Arguments and results of the server functions. Integer arguments may also be sent as text holding the number.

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

/// <summary>The badge an account shows and, once it has chosen one, its stone colour.</summary>
public sealed record PlayerBadge(
    [property: JsonPropertyName("BadgeID")] int BadgeId,
    [property: JsonPropertyName("ColorID")] int? ColorId = null);

public sealed record RegisterColorArgs([property: JsonPropertyName("colorID")] int ColorId);

public sealed record PlayerDataResult(
    [property: JsonPropertyName("PlayerStats")] IReadOnlyList<PlayerStat> PlayerStats,
    [property: JsonPropertyName("PlayerData")] PlayerBadge PlayerData);

/// <summary>ErrorCode is a signed 16-bit number; messages longer than 1000 characters are cut.</summary>
public sealed record SendErrorEventArgs(
    [property: JsonPropertyName("ErrorCode")] short ErrorCode,
    [property: JsonPropertyName("ErrorMessage")] string? ErrorMessage);

/// <summary>The result of functions that return nothing: an empty object.</summary>
public sealed record EmptyResult;

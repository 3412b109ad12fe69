using System.Text.Json;
using Tessara.Game.GameUi;

namespace Tessara.Game.Backend;

/// <summary>A successful log-in: the account that is now signed in.</summary>
public sealed record LoginResult(string AccountId, bool NewlyCreated);

/// <summary>The display name the backend accepted.</summary>
public sealed record DisplayNameResult(string DisplayName);

/// <summary>Another account's public information; <see cref="DisplayName"/> is null when the account has none.</summary>
public sealed record AccountInfoResult(string AccountId, string? DisplayName);

/// <summary>What the backend keeps of the player's own profile; each part absent while the account has none.</summary>
public sealed record OwnProfile(string? DisplayName, int? BadgeId, int? ColorId);

/// <summary>One statistic of the logged-in player.</summary>
public sealed record StatisticValue(string StatisticName, int Value, int Version);

/// <summary>All statistics of the logged-in player.</summary>
public sealed record StatisticsResult(IReadOnlyList<StatisticValue> Statistics);

/// <summary>One row of a leaderboard; positions count from 0.</summary>
public sealed record LeaderboardEntry(int Position, string AccountId, string? DisplayName, int Value);

/// <summary>Rows of a leaderboard in order of position.</summary>
public sealed record LeaderboardResult(IReadOnlyList<LeaderboardEntry> Entries);

/// <summary>A page of a leaderboard from a position.</summary>
public sealed record LeaderboardRequest(string StatisticName, int StartPosition, int MaxResultsCount);

/// <summary>The rows of a leaderboard around an account.</summary>
public sealed record LeaderboardAroundPlayerRequest(string StatisticName, string AccountId, int MaxResultsCount);

/// <summary>The player's balances by currency code ("GO" Gold, "RP" Honor); both codes are always present.</summary>
public sealed record InventoryResult(IReadOnlyDictionary<string, int> VirtualCurrency);

/// <summary>One item of the title news; <see cref="Timestamp"/> is in UTC.</summary>
public sealed record TitleNewsItem(string Title, DateTime Timestamp, string Body);

/// <summary>The answer of a match result call: what it paid, and the function's whole result.</summary>
public sealed record MatchResult(MatchReward Reward, JsonElement Result);

/// <summary>The raw result of a server function whose answer the game does not read.</summary>
public sealed record FunctionResult(JsonElement Result);

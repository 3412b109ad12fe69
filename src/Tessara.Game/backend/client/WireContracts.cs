using System.Text.Json;

namespace Tessara.Backend;

// The HTTP API's bodies. Members without a default are required in an answer; a missing one fails the read.

internal sealed record LoginCall(string TitleId, string CustomId);

internal sealed record LoginAnswer(string AccountId, string SessionToken, bool NewlyCreated = false);

internal sealed record DisplayNameCall(string DisplayName);

internal sealed record DisplayNameAnswer(string DisplayName);

internal sealed record AccountAnswer(string AccountId, string? DisplayName = null);

internal sealed record StatisticAnswer(string StatisticName, int Value, int Version = 0);

internal sealed record StatisticsAnswer(List<StatisticAnswer> Statistics);

internal sealed record LeaderboardEntryAnswer(int Position, string AccountId, int Value, string? DisplayName = null);

internal sealed record LeaderboardAnswer(List<LeaderboardEntryAnswer> Entries);

internal sealed record InventoryAnswer(Dictionary<string, int> VirtualCurrency);

internal sealed record TitleDataAnswer(Dictionary<string, string?> Data);

internal sealed record NewsItemAnswer(string Title, DateTimeOffset Timestamp, string Body);

internal sealed record NewsAnswer(List<NewsItemAnswer> News);

internal sealed record FunctionCall(JsonElement Args, bool GenerateServerEvent);

internal sealed record FunctionAnswer(JsonElement Result);

internal sealed record RealtimeTokenCall(string ApplicationId);

internal sealed record RealtimeTokenAnswer(string Token);

/// <summary>The error body; read leniently, since a proxy or the framework may answer without one.</summary>
internal sealed record ErrorAnswer(string? Error = null, string? ErrorMessage = null);

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessara.Contracts;

// The JSON bodies of the HTTP API's requests and answers.

public sealed record ErrorResponse(
    [property: JsonPropertyName("error")] string Error,
    [property: JsonPropertyName("errorMessage")] string ErrorMessage);

public sealed record LoginRequest(
    [property: JsonPropertyName("titleId")] string? TitleId,
    [property: JsonPropertyName("customId")] string? CustomId);

public sealed record LoginResponse(
    [property: JsonPropertyName("accountId")] string AccountId,
    [property: JsonPropertyName("sessionToken")] string SessionToken,
    [property: JsonPropertyName("newlyCreated")] bool NewlyCreated = false);

public sealed record DisplayNameRequest([property: JsonPropertyName("displayName")] string? DisplayName);

public sealed record DisplayNameResponse([property: JsonPropertyName("displayName")] string DisplayName);

/// <summary>DisplayName is null while the account has none.</summary>
public sealed record AccountInfoResponse(
    [property: JsonPropertyName("accountId")] string AccountId,
    [property: JsonPropertyName("displayName")] string? DisplayName = null);

public sealed record StatisticValue(
    [property: JsonPropertyName("statisticName")] string StatisticName,
    [property: JsonPropertyName("value")] int Value,
    [property: JsonPropertyName("version")] int Version = 0);

public sealed record StatisticsResponse([property: JsonPropertyName("statistics")] IReadOnlyList<StatisticValue> Statistics);

/// <summary>Position counts from 0; equal values keep a fixed order (the older account first).</summary>
public sealed record LeaderboardEntry(
    [property: JsonPropertyName("position")] int Position,
    [property: JsonPropertyName("accountId")] string AccountId,
    [property: JsonPropertyName("value")] int Value,
    [property: JsonPropertyName("displayName")] string? DisplayName = null);

public sealed record LeaderboardResponse([property: JsonPropertyName("entries")] IReadOnlyList<LeaderboardEntry> Entries);

/// <summary>VirtualCurrency holds "GO" (Gold) and "RP" (Honor).</summary>
public sealed record InventoryResponse(
    [property: JsonPropertyName("virtualCurrency")] IReadOnlyDictionary<string, int> VirtualCurrency);

/// <summary>One item the shop sells, at the price the server charges for it.</summary>
public sealed record CatalogueOffer(
    [property: JsonPropertyName("elementId")] int ElementId,
    [property: JsonPropertyName("honorCost")] int HonorCost,
    [property: JsonPropertyName("goldCost")] int GoldCost);

/// <summary>The shop's offers of each kind, in the order they are shown.</summary>
public sealed record CatalogueResponse(
    [property: JsonPropertyName("badges")] IReadOnlyList<CatalogueOffer> Badges,
    [property: JsonPropertyName("colors")] IReadOnlyList<CatalogueOffer> Colors);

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

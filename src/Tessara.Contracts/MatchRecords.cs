using System.Text.Json.Serialization;

namespace Tessara.Contracts;

/// <summary>One match the server refereed: its seats in turn order and, once it has ended, the winner and the end's reason.</summary>
public sealed record MatchSummary(
    [property: JsonPropertyName("matchId")] string MatchId,
    [property: JsonPropertyName("room")] string Room,
    [property: JsonPropertyName("firstAccountId")] string FirstAccountId,
    [property: JsonPropertyName("firstActor")] int FirstActor,
    [property: JsonPropertyName("secondAccountId")] string SecondAccountId,
    [property: JsonPropertyName("secondActor")] int SecondActor,
    [property: JsonPropertyName("startedAt")] long StartedAt,
    [property: JsonPropertyName("endedAt")] long? EndedAt,
    [property: JsonPropertyName("winnerAccountId")] string? WinnerAccountId,
    [property: JsonPropertyName("winType")] int? WinType);

/// <summary>A move of a refereed match: the mover's actor, the cell's board indices and the service time in milliseconds.</summary>
public sealed record MatchMoveEntry(
    [property: JsonPropertyName("ply")] int Ply,
    [property: JsonPropertyName("actor")] int Actor,
    [property: JsonPropertyName("x")] int X,
    [property: JsonPropertyName("y")] int Y,
    [property: JsonPropertyName("at")] long At);

public sealed record RecentMatchesResponse([property: JsonPropertyName("matches")] IReadOnlyList<MatchSummary> Matches);

public sealed record MatchResponse(
    [property: JsonPropertyName("match")] MatchSummary Match,
    [property: JsonPropertyName("moves")] IReadOnlyList<MatchMoveEntry> Moves);

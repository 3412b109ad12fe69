/*
 * Serves two read-only match routes that need authorization: a list of recent matches and a single
 * match by id. Each handler takes the account id from the request context, not from the route, and
 * hands it to RefereedMatchStore along with the list size or match id. A request without an
 * account id is refused before the database is used.
 */
using Tessara.Contracts;
using Tessara.Server.Storage;

namespace Tessara.Server.Api;

/// <summary>The caller's refereed matches and one of them with its moves, for a replay of what was played.</summary>
internal static class MatchEndpoints
{
    private const int RecentCount = 20;

    private static readonly ApiFailure MatchNotFound = new(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "You played no such match.");

    public static void MapMatchApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(BackendRoutes.Api).WithTags("Matches").RequireAuthorization();
        group.MapGet("/matches/recent", GetRecentAsync);
        group.MapGet("/matches/{matchId}", GetMatchAsync);
    }

    private static async Task<IResult> GetRecentAsync(HttpContext context, Database database, CancellationToken cancellation)
    {
        if (CurrentAccount.Of(context) is not { } accountId)
            return ApiFailure.NotAuthenticated.ToResult();
        var matches = await database.QueryOnceAsync(session => RefereedMatchStore.RecentAsync(session, accountId, RecentCount), cancellation);
        return Results.Ok(new RecentMatchesResponse(matches));
    }

    private static async Task<IResult> GetMatchAsync(string matchId, HttpContext context, Database database, CancellationToken cancellation)
    {
        if (CurrentAccount.Of(context) is not { } accountId)
            return ApiFailure.NotAuthenticated.ToResult();
        // An empty id, or one of 65 characters or more, gets the same 404 as a lookup that finds
        // nothing, without a database read.
        if (matchId.Length is 0 or > 64)
            return MatchNotFound.ToResult();
        var match = await database.ReadAsync(session => RefereedMatchStore.FindAsync(session, matchId, accountId), cancellation);
        return match is null ? MatchNotFound.ToResult() : Results.Ok(match);
    }
}

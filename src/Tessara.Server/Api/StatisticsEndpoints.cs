/*
 * Answers three authorized read routes: the caller's own statistics, a leaderboard page from a
 * start position, and the stretch of a leaderboard around a given account. The two leaderboard
 * handlers validate the statistic name first, then the numbers, and only then open a database read
 * through StatisticsStore. They share CheckMax and the two failure helpers, so both routes apply
 * the same limits and give the same answers.
 */
using Tessara.Contracts;
using Tessara.Server.Security;
using Tessara.Server.Storage;

namespace Tessara.Server.Api;

/// <summary>The player's statistics and the leaderboards built from them.</summary>
internal static class StatisticsEndpoints
{
    public static void MapStatisticsApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(BackendRoutes.Api).WithTags("Statistics").RequireAuthorization();
        group.MapGet("/statistics", GetStatisticsAsync);
        group.MapGet("/leaderboards/{statistic}", GetPageAsync);
        group.MapGet("/leaderboards/{statistic}/around/{accountId}", GetAroundAsync);
    }

    private static async Task<IResult> GetStatisticsAsync(HttpContext context, Database database, StatisticsStore statistics,
        CancellationToken cancellation)
    {
        if (CurrentAccount.Of(context) is not { } accountId)
            return ApiFailure.NotAuthenticated.ToResult();
        var values = await database.QueryOnceAsync(session => statistics.GetAsync(session, accountId), cancellation);
        return Results.Ok(new StatisticsResponse(values));
    }

    private static async Task<IResult> GetPageAsync(string statistic, int? start, int? max, Database database,
        StatisticsStore statistics, CancellationToken cancellation)
    {
        if (!Validation.IsStatisticName(statistic))
            return StatisticNotFound();
        // A missing start is null, which matches neither pattern, so it passes here and becomes 0
        // in the query below.
        if (start is < 0 or > Validation.LeaderboardMaxStart)
            return ApiFailure.BadRequest("start must be 0 or more.").ToResult();
        if (CheckMax(max) is not { } count)
            return MaxOutOfRange();
        // The counts and the rows are read in one snapshot, so a match settled meanwhile cannot shift the page.
        var entries = await database.ReadAsync(
            session => statistics.GetPageAsync(session, statistic, start ?? 0, count), cancellation);
        return Results.Ok(new LeaderboardResponse(entries));
    }

    private static async Task<IResult> GetAroundAsync(string statistic, string accountId, int? max, Database database,
        StatisticsStore statistics, CancellationToken cancellation)
    {
        if (!Validation.IsStatisticName(statistic))
            return StatisticNotFound();
        if (CheckMax(max) is not { } count)
            return MaxOutOfRange();
        // A malformed id is answered like an unknown account, and no read is opened for it.
        if (!TokenService.IsAccountId(accountId))
            return ApiFailure.AccountNotFound.ToResult();
        var entries = await database.ReadAsync(
            session => statistics.GetAroundAsync(session, statistic, accountId, count), cancellation);
        // Null from the store is answered as an unknown account; an empty list would still be a
        // 200.
        return entries is null ? ApiFailure.AccountNotFound.ToResult() : Results.Ok(new LeaderboardResponse(entries));
    }

    /// <summary>
    /// Null in means the caller gave no max and yields the default; null out means the value was
    /// refused. So 1 comes back as 1, while 0, a negative number or anything above
    /// LeaderboardMaxResults comes back as null.
    /// </summary>
    private static int? CheckMax(int? max) =>
        max switch
        {
            null => BackendDefaults.LeaderboardDefaultResults,
            >= 1 and <= BackendDefaults.LeaderboardMaxResults => max,
            _ => null,
        };

    private static IResult MaxOutOfRange() =>
        ApiFailure.BadRequest($"max must be 1 to {BackendDefaults.LeaderboardMaxResults}.").ToResult();

    private static IResult StatisticNotFound() =>
        new ApiFailure(StatusCodes.Status404NotFound, ErrorCodes.StatisticNotFound, "There is no such statistic.").ToResult();
}

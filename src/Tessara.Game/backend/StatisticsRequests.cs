/*
 * Queues the player's statistics read, two forms of leaderboard read and the statistics reset,
 * each under a RequestType. The public methods hand Enqueue a delegate that starts the call with
 * the success and failure callbacks it is given. The reads go through Send with a session
 * required, then copy the wire answer into the game's own result types. The reset goes through
 * CallFunction as a named server function instead. No state is kept here.
 */
using Tessara.Contracts;
using Tessara.Engine.Logging;
using Tessara.Game.Backend.Client;
using static Tessara.Game.Backend.BackendCalls;

namespace Tessara.Game.Backend;

/// <summary>Statistics and leaderboards. The facade <see cref="BackendController"/> offers them.</summary>
internal static class StatisticsRequests
{
    /// <summary>Reads all statistics of the logged-in player; a failure is logged before the caller hears of it.</summary>
    public static void GetStatisticsRequestEnqueue(Action<StatisticsResult> onSuccess, Action<BackendError?> onFailure) =>
        Enqueue(RequestType.Statistics, onSuccess, onFailure, (success, failure) => GetStatistics(success, error =>
        {
            // A null error still gets logged, as empty colour tags, and is then passed on as null.
            Log.Error($"<color=red>{error?.GenerateErrorReport()}</color>");
            failure(error);
        }));

    private static void GetStatistics(Action<StatisticsResult> onSuccess, Action<BackendError?> onFailure) =>
        Send(
            needsSession: true,
            (c, token) => c.GetAsync("statistics", BackendJson.Default.StatisticsResponse, token),
            (_, answer) =>
            {
                var statistics = new List<StatisticValue>(answer.Statistics.Count);
                foreach (var s in answer.Statistics)
                {
                    // The JSON reader's nullability checks do not cover list elements, so a null
                    // entry in the array gets this far and has to be caught by hand.
                    if (s is null)
                    {
                        // One empty entry rejects the whole answer: the values copied so far are
                        // dropped, and the return keeps onSuccess from being called as well.
                        onFailure(BackendError.InvalidAnswer("a statistic is empty."));
                        return;
                    }
                    statistics.Add(new StatisticValue(s.StatisticName, s.Value, s.Version));
                }
                onSuccess(new StatisticsResult(statistics));
            },
            onFailure);

    /// <summary>Reads a page of a leaderboard from a position. Shares its kind with the around-player read.</summary>
    public static void GetLeaderBoardsRequestEnqueue(LeaderboardRequest request, Action<LeaderboardResult> onSuccess, Action<BackendError?> onFailure)
    {
        // A null request throws straight at the caller, before anything is queued, and does not
        // reach onFailure.
        ArgumentNullException.ThrowIfNull(request);
        // The route is built before queueing, so changing the request object afterwards does not
        // alter the waiting call.
        var route = $"leaderboards/{Segment(request.StatisticName)}?start={Number(request.StartPosition)}&max={Number(request.MaxResultsCount)}";
        Enqueue(RequestType.GetLeaderboard, onSuccess, onFailure, (success, failure) => GetLeaderboard(route, success, failure));
    }

    /// <summary>Reads the rows of a leaderboard around an account. Shares its kind with the page read.</summary>
    public static void GetLeaderBoardsAroundPlayerRequestEnqueue(LeaderboardAroundPlayerRequest request, Action<LeaderboardResult> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(request);
        var route = $"leaderboards/{Segment(request.StatisticName)}/around/{Segment(request.AccountId)}?max={Number(request.MaxResultsCount)}";
        Enqueue(RequestType.GetLeaderboard, onSuccess, onFailure, (success, failure) => GetLeaderboard(route, success, failure));
    }

    /// <summary>
    /// Serves both leaderboard reads, which differ only in their route. Rows keep the order of the
    /// answer, and no rows give an empty result, not a failure.
    /// </summary>
    private static void GetLeaderboard(string route, Action<LeaderboardResult> onSuccess, Action<BackendError?> onFailure) =>
        Send(
            needsSession: true,
            (c, token) => c.GetAsync(route, BackendJson.Default.LeaderboardResponse, token),
            (_, answer) =>
            {
                var entries = new List<LeaderboardEntry>(answer.Entries.Count);
                foreach (var e in answer.Entries)
                {
                    if (e is null)
                    {
                        onFailure(BackendError.InvalidAnswer("a leaderboard row is empty."));
                        return;
                    }
                    entries.Add(new LeaderboardEntry(e.Position, e.AccountId, e.DisplayName, e.Value));
                }
                onSuccess(new LeaderboardResult(entries));
            },
            onFailure);

    /// <summary>Sets the player's statistics back to zero on the backend.</summary>
    public static void ResetStatisticsRequestEnqueue(Action<FunctionResult> onSuccess, Action<BackendError?> onFailure) =>
        Enqueue(RequestType.ResetStatistics, onSuccess, onFailure, (success, failure) =>
            CallFunction(FunctionNames.ResetStatistics, generateServerEvent: true, result => success(new FunctionResult(result)), failure));
}

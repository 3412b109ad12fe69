using Tessara.Contracts;
using Tessara.Game.Backend.Client;
using static Tessara.Game.Backend.BackendDownloadContentHelper;
using static Tessara.Game.Backend.BackendCalls;

namespace Tessara.Game.Backend;

/// <summary>The statistics and badge of another account, for a leaderboard row or a room. The facade <see cref="BackendController"/> offers them.</summary>
internal static class HallOfFameRequests
{
    /// <summary>Reads the data of a leaderboard row's account at once; the callback gets the row back with it.</summary>
    public static void DownloadPlayerHallOfFameDataRequest(LeaderboardEntry entry, Action<LeaderboardEntry, AllData> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(onSuccess);
        GetPlayerDataToLeaderBoard(entry.AccountId, data => onSuccess(entry, data), onFailure);
    }

    /// <summary>Reads an account's statistics and badge through the queue; several may wait at once.</summary>
    public static void DownloadPlayerEntireDataRequestEnqueue(string backendID, Action<AllData> onSuccess, Action<BackendError?> onFailure) =>
        Enqueue(RequestType.GetPlayerDataToLeaderboard, onSuccess, onFailure, (success, failure) => GetPlayerDataToLeaderBoard(backendID, success, failure));

    internal static void GetPlayerDataToLeaderBoard(string backendID, Action<AllData> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onFailure);
        CallFunction(FunctionNames.GetPlayerDataToLeaderBoard, new PlayerDataArgs(backendID ?? string.Empty), FunctionJson.Default.PlayerDataArgs,
            generateServerEvent: false, result =>
            {
                if (FunctionAnswers.ReadAllData(result, out var data) is { } problem)
                    onFailure(BackendError.InvalidAnswer(problem));
                else
                    onSuccess(data);
            }, onFailure);
    }
}

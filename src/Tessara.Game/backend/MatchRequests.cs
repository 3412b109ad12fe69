using Tessara.Contracts;
using Tessara.Engine.Logging;
using Tessara.Game.Backend.Client;
using static Tessara.Game.Backend.BackendCalls;

namespace Tessara.Game.Backend;

/// <summary>Calls around an online match; none goes through the queue. The facade <see cref="BackendController"/> offers them.</summary>
internal static class MatchRequests
{
    /// <summary>Reports a won match; the success callback gets the reward and the same end reason.</summary>
    public static void WinMatchRequest(WinType winType, Action<MatchResult, WinType> onSuccess, Action<BackendError?> onFailure) =>
        MatchResultRequest(FunctionNames.WinMatchProcess, generateServerEvent: true, winType, onSuccess, onFailure);

    /// <summary>Reports a lost match; the success callback gets the reward and the same end reason.</summary>
    public static void LoseMatchRequest(WinType winType, Action<MatchResult, WinType> onSuccess, Action<BackendError?> onFailure) =>
        MatchResultRequest(FunctionNames.LoseMatchProcess, generateServerEvent: false, winType, onSuccess, onFailure);

    private static void MatchResultRequest(
        string function, bool generateServerEvent, WinType winType, Action<MatchResult, WinType> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        CallFunction(function, new MatchResultArgs((int)winType), FunctionJson.Default.MatchResultArgs, generateServerEvent, result =>
        {
            if (FunctionAnswers.ReadReward(result, out var reward) is { } problem)
                onFailure(BackendError.InvalidAnswer(problem));
            else
                onSuccess(new MatchResult(reward, result), winType);
        }, onFailure);
    }

    /// <summary>Tells the backend that the player's online match in <paramref name="roomName"/> has started.</summary>
    public static void TogglePlayerGameStateRequest(string roomName) =>
        CallFunction(FunctionNames.SaveRoom, new SaveRoomArgs(roomName ?? string.Empty), FunctionJson.Default.SaveRoomArgs, generateServerEvent: false,
            _ => Log.Info("TogglePlayerInGameState success"),
            _ => Log.Error("<color=red>TogglePlayerInGameState error</color>"));

    /// <summary>
    /// Asks how long ago the player last moved in an unfinished match (-1 when there is none) and in which room.
    /// An answer without a time fails without an error object.
    /// </summary>
    public static void GetTimeSinceLastMoveInSecondsRequest(Action<float, string> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        CallFunction(FunctionNames.TimeSinceLastMoveInSeconds, generateServerEvent: false, result =>
        {
            if (FunctionAnswers.ReadTimeSinceLastMove(result, out var seconds, out var room) is { } problem)
            {
                Log.Warning($"<color=yellow>TimeSinceLastMoveInSeconds: {problem}</color>");
                onFailure(null);
            }
            else
            {
                onSuccess(seconds, room);
            }
        }, onFailure);
    }

    /// <summary>Charges the escape penalty; the callback gets the Honor lost. A failure is only logged.</summary>
    public static void OnEscapePunishmentRequest(Action<int> onSuccess)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        CallFunction(FunctionNames.EscapePunishment, generateServerEvent: true, result =>
        {
            if (FunctionAnswers.ReadHonorPunishment(result, out var honor) is { } problem)
                Log.Error($"<color=red>EscapePunishment failure: {problem}</color>");
            else
                onSuccess(honor);
        }, error => Log.Error($"<color=red>EscapePunishment failure: {error?.ErrorMessage}</color>"));
    }

    /// <summary>Clears the mark of the player's last leave, when a rejoined match starts.</summary>
    public static void ClearLastLeaveRequest() =>
        CallFunction(FunctionNames.ClearLastLeave, generateServerEvent: false,
            _ => Log.Info("OnClearLastLeaveSuccess"),
            error => Log.Error($"<color=red>{error?.ErrorMessage}</color>"));

    /// <summary>Gives up the player's open match on the backend.</summary>
    public static void SurrenderMatchRequest(Action<FunctionResult> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        CallFunction(FunctionNames.SurrenderMatch, generateServerEvent: true, result => onSuccess(new FunctionResult(result)), onFailure);
    }
}

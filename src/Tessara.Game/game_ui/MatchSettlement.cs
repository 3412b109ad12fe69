using Tessara.Engine.Logging;

namespace Tessara.Game.GameUi;

/// <summary>
/// The settlement of an online result with the backend: the won or lost match goes to its cloud function, and the
/// reward the backend grants comes back. A failure is reported to the backend and logged; nothing is then shown.
/// </summary>
internal sealed class MatchSettlement(MainMenuGamePanelManager screen)
{
    public void SettleWin(WinType type, Action<MatchReward, WinType> onSettled)
    {
        if (screen.backend is not { } backend)
        {
            OnWinMatchFailure("no backend to settle the match");
            return;
        }
        backend.WinMatchRequest(type, (result, settled) => onSettled(ReadReward(result), settled), OnWinMatchFailure);
    }

    public void SettleLoss(WinType type, Action<MatchReward, WinType> onSettled)
    {
        if (screen.backend is not { } backend)
        {
            OnLoseMatchFailure("no backend to settle the match");
            return;
        }
        backend.LoseMatchRequest(type, (result, settled) => onSettled(ReadReward(result), settled), OnLoseMatchFailure);
    }

    private void OnWinMatchFailure(string message)
    {
        screen.backend?.SendError(MainMenuGamePanelManager.WinFailureCode, message);
        Log.Error("<color=red> OnWinMatchFailure </color>" + message);
    }

    private void OnLoseMatchFailure(string message)
    {
        screen.backend?.SendError(MainMenuGamePanelManager.LoseFailureCode, message);
        Log.Error("<color=red> OnLoseMatchFailure </color>" + message);
    }

    private static MatchReward ReadReward(string result)
    {
        if (MatchReward.TryRead(result, out var reward))
            return reward;
        Log.Warning("<color=yellow>The match result has no readable reward; showing none</color>");
        return default;
    }
}

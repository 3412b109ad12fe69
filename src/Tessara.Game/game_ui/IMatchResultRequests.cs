namespace Tessara.Game.GameUi;

/// <summary>
/// The backend calls of the result panel in online play: settling a won or lost match (the answer is the cloud
/// function's result as JSON, with the "reward" it grants) and reporting a failure. Hot Seats makes none.
/// </summary>
public interface IMatchResultRequests
{
    void WinMatchRequest(WinType winType, Action<string, WinType> onSuccess, Action<string> onFailure);

    void LoseMatchRequest(WinType winType, Action<string, WinType> onSuccess, Action<string> onFailure);

    void SendError(int code, string message);
}

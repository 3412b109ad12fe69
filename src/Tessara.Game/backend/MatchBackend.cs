namespace Tessara.Game.Backend;

/// <summary>The match engine's backend calls, made through the facade.</summary>
public sealed class MatchBackend : IMatchBackend
{
    public static MatchBackend Instance { get; } = new();

    public void TogglePlayerGameStateRequest(string roomName) => BackendController.TogglePlayerGameStateRequest(roomName);

    public void ClearLastLeaveRequest() => BackendController.ClearLastLeaveRequest();
}

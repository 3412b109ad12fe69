namespace Tessara;

/// <summary>The backend calls an online match makes directly: being in a match, and coming back into one.</summary>
public interface IMatchBackend
{
    /// <summary>Tells the backend that the player is in the match of <paramref name="roomName"/>.</summary>
    void TogglePlayerGameStateRequest(string roomName);

    /// <summary>Clears the record of the player's last leave, after a reconnection into the match.</summary>
    void ClearLastLeaveRequest();
}

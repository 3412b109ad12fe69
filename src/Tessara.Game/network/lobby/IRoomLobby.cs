namespace MyNetworkConnection;

/// <summary>What the room panel tells the lobby it came from: that the player was kicked out of the room.</summary>
public interface IRoomLobby
{
    /// <summary>Set when a kick arrives; the lobby shows the kicked-out page once the room is left.</summary>
    bool IsKicked { get; set; }
}

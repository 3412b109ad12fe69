/*
 * Gives client and service one shared spelling for the calls they make on each other. The strings
 * themselves are the contract, so changing a value on one side alone stops its calls from reaching
 * the other.
 */
namespace Tessara.Realtime.Wire;

/// <summary>The hub's path and the names of the calls in both directions.</summary>
public static class HubNames
{
    public const string Path = "/realtime";

    // Client to server.
    public const string Authenticate = "Authenticate";
    public const string Ping = "Ping";
    public const string JoinLobby = "JoinLobby";
    public const string LeaveLobby = "LeaveLobby";
    public const string CreateRoom = "CreateRoom";
    public const string JoinRoom = "JoinRoom";
    public const string JoinRandomRoom = "JoinRandomRoom";
    public const string RejoinRoom = "RejoinRoom";
    public const string LeaveRoom = "LeaveRoom";
    public const string SetRoomProperties = "SetRoomProperties";
    public const string SetPlayerProperties = "SetPlayerProperties";
    public const string RaiseEvent = "RaiseEvent";
    public const string SetRoomFlags = "SetRoomFlags";
    public const string LoadScene = "LoadScene";
    /// <summary>
    /// Asks for the whole room again; the answer is a RoomMessage of kind State carrying a
    /// snapshot.
    /// </summary>
    public const string RequestRoomState = "RequestRoomState";

    // Server to client.
    public const string OnRoomMessage = "Room";
    /// <summary>
    /// The value sent is "Lobby", without the On prefix of the constant's name, as with the other
    /// server calls.
    /// </summary>
    public const string OnLobbyUpdate = "Lobby";
    public const string OnOperationRefused = "Refused";
    public const string OnDisconnect = "Disconnect";
}

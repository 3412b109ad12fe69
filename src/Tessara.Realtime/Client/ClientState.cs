namespace Tessara.Realtime.Client;

/// <summary>Where the client is on its way to and from a room; the connection overlay shows these names.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    Authenticating,
    ConnectedToMaster,
    JoiningLobby,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
    Disconnecting,
}

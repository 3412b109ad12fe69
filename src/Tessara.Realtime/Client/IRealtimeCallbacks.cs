namespace Tessara.Realtime.Client;

/// <summary>
/// What the client tells the game, always on the game's main thread. A target implements the calls it cares
/// about; the others do nothing.
/// </summary>
public interface IRealtimeCallbacks
{
    void OnConnectedToMaster() { }

    void OnDisconnected(Wire.DisconnectCause cause) { }

    void OnJoinedLobby() { }

    void OnLeftLobby() { }

    /// <summary>The rooms whose listing changed; a removed room has <see cref="RoomInfo.RemovedFromList"/> set.</summary>
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }

    void OnCreatedRoom() { }

    void OnCreateRoomFailed(int code, string message) { }

    void OnJoinRoomFailed(int code, string message) { }

    void OnJoinRandomFailed(int code, string message) { }

    void OnJoinedRoom() { }

    void OnLeftRoom() { }

    void OnPlayerEnteredRoom(Player player) { }

    /// <summary>A player left; <see cref="Player.IsInactive"/> tells whether its seat is kept for a return.</summary>
    void OnPlayerLeftRoom(Player player) { }

    /// <summary>The keys of one change, in the order written; a removed key has no value.</summary>
    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) { }

    void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, object?> changed) { }

    void OnMasterClientSwitched(Player newMaster) { }

    void OnEvent(EventData data) { }

    /// <summary>The master loaded a scene for everyone (with automatic scene synchronisation on).</summary>
    void OnLoadScene(int sceneIndex) { }

    /// <summary>The service did not apply a write or event of this client.</summary>
    void OnOperationRefused(string operation, int code, string message) { }
}

/*
 * Stands in for the network by keeping room and player properties in dictionaries and raising the
 * client events on the caller's thread, before the writing call returns. Tests seed the state, let
 * the match write through the interface, and play the server or the other player with the Raise
 * methods.
 */
namespace Tessara.Game.Tests.MatchScene;

/// <summary>A real-time client that keeps the room and its players in memory and records every write.</summary>
internal sealed class RecordingClient : IMultiplayerClient
{
    /// <summary>
    /// Filling this directly bypasses both RoomWrites and the change event, which suits the set-up
    /// of a test.
    /// </summary>
    public readonly Dictionary<string, object?> Room = [];
    public readonly Dictionary<string, object?> LocalPlayer = [];
    /// <summary>
    /// Keeps the order of the writes and repeated keys, where Room holds only the last value.
    /// </summary>
    public readonly List<KeyValuePair<string, object?>> RoomWrites = [];

    public bool InRoom => true;

    public string RoomName { get; set; } = "room-1";

    public int LocalActorNumber { get; set; } = 1;

    public bool IsMasterClient { get; set; } = true;

    public IReadOnlyList<int> PlayerActorNumbers { get; set; } = [1, 2];

    public long ServerTime { get; set; }

    public bool AutomaticallySyncScene { get; set; } = true;

    public bool Disconnects { get; private set; }

    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesChanged;

    public event Action<int, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged;

    public event Action<int>? PlayerEnteredRoom;

    public event Action<int>? PlayerLeftRoom;

    public event Action<int>? Disconnected;

    public event Action? LeftRoom;

    public event Action<byte, object?>? EventReceived;

    public bool TryGetRoomProperty(string key, out object? value) => Room.TryGetValue(key, out value);

    public void SetRoomProperties(IReadOnlyList<KeyValuePair<string, object?>> properties)
    {
        foreach (var pair in properties)
        {
            Room[pair.Key] = pair.Value;
            RoomWrites.Add(pair);
        }
        // Raised once per call and after all pairs are stored, so a handler that reads Room sees
        // the whole batch. With a subscriber, a key given twice in one call makes ToDictionary
        // throw.
        RoomPropertiesChanged?.Invoke(properties.ToDictionary(p => p.Key, p => p.Value));
    }

    public bool TryGetPlayerProperty(int actorNumber, string key, out object? value)
    {
        value = null;
        // Only the local player has properties here; for another actor the answer is false and
        // null.
        return actorNumber == LocalActorNumber && LocalPlayer.TryGetValue(key, out value);
    }

    public HashSet<int> Away { get; } = [];

    public bool IsPlayerActive(int actorNumber) => PlayerActorNumbers.Contains(actorNumber) && !Away.Contains(actorNumber);

    public void SetLocalPlayerProperty(string key, object? value)
    {
        LocalPlayer[key] = value;
        PlayerPropertiesChanged?.Invoke(LocalActorNumber, new Dictionary<string, object?> { [key] = value });
    }

    /// <summary>
    /// Only sets the flag; the Disconnected event comes from RaiseDisconnected.
    /// </summary>
    public void Disconnect() => Disconnects = true;

    public void RaiseDisconnected(int cause) => Disconnected?.Invoke(cause);

    public void RaiseEvent(byte code) => EventReceived?.Invoke(code, null);

    public void RaisePlayerEntered(int actor) => PlayerEnteredRoom?.Invoke(actor);

    public void RaisePlayerLeft(int actor) => PlayerLeftRoom?.Invoke(actor);

    public void RaiseLeftRoom() => LeftRoom?.Invoke();
}

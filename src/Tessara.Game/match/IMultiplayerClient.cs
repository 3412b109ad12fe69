namespace Tessara;

/// <summary>
/// What the match needs of the real-time service's client while it plays an online match: the room it is in,
/// the room's and players' custom properties, the service's clock, and the callbacks the service delivers on the
/// main thread. A Hot Seats match has no client.
/// </summary>
public interface IMultiplayerClient
{
    bool InRoom { get; }

    string RoomName { get; }

    /// <summary>This device's actor number in the room.</summary>
    int LocalActorNumber { get; }

    bool IsMasterClient { get; }

    /// <summary>The actor numbers of the room's players, in the room's list order.</summary>
    IReadOnlyList<int> PlayerActorNumbers { get; }

    /// <summary>The service's clock in milliseconds, the same on every device of the room.</summary>
    long ServerTime { get; }

    /// <summary>Whether the master's scene loads are followed by every member.</summary>
    bool AutomaticallySyncScene { get; set; }

    bool TryGetRoomProperty(string key, out object? value);

    /// <summary>Writes room properties as one change, in the order given.</summary>
    void SetRoomProperties(IReadOnlyList<KeyValuePair<string, object?>> properties);

    bool TryGetPlayerProperty(int actorNumber, string key, out object? value);

    /// <summary>Whether the room's player is connected now; a dropped player whose seat is kept is not.</summary>
    bool IsPlayerActive(int actorNumber);

    /// <summary>Writes a custom property of the local player.</summary>
    void SetLocalPlayerProperty(string key, object? value);

    void Disconnect();

    /// <summary>Room properties changed: the changed keys and their new values.</summary>
    event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesChanged;

    /// <summary>A player's properties changed: the actor number and the changed keys with their values.</summary>
    event Action<int, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged;

    event Action<int>? PlayerEnteredRoom;

    event Action<int>? PlayerLeftRoom;

    /// <summary>The connection to the service ended, with the service's cause.</summary>
    event Action<int>? Disconnected;

    event Action? LeftRoom;

    /// <summary>An event with a one-byte code arrived from another device.</summary>
    event Action<byte, object?>? EventReceived;
}

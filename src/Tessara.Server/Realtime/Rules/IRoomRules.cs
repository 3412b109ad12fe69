using Tessara.Realtime.Wire;

namespace Tessara.Server.Realtime.Rules;

/// <summary>
/// Referees one room: sees every write and event before the room applies it and may refuse it. A refusal is
/// told only to the writer; the room changes nothing and the other members hear nothing.
/// </summary>
public interface IRoomRules
{
    /// <summary>Null to let the change through, else the reason it is refused.</summary>
    string? CheckRoomProperties(IRoomView room, int writer, IReadOnlyList<PropertyEntry> changes) => null;

    string? CheckPlayerProperties(IRoomView room, int writer, int target, IReadOnlyList<PropertyEntry> changes) => null;

    string? CheckEvent(IRoomView room, int sender, byte code, byte[]? data, ReceiverGroup receivers) => null;

    /// <summary>A member entered (or came back as the same actor).</summary>
    void OnJoined(IRoomView room, int actor, string accountId) { }

    void OnLeft(IRoomView room, int actor, bool inactive) { }

    /// <summary>Called a few times a second while the room lives, for what happens with time alone (a clock running out).</summary>
    void OnTick(IRoomView room) { }
}

/// <summary>What rules may read of their room.</summary>
public interface IRoomView
{
    string Name { get; }

    int MasterActor { get; }

    /// <summary>The service's clock in milliseconds.</summary>
    long ServerTime { get; }

    /// <summary>Encoded value of a room key, or null.</summary>
    byte[]? RoomProperty(string key);

    /// <summary>The backend account of an actor, or null when there is no such member.</summary>
    string? AccountOf(int actor);

    IEnumerable<int> Actors { get; }

    bool IsInactive(int actor);
}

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

    /// <summary>
    /// A member's connection ended (lost, closed, or replaced by a new connection of the same player) while it may have
    /// been in the middle of writes that belong together: the rules may finish them in that member's name. The room
    /// applies and sends what is returned as that member's change, before anyone hears of the departure.
    /// </summary>
    IReadOnlyList<PropertyEntry>? OnConnectionLost(IRoomView room, int actor) => null;

    /// <summary>Called a few times a second while the room lives, for what happens with time alone (a clock running out).</summary>
    void OnTick(IRoomView room) { }

    /// <summary>
    /// The room is gone while its seats were still kept (every player absent until the empty room's keep-time
    /// ran out): whatever was running in it ends now.
    /// </summary>
    void OnClosed(IRoomView room) { }

    /// <summary>
    /// What the rules hold, for the room's record after each change; another server restores the rules from it
    /// when it takes the room over. Null when the rules hold nothing worth keeping.
    /// </summary>
    byte[]? Save() => null;

    /// <summary>Takes up a state <see cref="Save"/> gave, in a room restored from its record.</summary>
    void Restore(IRoomView room, byte[] state) { }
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

    /// <summary>The service time since which an actor's seat is absent; null while it is in the room or not a member.</summary>
    long? AbsentSince(int actor);

    /// <summary>
    /// Runs <paramref name="action"/> once the change being applied is stored (at once where rooms store nothing),
    /// and never when the change is refused or cannot be stored: what the rules tell the world outside the room
    /// (a match started or settled) then never runs ahead of what the room keeps. Also marks the room changed
    /// where the rules changed only themselves (a clock that ran out).
    /// </summary>
    void AfterStored(Action action);
}

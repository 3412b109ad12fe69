using MessagePack;

namespace Tessara.Realtime.Wire;

public enum RoomMessageKind : byte
{
    /// <summary>The receiver is in the room: <see cref="RoomMessage.Snapshot"/> is the room as it stands.</summary>
    Joined = 0,
    /// <summary>The receiver asked for the room again: apply <see cref="RoomMessage.Snapshot"/> as one change.</summary>
    State = 1,
    PlayerEntered = 2,
    PlayerLeft = 3,
    RoomProperties = 4,
    PlayerProperties = 5,
    MasterSwitched = 6,
    Event = 7,
    LoadScene = 8,
    Flags = 9,
    /// <summary>The receiver is no longer in the room (it left, or its seat was taken over by a new connection).</summary>
    Left = 10,
}

/// <summary>
/// One message of a room to one member. <see cref="Seq"/> is the room's sequence number of the change;
/// the member's stream also names the sequence number of the message before it, so a gap shows.
/// </summary>
[MessagePackObject]
public sealed class RoomMessage
{
    [Key(0)] public long Seq { get; set; }

    [Key(1)] public RoomMessageKind Kind { get; set; }

    /// <summary>The writer, sender or subject: whose change, event, arrival or departure it is.</summary>
    [Key(2)] public int Actor { get; set; }

    [Key(3)] public PropertyEntry[]? Changes { get; set; }

    [Key(4)] public PlayerInfo? Player { get; set; }

    /// <summary>For <see cref="RoomMessageKind.PlayerLeft"/>: the player stays in the list as inactive.</summary>
    [Key(5)] public bool Inactive { get; set; }

    /// <summary>For <see cref="RoomMessageKind.PlayerProperties"/>: whose properties changed.</summary>
    [Key(6)] public int TargetActor { get; set; }

    [Key(7)] public byte EventCode { get; set; }

    [Key(8)] public byte[]? EventData { get; set; }

    [Key(9)] public RoomSnapshot? Snapshot { get; set; }

    /// <summary>For <see cref="RoomMessageKind.LoadScene"/>: the master's scene.</summary>
    [Key(10)] public int SceneIndex { get; set; } = -1;

    [Key(11)] public RoomFlagsChange? Flags { get; set; }

    [Key(12)] public string RoomName { get; set; } = string.Empty;
}

[MessagePackObject]
public sealed class PlayerInfo
{
    [Key(0)] public int Actor { get; set; }

    [Key(1)] public string NickName { get; set; } = string.Empty;

    /// <summary>Empty unless the room publishes user ids.</summary>
    [Key(2)] public string UserId { get; set; } = string.Empty;

    [Key(3)] public bool Inactive { get; set; }

    [Key(4)] public PropertyEntry[] Properties { get; set; } = [];
}

/// <summary>A whole room as its grain holds it, for one member.</summary>
[MessagePackObject]
public sealed class RoomSnapshot
{
    [Key(0)] public string Name { get; set; } = string.Empty;

    [Key(1)] public int MaxPlayers { get; set; }

    [Key(2)] public bool IsOpen { get; set; }

    [Key(3)] public bool IsVisible { get; set; }

    [Key(4)] public int PlayerTtl { get; set; }

    [Key(5)] public int EmptyRoomTtl { get; set; }

    [Key(6)] public string[] LobbyKeys { get; set; } = [];

    [Key(7)] public PropertyEntry[] Properties { get; set; } = [];

    [Key(8)] public PlayerInfo[] Players { get; set; } = [];

    [Key(9)] public int MasterActor { get; set; }

    /// <summary>The scene the master last loaded for everyone; -1 for none.</summary>
    [Key(10)] public int SceneIndex { get; set; } = -1;

    /// <summary>The receiver's own actor number.</summary>
    [Key(11)] public int LocalActor { get; set; }
}

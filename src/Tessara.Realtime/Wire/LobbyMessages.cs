using MessagePack;

namespace Tessara.Realtime.Wire;

/// <summary>One room as the lobby lists it.</summary>
[MessagePackObject]
public sealed class RoomListEntry
{
    [Key(0)] public string Name { get; set; } = string.Empty;

    /// <summary>Only the keys the room declared as visible in the lobby.</summary>
    [Key(1)] public PropertyEntry[] Properties { get; set; } = [];

    [Key(2)] public int PlayerCount { get; set; }

    [Key(3)] public int MaxPlayers { get; set; }

    [Key(4)] public bool IsOpen { get; set; }

    /// <summary>The room is gone, closed or hidden: drop it from the list.</summary>
    [Key(5)] public bool Removed { get; set; }

    /// <summary>The room's sequence number when the entry was made; an older entry never replaces a newer one.</summary>
    [Key(6)] public long Seq { get; set; }
}

/// <summary>Room list changes; the first one after joining the lobby is the full list.</summary>
[MessagePackObject]
public sealed class LobbyUpdate
{
    [Key(0)] public bool Full { get; set; }

    [Key(1)] public RoomListEntry[] Rooms { get; set; } = [];
}

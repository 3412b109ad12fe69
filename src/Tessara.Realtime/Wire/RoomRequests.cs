using MessagePack;

namespace Tessara.Realtime.Wire;

/// <summary>How a room is made.</summary>
[MessagePackObject]
public sealed class CreateRoomRequest
{
    /// <summary>Empty: the service gives the room a unique name.</summary>
    [Key(0)] public string? Name { get; set; }

    [Key(1)] public int MaxPlayers { get; set; } = 2;

    /// <summary>Milliseconds an absent player's seat is kept; 0 removes it at once, below 0 keeps it for ever.</summary>
    [Key(2)] public int PlayerTtl { get; set; }

    /// <summary>Milliseconds a room without active players lives on.</summary>
    [Key(3)] public int EmptyRoomTtl { get; set; }

    [Key(4)] public bool IsOpen { get; set; } = true;

    [Key(5)] public bool IsVisible { get; set; } = true;

    /// <summary>The room keys that the lobby's room list carries.</summary>
    [Key(6)] public string[] LobbyKeys { get; set; } = [];

    [Key(7)] public PropertyEntry[] Properties { get; set; } = [];

    /// <summary>Whether members see each other's account ids.</summary>
    [Key(8)] public bool PublishUserId { get; set; }

    /// <summary>The rules that referee the room's writes; empty for none.</summary>
    [Key(9)] public string? Rules { get; set; }
}

/// <summary>What a join, create, rejoin or join-at-random answered.</summary>
[MessagePackObject]
public sealed class JoinReply
{
    [Key(0)] public int Code { get; set; }

    [Key(1)] public string Message { get; set; } = string.Empty;

    /// <summary>The joined room's name (filled for success).</summary>
    [Key(2)] public string RoomName { get; set; } = string.Empty;
}

/// <summary>A change of a room's flags and keep-times; null leaves a value as it is.</summary>
[MessagePackObject]
public sealed class RoomFlagsChange
{
    [Key(0)] public bool? IsOpen { get; set; }

    [Key(1)] public bool? IsVisible { get; set; }

    [Key(2)] public int? PlayerTtl { get; set; }

    [Key(3)] public int? EmptyRoomTtl { get; set; }
}

namespace Tessara.Realtime.Client;

/// <summary>How a room is made: capacity, keep-times in milliseconds, flags, lobby keys and first properties.</summary>
public sealed class RoomOptions
{
    public int MaxPlayers { get; set; } = 2;

    /// <summary>How long an absent player's seat is kept; 0 removes it at once, -1 keeps it while the room lives.</summary>
    public int PlayerTtl { get; set; }

    /// <summary>How long a room without active players lives on.</summary>
    public int EmptyRoomTtl { get; set; }

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    public bool PublishUserId { get; set; }

    /// <summary>The room keys the lobby's room list carries.</summary>
    public IReadOnlyList<string> PropertiesListedInLobby { get; set; } = [];

    public IEnumerable<KeyValuePair<string, object?>> CustomRoomProperties { get; set; } = [];

    /// <summary>The rules that referee the room (empty for the server's default).</summary>
    public string? Rules { get; set; }
}

/*
 * Copies one lobby entry into a form with decoded property values; bytes that PropertyValue cannot
 * read make the constructor throw FormatException.
 */
using Tessara.Realtime.Wire;

namespace Tessara.Realtime.Client;

/// <summary>A room as the lobby lists it.</summary>
public sealed class RoomInfo
{
    internal RoomInfo(RoomListEntry entry)
    {
        Name = entry.Name;
        PlayerCount = entry.PlayerCount;
        MaxPlayers = entry.MaxPlayers;
        IsOpen = entry.IsOpen;
        RemovedFromList = entry.Removed;
        Seq = entry.Seq;
        // A repeated key keeps its last value, and a null value stays as a key holding null,
        // whereas Room.Apply would remove the key.
        foreach (var property in entry.Properties)
            CustomProperties[property.Key] = PropertyValue.Decode(property.Value);
    }

    public string Name { get; }

    public int PlayerCount { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; }

    public bool RemovedFromList { get; }

    internal long Seq { get; }

    /// <summary>Only the keys the room lists in the lobby.</summary>
    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);
}

namespace Tessara.Server.Realtime.Grains;

/// <summary>Rooms are kept apart by the game's version: the grain of a room is keyed by both.</summary>
public static class RoomKey
{
    private const char Separator = '\u001f';

    public static string Of(string appVersion, string roomName) => appVersion + Separator + roomName;

    public static (string AppVersion, string RoomName) Split(string key)
    {
        var at = key.IndexOf(Separator, StringComparison.Ordinal);
        return at < 0 ? (string.Empty, key) : (key[..at], key[(at + 1)..]);
    }
}

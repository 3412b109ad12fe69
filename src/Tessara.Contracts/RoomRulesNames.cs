namespace Tessara.Contracts;

/// <summary>The rules a room of the real-time service can be created with, as the game and the server name them.</summary>
public static class RoomRulesNames
{
    /// <summary>The server referees the room's online match and settles its result.</summary>
    public const string OnlineMatch = "OnlineMatch";
}

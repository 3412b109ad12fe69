/*
 * Holds server function names as constants; callers such as the statistics reset pass them to
 * CallFunction, so the text matters, not the identifier.
 */
namespace Tessara.Backend;

/// <summary>The server functions the game calls.</summary>
internal static class FunctionNames
{
    public const string WinMatchProcess = "WinMatchProcess";
    public const string LoseMatchProcess = "LoseMatchProcess";
    public const string EscapePunishment = "EscapePunishment";
    public const string SaveRoom = "SaveRoom";
    public const string TimeSinceLastMoveInSeconds = "TimeSinceLastMoveInSeconds";
    public const string ClearLastLeave = "ClearLastLeave";
    public const string SurrenderMatch = "SurrenderMatch";
    public const string ResetStatistics = "ResetStatistics";
    public const string BuyBadge = "BuyBadge";
    public const string BuyColor = "BuyColor";
    public const string GetPlayerUnlockedData = "GetPlayerUnlockedData";
    public const string RegisterBadgeID = "RegisterBadgeID";
    /// <summary>
    /// Spelt with a capital B in "Board", unlike the similar RequestType member, so deriving one
    /// from the other would give a different name.
    /// </summary>
    public const string GetPlayerDataToLeaderBoard = "GetPlayerDataToLeaderBoard";
    public const string SendErrorEvent = "SendErrorEvent";
}

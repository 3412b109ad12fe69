namespace Tessara;

/// <summary>The room and player property keys an online match reads and writes.</summary>
internal static class RoomKeys
{
    public const string PlayerLoadedLevel = "PlayerLoadedLevel";
    public const string CurrentPlayerTurn = "CurrentPlayerTurn";
    public const string TimeDurationOnStart = "TimeDurationOnStart";
    public const string BonusDurationTime = "BonusDurationTime";
    public const string SavedPlayerProperties = "SavedPlayerProperties";
    public const string PreviousTurnDuration = "PreviousTurnDuration";
    public const string PreviousScore = "PreviousScore";
    public const string CurrentTurnDuration = "CurrentTurnDuration";
    public const string CurrentScore = "CurrentScore";
    public const string PlayerSurrender = "PlayerSurrender";
    public const string GameState = "GameState";
    public const string LastMove = "LastMove";

    /// <summary>The local player's mark of the last turn whose move came back from the room.</summary>
    public const string FinishedTurn = "FToA";
}

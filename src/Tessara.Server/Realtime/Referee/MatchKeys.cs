namespace Tessara.Server.Realtime.Referee;

/// <summary>The room keys of an online match that the referee reads and checks, as the game writes them.</summary>
internal static class MatchKeys
{
    public const string CurrentPlayerTurn = "CurrentPlayerTurn";
    public const string TimeDurationOnStart = "TimeDurationOnStart";
    public const string BonusDurationTime = "BonusDurationTime";
    public const string SavedPlayerProperties = "SavedPlayerProperties";
    public const string GameState = "GameState";
    public const string LastMove = "LastMove";
    public const string PreviousTurnDuration = "PreviousTurnDuration";
    public const string PreviousScore = "PreviousScore";
    public const string CurrentTurnDuration = "CurrentTurnDuration";
    public const string CurrentScore = "CurrentScore";
    public const string PlayerSurrender = "PlayerSurrender";

    /// <summary>The turn clock's turn number and the service time of the turn's start (32-bit, wrapping).</summary>
    public const string Turn = "Turn";
    public const string TurnStart = "TStart";
}

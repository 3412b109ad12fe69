namespace Tessara.Server.Realtime.Referee;

/// <summary>The match end reasons as the game and the backend number them.</summary>
internal static class WinTypes
{
    public const int PlayerEscaped = 1;
    public const int PlayerTimeUp = 2;
    public const int UnavailableMove = 3;
    public const int ScoreGained = 4;
    public const int PlayerSurrender = 5;
}

namespace Tessara;

/// <summary>Why a match ended; carried by the result events and sent to the backend. There is no value 0.</summary>
public enum WinType
{
    playerEscaped = 1,
    playerTimeUp = 2,
    unavailableMove = 3,
    scoreGained = 4,
    playerSurrender = 5,
}

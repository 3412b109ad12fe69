namespace Tessara;

/// <summary>What the turn clock tells its listener, the match engine.</summary>
public interface ITurnManagerCallbacks
{
    /// <summary>A turn began: the shared turn number changed.</summary>
    void OnTurnBegins(int turn);

    /// <summary>The player to move has finished the turn.</summary>
    void OnTurnCompleted(int turn);

    /// <summary>The current turn's time is over; reported once per turn.</summary>
    void OnTurnTimeEnds(int turn);
}

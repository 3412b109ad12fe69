namespace Tessara.Server.Realtime.Referee;

/// <summary>
/// What the referee of one room holds at one moment, read whole: the board as a board state array (owners are actor
/// numbers), each seat's score and clock, whose turn it is and how the match ended. Seat arrays are in turn order:
/// [0] is the seat that moved first.
/// </summary>
/// <param name="RemainingSeconds">Each seat's time left at the start of the current turn; the seat to move loses
/// the time since <paramref name="TurnStartMs"/> from its value.</param>
/// <param name="Turn">The turn clock's number of the turn being played: 1 before the first move.</param>
/// <param name="WinnerActor">The winner's actor number once the match has ended, else 0.</param>
/// <param name="WinType">How the match ended (the game's numbers), else 0.</param>
public sealed record RefereedMatchState(
    string Room,
    bool Started,
    bool Ended,
    IReadOnlyList<int> Actors,
    IReadOnlyList<int> Board,
    IReadOnlyList<int> Scores,
    IReadOnlyList<double> RemainingSeconds,
    long TurnStartMs,
    int Turn,
    int ActorToMove,
    int Moves,
    int WinnerActor,
    int WinType);

/// <summary>Rules that referee a match and let it be read while it runs (tests, diagnostics, tools).</summary>
public interface IRefereedMatchView
{
    /// <summary>The referee's state now; safe to call from any thread.</summary>
    RefereedMatchState State { get; }
}

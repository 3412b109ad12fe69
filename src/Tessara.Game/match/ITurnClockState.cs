namespace Tessara;

/// <summary>
/// Where the turn clock keeps what both devices of a match must agree on: the turn number ("Turn") and the
/// start of the current turn ("TStart"), in the milliseconds of a clock that both read. Online these live in the
/// room; in Hot Seats in memory.
/// </summary>
public interface ITurnClockState
{
    /// <summary>The number of the current turn; 0 before the first.</summary>
    int Turn { get; }

    /// <summary>When the current turn began, in milliseconds of <see cref="ServerTime"/>.</summary>
    long TurnStart { get; }

    /// <summary>The shared clock now, in milliseconds.</summary>
    long ServerTime { get; }

    /// <summary>Writes the turn number and its start together.</summary>
    void BeginTurn(int turn, long turnStart);

    /// <summary>Raised with the new turn number whenever it changes, also for this device's own writes.</summary>
    event Action<int>? TurnChanged;
}

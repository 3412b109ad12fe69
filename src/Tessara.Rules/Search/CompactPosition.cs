using System.Runtime.CompilerServices;

namespace Tessara.Rules.Search;

/// <summary>How a game of the search ended.</summary>
public enum GameEnd
{
    /// <summary>The game goes on.</summary>
    None = 0,

    /// <summary>The mover reached the score goal and wins.</summary>
    ScoreGained = 1,

    /// <summary>The side to move has no legal cell left and wins.</summary>
    UnavailableMove = 2,
}

/// <summary>
/// A position of the search, small enough to copy freely: the stones of the two sides as cell sets, their scores,
/// the side to move (0 is the side that moved first) and, once the game is over, the winner and the cause. Armies
/// are not stored: with at most four stones each they are found again from the stones in a few steps.
/// </summary>
public struct CompactPosition : IEquatable<CompactPosition>
{
    public CellSet Stones0;
    public CellSet Stones1;
    public int Score0;
    public int Score1;

    /// <summary>0 or 1: the side whose turn it is.</summary>
    public int ToMove;

    /// <summary>−1 while the game goes on, else the side that won.</summary>
    public int Winner;

    public GameEnd End;

    /// <summary>Moves played since the empty board.</summary>
    public int Ply;

    public static CompactPosition Start => new() { Winner = -1 };

    public readonly bool IsOver => Winner >= 0;

    public readonly CellSet Occupied => Stones0 | Stones1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly CellSet StonesOf(int side) => side == 0 ? Stones0 : Stones1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly int ScoreOf(int side) => side == 0 ? Score0 : Score1;

    /// <summary>The owner of a cell: 0, 1, or −1 when it is empty.</summary>
    public readonly int OwnerAt(int cell) => Stones0.Contains(cell) ? 0 : Stones1.Contains(cell) ? 1 : -1;

    public readonly bool Equals(CompactPosition other) =>
        Stones0 == other.Stones0 && Stones1 == other.Stones1 && Score0 == other.Score0 && Score1 == other.Score1
        && ToMove == other.ToMove && Winner == other.Winner && End == other.End && Ply == other.Ply;

    public override readonly bool Equals(object? obj) => obj is CompactPosition other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Stones0, Stones1, Score0, Score1, ToMove, Winner);

    public static bool operator ==(CompactPosition a, CompactPosition b) => a.Equals(b);

    public static bool operator !=(CompactPosition a, CompactPosition b) => !a.Equals(b);
}

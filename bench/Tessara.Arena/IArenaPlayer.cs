using Tessara.Rules.Search;

namespace Tessara.Arena;

/// <summary>One side of an arena game: given the moves so far, it names its move.</summary>
internal interface IArenaPlayer : IDisposable
{
    string Name { get; }

    /// <summary>The cell (compact index) to play after <paramref name="moves"/> from the empty board.</summary>
    int ChooseMove(CompactBoard board, in CompactPosition position, IReadOnlyList<int> moves);
}

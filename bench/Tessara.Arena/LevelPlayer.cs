using Tessara.Rules.Search;

namespace Tessara.Arena;

/// <summary>A level of the computer opponent, played in this process.</summary>
internal sealed class LevelPlayer(CompactBoard board, ComputerLevel level, ulong seed) : IArenaPlayer
{
    private readonly ComputerPlayer player = new(board, seed);

    public string Name => level.ToString();

    public int ChooseMove(CompactBoard board, in CompactPosition position, IReadOnlyList<int> moves) =>
        player.ChooseMove(position, level);

    public void Dispose()
    {
    }
}

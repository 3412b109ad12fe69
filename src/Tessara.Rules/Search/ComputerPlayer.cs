namespace Tessara.Rules.Search;

/// <summary>
/// The computer opponent: chooses the move of the side to move at a level. One instance serves one seat or one
/// engine; it is not shared between threads while a move is being chosen.
/// </summary>
public sealed class ComputerPlayer
{
    private readonly CompactBoard board;
    private readonly MonteCarloSearch search;
    private FastRandom random;

    public ComputerPlayer(CompactBoard board, ulong seed)
    {
        this.board = board ?? throw new ArgumentNullException(nameof(board));
        search = new MonteCarloSearch(board);
        random = new FastRandom(seed);
    }

    public CompactBoard Board => board;

    /// <summary>
    /// A legal cell for the side to move, chosen as <paramref name="level"/> plays, within its time budget; −1 when
    /// the game is over or the side has no legal cell. <paramref name="cancel"/> cuts the thinking short: the best
    /// move found so far is returned.
    /// </summary>
    public int ChooseMove(in CompactPosition position, ComputerLevel level, CancellationToken cancel = default)
    {
        if (position.IsOver)
            return -1;
        var settings = LevelSettings.For(level);
        return level switch
        {
            ComputerLevel.Novice => GreedyChoice.BiggestCapture(board, position, ref random),
            ComputerLevel.Apprentice => GreedyChoice.BestExchange(board, position, ref random, cancel),
            _ => search.ChooseMove(position, settings.Playouts, settings.TimeBudget, ref random, cancel),
        };
    }
}

namespace Tessara.Rules.Search;

/// <summary>
/// The levels that look one or two moves ahead without searching: the novice takes the biggest capture it sees
/// and otherwise plays anywhere; the apprentice weighs each move's capture against the best capture it leaves the
/// opponent.
/// </summary>
public static class GreedyChoice
{
    /// <summary>A legal cell that captures the most stones, drawn at random among equals; −1 when there is none.</summary>
    public static int BiggestCapture(CompactBoard board, in CompactPosition position, ref FastRandom random)
    {
        ArgumentNullException.ThrowIfNull(board);
        var legal = board.LegalCells(position, position.ToMove);
        var best = -1;
        var bestGain = -1;
        var ties = 0;
        foreach (var cell in legal)
        {
            var gain = board.Captures(position, cell).Count;
            if (gain > bestGain)
            {
                bestGain = gain;
                best = cell;
                ties = 1;
            }
            else if (gain == bestGain && random.Next(++ties) == 0)
            {
                best = cell;
            }
        }
        return best;
    }

    /// <summary>
    /// The legal cell with the best balance of its capture against the opponent's best capture in reply; a move
    /// that wins at once is taken, and a move that leaves the opponent a winning reply is avoided.
    /// </summary>
    public static int BestExchange(CompactBoard board, in CompactPosition position, ref FastRandom random, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(board);
        var side = position.ToMove;
        var legal = board.LegalCells(position, side);
        var best = -1;
        var bestValue = int.MinValue;
        var ties = 0;
        foreach (var cell in legal)
        {
            if (cancel.IsCancellationRequested && best >= 0)
                break;
            var value = ExchangeValue(board, position, cell);
            if (value > bestValue)
            {
                bestValue = value;
                best = cell;
                ties = 1;
            }
            else if (value == bestValue && random.Next(++ties) == 0)
            {
                best = cell;
            }
        }
        return best;
    }

    /// <summary>
    /// The legal cells whose exchange (see <see cref="BestExchange"/>) is as good as the best one's: the moves a
    /// deeper search should choose among, so that it never gives away what one look ahead would keep.
    /// </summary>
    public static CellSet BestExchanges(CompactBoard board, in CompactPosition position)
    {
        ArgumentNullException.ThrowIfNull(board);
        var side = position.ToMove;
        var legal = board.LegalCells(position, side);
        var best = CellSet.Empty;
        var bestValue = int.MinValue;
        foreach (var cell in legal)
        {
            var value = ExchangeValue(board, position, cell);
            if (value > bestValue)
            {
                bestValue = value;
                best = CellSet.Single(cell);
            }
            else if (value == bestValue)
            {
                best = best.With(cell);
            }
        }
        return best;
    }

    private static int ExchangeValue(CompactBoard board, in CompactPosition position, int cell)
    {
        var side = position.ToMove;
        var after = position;
        var gain = board.Play(ref after, cell);
        if (after.IsOver)
            return after.Winner == side ? 10_000 : -10_000;
        return (gain * 10) - (10 * BestReplyCapture(board, after, out var replyWins)) - (replyWins ? 5_000 : 0);
    }

    /// <summary>The most stones the side to move can capture with one stone, and whether such a capture wins the game.</summary>
    public static int BestReplyCapture(CompactBoard board, in CompactPosition position, out bool wins)
    {
        ArgumentNullException.ThrowIfNull(board);
        wins = false;
        var side = position.ToMove;
        var enemy = position.StonesOf(1 - side);
        if (enemy.IsEmpty)
            return 0;
        // Only cells next to an enemy stone can capture anything.
        var around = CellSet.Empty;
        foreach (var stone in enemy)
            around |= board.NeighboursOf(stone);
        var candidates = around & board.LegalCells(position, side);
        var best = 0;
        var score = position.ScoreOf(side);
        foreach (var cell in candidates)
        {
            var gain = board.Captures(position, cell).Count;
            if (gain > best)
                best = gain;
        }
        wins = score + best >= board.ScoreToWin;
        return best;
    }
}

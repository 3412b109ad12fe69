namespace Tessara.Rules.Search;

/// <summary>Random legal moves to the end of the game: the search's way of guessing who a position favours.</summary>
public static class RandomPlayout
{
    /// <summary>Tries before a random cell gives way to a draw from the full list of legal cells.</summary>
    private const int Tries = 12;

    /// <summary>A uniformly random legal cell of the side to move, or −1 when there is none.</summary>
    public static int RandomLegalCell(CompactBoard board, in CompactPosition position, ref FastRandom random)
    {
        ArgumentNullException.ThrowIfNull(board);
        var side = position.ToMove;
        var occupied = position.Occupied;
        // Early in a game nearly every cell is legal: drawing cells until one fits is much cheaper than listing them.
        for (var i = 0; i < Tries; i++)
        {
            var cell = random.Next(board.CellCount);
            if (!occupied.Contains(cell) && board.IsLegal(position, side, cell))
                return cell;
        }
        var legal = board.LegalCells(position, side);
        var count = legal.Count;
        return count == 0 ? -1 : legal.Nth(random.Next(count));
    }

    /// <summary>Plays random legal moves until the game is over and returns the winner (0 or 1).</summary>
    public static int PlayToEnd(CompactBoard board, ref CompactPosition position, ref FastRandom random)
    {
        ArgumentNullException.ThrowIfNull(board);
        while (!position.IsOver)
        {
            var cell = RandomLegalCell(board, position, ref random);
            if (cell < 0)
            {
                // Only a position built by hand gets here: the side to move is stuck, which wins.
                position.Winner = position.ToMove;
                position.End = GameEnd.UnavailableMove;
                break;
            }
            board.Play(ref position, cell);
        }
        return position.Winner;
    }
}

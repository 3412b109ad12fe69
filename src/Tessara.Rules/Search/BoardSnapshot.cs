namespace Tessara.Rules.Search;

/// <summary>Reads a match's board, with its seats' ids and scores, into a compact position of the search.</summary>
public static class BoardSnapshot
{
    /// <summary>
    /// The position on <paramref name="board"/>: side 0 owns the stones of <paramref name="firstSeatId"/>, side 1
    /// those of <paramref name="secondSeatId"/>; <paramref name="toMove"/> is 0 or 1. Compact indices follow the
    /// board's array order, as <see cref="Board.CellsInArrayOrder"/> does.
    /// </summary>
    public static CompactPosition Read(
        CompactBoard compact, Board board, int firstSeatId, int secondSeatId, int score0, int score1, int toMove, int ply)
    {
        ArgumentNullException.ThrowIfNull(compact);
        ArgumentNullException.ThrowIfNull(board);
        if (board.MinHexInRow != compact.Side)
            throw new ArgumentException($"The board's side is {board.MinHexInRow}, the search's {compact.Side}.", nameof(board));
        var position = CompactPosition.Start;
        var cells = board.CellsInArrayOrder;
        for (var index = 0; index < cells.Length; index++)
        {
            var owner = cells[index].OwnerID;
            if (owner == firstSeatId)
                position.Stones0 = position.Stones0.With(index);
            else if (owner == secondSeatId)
                position.Stones1 = position.Stones1.With(index);
        }
        position.Score0 = score0;
        position.Score1 = score1;
        position.ToMove = toMove;
        position.Ply = ply;
        return position;
    }

    /// <summary>The cell of <paramref name="board"/> with compact index <paramref name="cell"/>.</summary>
    public static Hexagon CellAt(Board board, int cell)
    {
        ArgumentNullException.ThrowIfNull(board);
        return board.CellsInArrayOrder[cell];
    }
}

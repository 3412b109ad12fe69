namespace Tessara.Desktop.Tests.Replay;

/// <summary>
/// A Hot Seats match played by the rules library alone, each seat taking the cell that removes the most enemy
/// stones (the first in array order among equals), until a seat reaches the score goal or cannot move. Every move
/// keeps what the replay should print for it.
/// </summary>
internal sealed class GreedyMatch
{
    public const int ScoreGoal = 20;

    private GreedyMatch(List<PlayedMove> moves, int? winner)
    {
        Moves = moves;
        Winner = winner;
    }

    public IReadOnlyList<PlayedMove> Moves { get; }

    /// <summary>The seat that reached the goal; null when the match stopped because a seat could not move.</summary>
    public int? Winner { get; }

    public sealed record PlayedMove(int Round, int Mover, int X, int Y, Shapes Shape, (int X, int Y)[] Removed, int Score1, int Score2, int[] State);

    public static GreedyMatch Play()
    {
        var board = new Board(7, 13);
        Seat[] seats = [new(1), new(2)];
        var rules = new MoveEvaluator(board, seats);
        var moves = new List<PlayedMove>();
        for (var turn = 0; ; turn++)
        {
            var mover = seats[turn % 2];
            var cell = BestCell(board, rules, mover);
            if (cell is null)
                return new GreedyMatch(moves, null);
            var outcome = rules.ExecutePlaceHexOnBoard(rules.OnTryToPlaceHex(cell, mover.ID)!, mover);
            var removed = outcome.DefeatedArmies.SelectMany(a => a).Select(c => (c.X, c.Y)).Order().ToArray();
            moves.Add(new PlayedMove(turn + 1, mover.ID, cell.X, cell.Y, outcome.MyShape, removed, seats[0].Score, seats[1].Score, board.PrepareGameStateDataToSend()));
            if (mover.Score >= ScoreGoal)
                return new GreedyMatch(moves, mover.ID);
        }
    }

    /// <summary>Tries each legal cell with a tentative stone, as the battle preview does, and takes it back.</summary>
    private static Hexagon? BestCell(Board board, MoveEvaluator rules, Seat mover)
    {
        Hexagon? best = null;
        var bestGain = -1;
        foreach (var cell in board.CellsInArrayOrder)
        {
            if (!cell.IsEmpty || rules.OnTryToPlaceHex(cell, mover.ID) is not { } info)
                continue;
            cell.PlaceHexagonOnBoard(mover);
            var gain = rules.GetDefeatableArmies(info, mover).Sum(a => a.Length);
            cell.DestroyConnections(board.GetConnectedHexFromDirection);
            cell.Destroy();
            if (gain > bestGain)
                (best, bestGain) = (cell, gain);
        }
        return best;
    }

    private sealed class Seat(int id) : ISeat
    {
        public int ID { get; } = id;

        public int Score { get; set; }
    }
}

using Tessara.Rules.Search;

namespace Tessara.Rules.Tests;

public class ComputerPlayerTests
{
    [Theory]
    [InlineData(ComputerLevel.Novice)]
    [InlineData(ComputerLevel.Apprentice)]
    [InlineData(ComputerLevel.Warrior)]
    [InlineData(ComputerLevel.Master)]
    public void Every_level_takes_a_capture_that_reaches_the_goal(ComputerLevel level)
    {
        // Side 0 has a single stone; side 1 a single stone next to it; a second stone of side 0 beside its own makes
        // a pair, which beats the single enemy stone: the one point that side 0 still needs.
        var board = new CompactBoard(7, scoreToWin: 5);
        var position = PositionAfter(board, (6, 6), (7, 6));
        position.Score0 = 4;
        var winning = board.LegalCells(position, 0).ToList().Where(c =>
        {
            var after = position;
            board.Play(ref after, c);
            return after.Winner == 0;
        }).ToList();
        Assert.NotEmpty(winning);

        var move = new ComputerPlayer(board, seed: 5).ChooseMove(position, level);

        Assert.Contains(move, winning);
    }

    [Fact]
    public void A_cancelled_search_stops_at_once_with_a_legal_move()
    {
        var board = new CompactBoard();
        var position = PositionAfter(board, (6, 6), (7, 6), (5, 7));
        var search = new MonteCarloSearch(board);
        var random = new FastRandom(3);

        var move = search.ChooseMove(position, playouts: 1_000_000, TimeSpan.FromMinutes(1), ref random, new CancellationToken(canceled: true));

        Assert.Equal(0, search.LastPlayouts);
        Assert.True(board.LegalCells(position, position.ToMove).Contains(move));
    }

    private static CompactPosition PositionAfter(CompactBoard board, params (int X, int Y)[] moves)
    {
        var position = CompactPosition.Start;
        foreach (var (x, y) in moves)
            board.Play(ref position, board.IndexAt(x, y));
        return position;
    }
}

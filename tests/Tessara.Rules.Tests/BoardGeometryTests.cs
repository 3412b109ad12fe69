/*
 * Checks the shape of the hexagonal board and the neighbour lookup that the other rules rest on. A
 * board of side n lives in a square array of 2n-1 by 2n-1, where only a diagonal band of positions
 * holds cells and the rest are null. The tests build fresh boards, compare cells and counts with
 * closed formulas, then walk each direction from each cell and back again. Bad sizes and bad
 * directions are covered too: the first throw, the second log an error and give null.
 */
using Tessara.Rules.Tests.Support;

namespace Tessara.Rules.Tests;

public class BoardGeometryTests
{
    public static TheoryData<int> Sides => new() { 1, 2, 3, 4, 7 };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Cells_fill_exactly_the_hexagonal_band_of_the_array(int n)
    {
        // The second argument has to be 2n-1. For n = 2 the array is 3 by 3 and the count is 12 -
        // 6 + 1 = 7, because only (0,0) and (2,2) fall outside the band.
        var board = new Board(n, (2 * n) - 1);

        Assert.Equal((2 * n) - 1, board.LengthX);
        Assert.Equal((2 * n) - 1, board.LengthY);
        Assert.Equal((3 * n * n) - (3 * n) + 1, board.Cells().Count());
        Assert.Equal(board.Cells().Count(), board.CellCount);
        for (var x = 0; x < board.LengthX; x++)
        {
            for (var y = 0; y < board.LengthY; y++)
            {
                // The index sum decides whether a position has a cell. For n = 2 the sums 1 to 3
                // are inside, so (0,0) with sum 0 and (2,2) with sum 4 stay null.
                var inBand = x + y >= n - 1 && x + y <= (3 * n) - 3;
                var cell = board.Hexagons[x, y];
                Assert.Equal(inBand, cell is not null);
                Assert.True(cell is null || (cell.X == x && cell.Y == y && cell.IsEmpty && cell.Connections.Count == 0));
            }
        }
    }

    [Fact]
    public void Game_board_has_127_cells_and_empty_corners()
    {
        var board = new Board(7, 13);

        Assert.Equal(127, board.CellCount);
        Assert.Null(board.Hexagons[0, 0]);
        Assert.Null(board.Hexagons[12, 12]);
        Assert.Equal((13, 13, 6), (board.RowCount, board.ColumnCount, board.ArrayValueOffsetY));
        Assert.Same(board.Hexagons[6, 6], board.CenterHexagon);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void Neighbours_are_three_to_six_and_lead_back_in_the_reverse_direction(int n)
    {
        var board = new Board(n, (2 * n) - 1);

        foreach (var cell in board.Cells())
        {
            var count = 0;
            // DIRECTIONS.count closes the enum and is no direction itself, so it serves as the
            // exclusive bound.
            for (var d = DIRECTIONS.N; d < DIRECTIONS.count; d++)
            {
                var neighbour = board.GetConnectedHexFromDirection(cell, d);
                if (neighbour is null)
                    continue;
                count++;
                Assert.Same(cell, board.GetConnectedHexFromDirection(neighbour, Directions.ReverseDirection(d)));
                var (dx, dy) = HexGeometry.Steps[(int)d];
                Assert.Equal((cell.X + dx, cell.Y + dy), (neighbour.X, neighbour.Y));
            }
            // The only cell of a board of side 1 has no neighbours. On larger boards a corner has
            // three and an inner cell six.
            if (n == 1)
                Assert.Equal(0, count);
            else
                Assert.InRange(count, 3, 6);
        }
    }

    [Theory]
    [InlineData(1, 1, DIRECTIONS.N, 1, 2)]
    [InlineData(1, 1, DIRECTIONS.NE, 2, 1)]
    [InlineData(1, 1, DIRECTIONS.SE, 2, 0)]
    [InlineData(1, 1, DIRECTIONS.S, 1, 0)]
    [InlineData(1, 1, DIRECTIONS.SW, 0, 1)]
    [InlineData(1, 1, DIRECTIONS.NW, 0, 2)]
    [InlineData(0, 1, DIRECTIONS.S, -1, -1)]
    [InlineData(0, 1, DIRECTIONS.SW, -1, -1)]
    [InlineData(2, 1, DIRECTIONS.N, -1, -1)]
    [InlineData(2, 0, DIRECTIONS.SE, -1, -1)]
    public void Neighbour_table_on_the_smallest_board(int x, int y, DIRECTIONS direction, int nx, int ny)
    {
        var board = new Board(2, 3);

        var neighbour = board.GetConnectedHexFromDirection(board.Hexagons[x, y]!, direction);

        // A negative nx in the data means that no neighbour is expected. From (0,1), S leads to
        // (0,0), which lies in the array but outside the band, while SW leads to x = -1, outside
        // the array.
        Assert.Equal(nx < 0 ? null : board.Hexagons[nx, ny], neighbour);
    }

    [Fact]
    public void Lookup_in_a_value_that_is_no_direction_logs_and_gives_nothing()
    {
        var board = new Board(2, 3);
        using var log = new LogCapture();

        Assert.Null(board.GetConnectedHexFromDirection(board.CenterHexagon, DIRECTIONS.count));
        Assert.Equal(["Direction not defined"], log.Errors);
    }

    /// <summary>
    /// The pair 0 and -1 does satisfy max = 2n-1, so it is refused for its side being below one;
    /// the other two miss the 13 that side 7 needs.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(7, 12)]
    [InlineData(7, 14)]
    public void Sizes_that_do_not_make_a_hexagon_are_refused(int min, int max) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Board(min, max));
}

/*
 * Checks where the layout puts each cell on the plane and what it names it. Placements come row by
 * row from the highest first index down to 0, and each row's start is moved sideways so that the
 * rows interlock as a hexagon. Small boards are compared with literal values, and the game board
 * is compared with the real neighbour lookup, so layout and rules must agree on what is adjacent.
 */
using System.Numerics;

namespace Tessara.Rules.Tests;

public class BoardLayoutTests
{
    [Fact]
    public void Smallest_board_rows_go_up_and_names_shift_the_second_index()
    {
        // The name lowers the second index by n - 1, here 1, so cell (2,0) becomes "[2,-1]".
        var placements = BoardLayout.ComputeCellPlacements(2, 3, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        Assert.Equal(
            [
                (2, 0, "[2,-1]", 0f, 0f), (2, 1, "[2,0]", 1f, 0f),
                (1, 0, "[1,-1]", -0.5f, 1f), (1, 1, "[1,0]", 0.5f, 1f), (1, 2, "[1,1]", 1.5f, 1f),
                (0, 1, "[0,0]", 0f, 2f), (0, 2, "[0,1]", 1f, 2f),
            ],
            placements.Select(p => (p.X, p.Y, p.Name, p.Position.X, p.Position.Y)));
    }

    [Theory]
    [InlineData(0, 0, 2, 0, 10f, 20f)]
    [InlineData(1, 2, 1, 2, 13.8f, 22.1f)]
    [InlineData(2, 0, 0, 1, 10f, 24.2f)]
    public void Positions_add_size_offset_and_gap_and_shift_by_half_a_cell_per_row_from_the_end(
        int row, int k, int x, int y, float px, float py)
    {
        // Cell size, offset and gap add up to the step, but the sideways shift is half the size
        // alone. For row 1, k 2: x = 10 + 2 * (2 + 0.1 + 0.3) - 1 = 13.8 and y = 20 + (1.5 + 0.2 +
        // 0.4) = 22.1.
        var placements = BoardLayout.ComputeCellPlacements(
            2, 3, new Vector2(10f, 20f), new Vector2(2f, 1.5f), new Vector2(0.1f, 0.2f), new Vector2(0.3f, 0.4f));

        // The rows of this board hold 2, 3 and 2 cells, so they start at 0, 2 and 5 in the flat
        // result.
        var rowStart = row switch { 0 => 0, 1 => 2, _ => 5 };
        var placement = placements[rowStart + k];
        Assert.Equal((x, y), (placement.X, placement.Y));
        Assert.Equal(px, placement.Position.X, 4);
        Assert.Equal(py, placement.Position.Y, 4);
    }

    [Fact]
    public void Game_board_places_every_cell_once_with_its_neighbours_one_step_away()
    {
        var board = new Board(7, 13);
        var placements = BoardLayout.ComputeCellPlacements(7, 13, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        Assert.Equal(127, placements.Length);
        Assert.Equal(board.Cells().Select(c => (c.X, c.Y)).Order(), placements.Select(p => (p.X, p.Y)).Order());
        Assert.Equal(127, placements.Select(p => p.Name).Distinct().Count());
        var at = placements.ToDictionary(p => (p.X, p.Y), p => p.Position);
        foreach (var cell in board.Cells())
        {
            for (var d = DIRECTIONS.N; d < DIRECTIONS.count; d++)
            {
                if (board.GetConnectedHexFromDirection(cell, d) is not { } neighbour)
                    continue;
                // With unit cells and no gaps the coordinates are multiples of one half, which a
                // float holds exactly, so the check below can compare without a tolerance.
                var step = at[(neighbour.X, neighbour.Y)] - at[(cell.X, cell.Y)];
                // Along a row a whole cell, to the next row half a cell sideways.
                Assert.True(
                    (step.Y == 0f && MathF.Abs(step.X) == 1f) || (MathF.Abs(step.Y) == 1f && MathF.Abs(step.X) == 0.5f),
                    $"{cell} to {neighbour} ({d}) is {step}");
            }
        }
        Assert.Equal("[6,0]", placements.Single(p => (p.X, p.Y) == (6, 6)).Name);
    }
}

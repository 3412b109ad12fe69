/*
 * Checks how a board is written to a flat array of owner IDs and loaded back from one. Only owners
 * travel: links between stones are rebuilt on loading by passing each stone through the placement
 * callback. Loading replaces the whole old position, raises ConnectionsLoaded once and returns
 * true. A state that does not fit is refused with one logged error before anything on the board
 * changes, so the tests compare the picture and the links before and after.
 */
using Tessara.Rules.Tests.Support;

namespace Tessara.Rules.Tests;

public class GameStateTests
{
    private const string Midgame = """
               . . . .
              B . . . A
             . B . A A .
            . . A . B . .
             A A . B B .
              . . . . B
               B . A .
            """;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Empty_board_writes_minus_one_for_every_array_position(int n)
    {
        // Positions of the array that have no cell are written as EmptyOwner too, so the length
        // depends on the square array and not on the number of cells.
        var board = new Board(n, (2 * n) - 1);

        var state = board.PrepareGameStateDataToSend();

        Assert.Equal(((2 * n) - 1) * ((2 * n) - 1), state.Length);
        Assert.All(state, owner => Assert.Equal(Hexagon.EmptyOwner, owner));
    }

    [Fact]
    public void Entry_of_a_cell_is_its_first_index_times_the_second_length_plus_its_second_index()
    {
        var position = Position.Parse(Midgame);

        var state = position.Board.PrepareGameStateDataToSend();

        // The picture's top row is first index 0, and its cells start at the second index where
        // the band begins. The A ending the second row is therefore (1,6), entry 13, and the B
        // starting the last row is (6,0), entry 42.
        Assert.Equal(Position.AId, state[(1 * 7) + 6]);
        Assert.Equal(Position.BId, state[(6 * 7) + 0]);
        Assert.Equal(Hexagon.EmptyOwner, state[0]);
        Assert.Equal(14, state.Count(owner => owner != Hexagon.EmptyOwner));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(16)]
    [InlineData(49)]
    [InlineData(500)]
    [InlineData(0)]
    public void Round_trip_gives_the_same_owners_and_links_and_reports_once(int processorCount)
    {
        // The array has 49 entries, so the counts cover an even split, splits with a remainder,
        // one entry per chunk and more chunks than entries. Zero is treated as one, as the log
        // line below confirms.
        var source = Position.Parse(Midgame);
        var target = Position.Empty(4);
        var loaded = 0;
        target.Board.ConnectionsLoaded += () => loaded++;
        using var log = new LogCapture();

        var applied = target.Board.SetReceivedGameStateDataAsync(
            source.Board.PrepareGameStateDataToSend(), target.Seats, target.Rules.OnTryToPlaceHex, processorCount);

        Assert.True(applied);
        Assert.Equal(1, loaded);
        Assert.Equal(source.Render(), target.Render());
        // Links are sorted before comparing, because the order in which a cell gained them is not
        // part of the state.
        Assert.Equal(Sorted(source), Sorted(target));
        Oracle.AssertLinksMatchAdjacency(target.Board);
        Assert.Contains((RulesLogLevel.Info, "Processor count: " + Math.Max(1, processorCount)), log.Lines);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Chunks_cover_the_array_in_order_with_the_remainder_in_the_last()
    {
        var position = Position.Parse(Midgame);
        var visited = new List<Hexagon>();

        position.Board.SetReceivedGameStateDataAsync(
            position.Board.PrepareGameStateDataToSend(), position.Seats, (cell, owner) =>
            {
                // Recording and then delegating keeps the load working as usual. The callback is
                // called for occupied cells only, and since the list is compared in order, chunks
                // handled out of turn would fail the test.
                visited.Add(cell);
                return position.Rules.OnTryToPlaceHex(cell, owner);
            }, 5);

        Assert.Equal(position.Board.Cells().Where(c => !c.IsEmpty), visited);
    }

    [Fact]
    public void A_state_applied_over_an_old_one_leaves_no_trace_of_it()
    {
        // The old position has stones where the new one has none, so owners or links that were not
        // cleared first would show up.
        var position = Position.Parse(Midgame);
        var fresh = Position.Parse("""
               . . . .
              . . . . .
             . . . A . .
            . . A A B . .
             . . . . . .
              . . . . .
               . . . .
            """);

        Assert.True(position.Board.SetReceivedGameStateDataAsync(
            fresh.Board.PrepareGameStateDataToSend(), position.Seats, position.Rules.OnTryToPlaceHex, 2));

        Assert.Equal(fresh.Render(), position.Render());
        Oracle.AssertLinksMatchAdjacency(position.Board);
    }

    /// <summary>
    /// Each entry spoils a valid state in one way. Entry 3 * 7 + 3 = 24 is the centre cell, given
    /// an ID no seat has; entry 0 is the corner (0,0), which has no cell.
    /// </summary>
    public static TheoryData<string, Func<int[], int[]>> BadStates => new()
    {
        { "too short", state => state[..^1] },
        { "too long", state => [.. state, -1] },
        { "empty", _ => [] },
        { "owner that is no seat", state => With(state, (3 * 7) + 3, 9) },
        { "owner where the board has no cell", state => With(state, 0, Position.AId) },
    };

    [Theory]
    [MemberData(nameof(BadStates))]
    public void A_state_that_does_not_fit_is_refused_and_changes_nothing(string why, Func<int[], int[]> spoil)
    {
        var position = Position.Parse(Midgame);
        var board = position.Render();
        var links = position.Links();
        // The state to spoil differs from the board it is applied to, so even a partly applied
        // state would change the picture.
        var state = spoil(Position.Parse("""
               . . . .
              . . . . .
             . . . . . .
            . . . . . . .
             . . . . . .
              . . . . .
               . . . A
            """).Board.PrepareGameStateDataToSend());
        var loaded = 0;
        position.Board.ConnectionsLoaded += () => loaded++;
        using var log = new LogCapture();

        var applied = position.Board.SetReceivedGameStateDataAsync(state, position.Seats, position.Rules.OnTryToPlaceHex, 4);

        Assert.False(applied, why);
        Assert.Equal(0, loaded);
        Assert.Equal(board, position.Render());
        Assert.Equal(links, position.Links());
        Assert.StartsWith("Refused board state", Assert.Single(log.Errors));
    }

    [Fact]
    public void Seats_sharing_an_id_make_every_stone_ambiguous()
    {
        // Both seats carry ID 1, so an owner value cannot single out one of them, and the load is
        // refused rather than picking the first match.
        var position = Position.Parse(Midgame);
        var twins = new[] { new TestSeat(1, 'A'), new TestSeat(1, 'B') };
        using var log = new LogCapture();

        Assert.False(position.Board.SetReceivedGameStateDataAsync(
            position.Board.PrepareGameStateDataToSend(), twins, position.Rules.OnTryToPlaceHex, 1));
        Assert.Single(log.Errors);
    }

    private static int[] With(int[] state, int index, int owner)
    {
        // Works on a copy so that the caller's state stays as it was.
        var copy = (int[])state.Clone();
        copy[index] = owner;
        return copy;
    }

    private static string[] Sorted(Position position) =>
        [.. position.Board.Cells().Select(c => $"{c.X},{c.Y}:{string.Join(",", c.Connections.Order())}")];
}

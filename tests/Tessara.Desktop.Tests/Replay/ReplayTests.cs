/*
 * Feeds moves to ReplayCommand and checks the printed JSON lines, the error text and the exit
 * code. Most tests go through the Replay helper, which runs the command on in-memory text and
 * splits its output, one entry a move and a last one for the result when the run gets that far.
 * State builds an expected board from a list of stones, and StateOf reads the printed one back for
 * comparison. One test takes its expectations from GreedyMatch, which plays by the rules library
 * alone, and the last starts the desktop program as a separate process.
 */
using System.Text.Json;
using Tessara.Desktop.Replay;

namespace Tessara.Desktop.Tests.Replay;

/// <summary>
/// The replay tool run in this process on small moves files: it plays them through the real game scene and prints
/// one JSON line a move. It shares the game's process-wide values with the window tests, so it runs with them.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class ReplayTests
{
    /// <summary>
    /// Cells along the second coordinate, and so the step between neighbouring X values in the flat
    /// state array.
    /// </summary>
    private const int LengthY = 13;
    private const int StateLength = 13 * 13;

    [Fact]
    public void A_battle_prints_the_mover_shape_removed_cells_scores_and_state_and_the_moves_running_out_print_no_result()
    {
        // Seat 2's two single stones stand next to the cell where seat 1 makes a pair, and a pair beats a single.
        var run = Replay("6,6", "7,6", "0,12", "5,8", "6,7");

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Errors);
        // Five moves and the closing result line.
        Assert.Equal(6, run.Lines.Length);
        Assert.StartsWith("""{"round":1,"mover":1,"cell":[6,6],"legal":true,"shape":"Point1","removed":[],"scores":{"1":0,"2":0},"state":[""", run.Lines[0], StringComparison.Ordinal);
        Assert.StartsWith("""{"round":2,"mover":2,"cell":[7,6],"legal":true,"shape":"Point1","removed":[],""", run.Lines[1], StringComparison.Ordinal);
        // The two removed stones are worth one point each to the mover, and they are listed by X
        // and then Y.
        Assert.StartsWith("""{"round":5,"mover":1,"cell":[6,7],"legal":true,"shape":"Straight2","removed":[[5,8],[7,6]],"scores":{"1":2,"2":0},"state":[""", run.Lines[4], StringComparison.Ordinal);
        // Seat 2's stones are gone from the state printed with the move that removed them; the
        // state one move earlier, checked next, still has them.
        Assert.Equal(State((6, 6, 1), (0, 12, 1), (6, 7, 1)), StateOf(run.Lines[4]));
        Assert.Equal(State((6, 6, 1), (7, 6, 2), (0, 12, 1), (5, 8, 2)), StateOf(run.Lines[3]));
        Assert.Equal("""{"result":null}""", run.Lines[5]);
    }

    [Fact]
    public void A_cell_that_cannot_take_the_stone_is_reported_and_the_same_seat_plays_the_next_line()
    {
        // Seat 1 builds a line of four far from seat 2's scattered single stones; a fifth stone would join it.
        var run = Replay(
            "6,6", "0,6", "6,7", "0,8", "6,8", "0,10", "6,9", "0,12",
            "6,10",  // seat 1: an army of five
            "0,0",   // a position of the array that holds no cell
            "13,6",  // past the array
            "-1,6",
            "0,12",  // seat 2's stone
            "12,6",  // seat 1 plays at last
            "6,6",   // seat 2: seat 1's stone
            "7,5");

        // An illegal move is reported in the output and does not count as a failure of the run.
        Assert.Equal(0, run.ExitCode);
        // The round and the mover stay at 9 and 1 through all five refusals, because only an
        // accepted move advances the turn.
        string[] expected =
        [
            """{"round":9,"mover":1,"cell":[6,10],"legal":false}""",
            """{"round":9,"mover":1,"cell":[0,0],"legal":false}""",
            """{"round":9,"mover":1,"cell":[13,6],"legal":false}""",
            """{"round":9,"mover":1,"cell":[-1,6],"legal":false}""",
            """{"round":9,"mover":1,"cell":[0,12],"legal":false}""",
        ];
        // The first eight moves are legal and fill entries 0 to 7, so the refusals are entries 8
        // to 12.
        Assert.Equal(expected, run.Lines[8..13]);
        Assert.StartsWith("""{"round":9,"mover":1,"cell":[12,6],"legal":true,"shape":"Point1",""", run.Lines[13], StringComparison.Ordinal);
        Assert.Equal("""{"round":10,"mover":2,"cell":[6,6],"legal":false}""", run.Lines[14]);
        // Point1 beats Straight4: seat 2's single stone next to the line takes all four.
        Assert.StartsWith("""{"round":10,"mover":2,"cell":[7,5],"legal":true,"shape":"Point1","removed":[[6,6],[6,7],[6,8],[6,9]],"scores":{"1":0,"2":4},""", run.Lines[15], StringComparison.Ordinal);
        // Refused moves print a line too: 16 input lines give entries 0 to 15, and the result
        // follows at 16.
        Assert.Equal("""{"result":null}""", run.Lines[16]);
    }

    [Fact]
    public void Comments_blank_lines_and_spaces_change_nothing()
    {
        var plain = Replay("6,6", "7,6", "6,7");
        // Three moves remain once comments and blanks are dropped, the same as in the plain run;
        // "#6,5" is a comment as a whole and must not be played.
        var commented = Replay("# a battle", "", "  6,6  # the centre", "\t", "7 , 6", "#6,5", "6,7#beats the single");

        Assert.Equal(0, commented.ExitCode);
        Assert.Equal(plain.Lines, commented.Lines);
    }

    /// <summary>
    /// Wrong separator, too many parts, a word, a missing part on either side, and a number too
    /// large for an int.
    /// </summary>
    [Theory]
    [InlineData("6;7")]
    [InlineData("6,7,8")]
    [InlineData("six,7")]
    [InlineData("6")]
    [InlineData(",7")]
    [InlineData("6,99999999999")]
    public void A_malformed_line_stops_the_replay_with_its_line_number_and_exit_code_2(string line)
    {
        var run = Replay("6,6", "# seat 2 next", line, "7,6");

        Assert.Equal(ReplayCommand.MalformedLine, run.ExitCode);
        // The move before the bad line has already been printed; the move after it is not played
        // and no result line follows.
        Assert.Single(run.Lines);
        Assert.Contains($"Line 3 is not a move: '{line}'", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_match_to_the_score_goal_ends_with_the_result_and_nothing_after_it_is_read()
    {
        var match = GreedyMatch.Play();
        // The match must end by score, or the replay would have no winner to print and the lines
        // added after the last move would be read.
        Assert.NotNull(match.Winner);
        // Lines after the end are never read, not even a malformed one.
        var run = Replay([.. match.Moves.Select(m => $"{m.X},{m.Y}"), "6,6", "not a move"]);

        Assert.Equal(0, run.ExitCode);
        // One line a move plus the result; the two extra input lines leave no trace.
        Assert.Equal(match.Moves.Count + 1, run.Lines.Length);
        for (var i = 0; i < match.Moves.Count; i++)
        {
            var expected = match.Moves[i];
            using var line = JsonDocument.Parse(run.Lines[i]);
            var root = line.RootElement;
            Assert.Equal((expected.Round, expected.Mover, expected.Shape.ToString()), (root.GetProperty("round").GetInt32(), root.GetProperty("mover").GetInt32(), root.GetProperty("shape").GetString()));
            // GreedyMatch sorts the removed cells by X and then Y, so this also fixes the order in
            // which the replay prints them.
            Assert.Equal(expected.Removed, root.GetProperty("removed").EnumerateArray().Select(c => (c[0].GetInt32(), c[1].GetInt32())));
            Assert.Equal((expected.Score1, expected.Score2), (root.GetProperty("scores").GetProperty("1").GetInt32(), root.GetProperty("scores").GetProperty("2").GetInt32()));
            Assert.Equal(expected.State, StateOf(run.Lines[i]));
        }
        Assert.Equal($$"""{"result":"scoreGained","winner":{{match.Winner}}}""", run.Lines[^1]);
    }

    [Fact]
    public async Task The_program_replays_a_file_without_a_display_and_explains_its_usage()
    {
        using var temp = new TempFolder();
        var file = temp.File("moves.txt");
        File.WriteAllLines(file, ["6,6", "7,6"]);
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var run = await DesktopProcess.RunAsync(["replay", file], noDisplay);
        Assert.Equal(0, run.ExitCode);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("""{"round":2,"mover":2,"cell":[7,6],"legal":true,""", lines[1], StringComparison.Ordinal);
        Assert.Equal("""{"result":null}""", lines[2]);

        // The three outcomes have exit codes of their own to tell them apart: a good file gives 0,
        // a missing argument BadUsage with the usage text, and a path where no file exists
        // Failure.
        var missing = await DesktopProcess.RunAsync(["replay"], noDisplay);
        Assert.Equal((ExitCodes.BadUsage, ReplayCommand.Usage), (missing.ExitCode, missing.Errors.Trim()));
        var unreadable = await DesktopProcess.RunAsync(["replay", temp.File("none.txt")], noDisplay);
        Assert.Equal(ExitCodes.Failure, unreadable.ExitCode);
        Assert.Contains("the moves file cannot be read", unreadable.Errors, StringComparison.Ordinal);
    }

    private static Run Replay(params string[] lines)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var exitCode = ReplayCommand.Run(new StringReader(string.Join('\n', lines)), output, errors);
        // The output ends with a line break, so empty entries are dropped to make the last entry
        // the last printed line.
        return new Run(exitCode, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), errors.ToString());
    }

    private static int[] StateOf(string line)
    {
        using var json = JsonDocument.Parse(line);
        return [.. json.RootElement.GetProperty("state").EnumerateArray().Select(e => e.GetInt32())];
    }

    private static int[] State(params (int X, int Y, int Owner)[] stones)
    {
        // Positions without a stone hold -1, whether they are empty cells or array positions that
        // hold no cell, such as (0, 0).
        var state = Enumerable.Repeat(-1, StateLength).ToArray();
        foreach (var (x, y, owner) in stones)
            state[(x * LengthY) + y] = owner;
        return state;
    }

    private sealed record Run(int ExitCode, string[] Lines, string Errors);
}

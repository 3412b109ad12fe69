/*
 * Tests the computer engine's line protocol, in process through EngineProtocol.Handle with a
 * StringWriter and once through the real program's standard streams. Accepted settings and
 * positions are silent, go answers with a move, and a bad line gives one error that quotes it.
 * Expected positions are built separately with CompactBoard, so the engine's answers are checked
 * against the rules and not against its own state.
 */
using Tessara.Desktop.ComputerEngine;
using Tessara.Rules.Search;

namespace Tessara.Desktop.Tests.ComputerEngine;

public class EngineProtocolTests
{
    // The first side builds a line of four on the sixth row while the second plays single stones far away; a fifth
    // stone on the line would make an army of five.
    private const string LineOfFour = "6,6 0,6 6,7 0,8 6,8 0,10 6,9 0,12";

    /// <summary>
    /// An empty answer means the line was accepted in silence. Moves are counted from 1 and the
    /// sides alternate: LineOfFour has eight, so the added 6,10 is move 9, the first side's again,
    /// and is refused because it would make an army of five.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("level 1", "")]
    [InlineData("level 4", "")]
    [InlineData("position moves", "")]
    [InlineData("position moves " + LineOfFour, "")]
    [InlineData("level 0", "error a level is a number from 1 to 4: 'level 0'")]
    [InlineData("level 5", "error a level is a number from 1 to 4: 'level 5'")]
    [InlineData("level two", "error a level is a number from 1 to 4: 'level two'")]
    [InlineData("level 1 2", "error a level is a number from 1 to 4: 'level 1 2'")]
    [InlineData("level", "error a level is a number from 1 to 4: 'level'")]
    [InlineData("position", "error expected 'position moves X,Y X,Y ...': 'position'")]
    [InlineData("position startpos", "error expected 'position moves X,Y X,Y ...': 'position startpos'")]
    [InlineData("position moves 0,0", "error '0,0' is not a cell of the board (X,Y in board indices): 'position moves 0,0'")]
    [InlineData("position moves 13,0", "error '13,0' is not a cell of the board (X,Y in board indices): 'position moves 13,0'")]
    [InlineData("position moves 6;6", "error '6;6' is not a cell of the board (X,Y in board indices): 'position moves 6;6'")]
    [InlineData("position moves -1,7", "error '-1,7' is not a cell of the board (X,Y in board indices): 'position moves -1,7'")]
    [InlineData("position moves 6,6 6,6", "error move 2 (6,6) is not legal there: 'position moves 6,6 6,6'")]
    [InlineData("position moves " + LineOfFour + " 6,10", "error move 9 (6,10) is not legal there: 'position moves " + LineOfFour + " 6,10'")]
    [InlineData("go now", "error go takes nothing after it: 'go now'")]
    [InlineData("quit now", "error quit takes nothing after it: 'quit now'")]
    [InlineData("bestmove 6,6", "error unknown command: 'bestmove 6,6'")]
    [InlineData("LEVEL 1", "error unknown command: 'LEVEL 1'")]
    public void Each_line_is_taken_or_answered_with_an_error_naming_it(string line, string answer)
    {
        var output = new StringWriter();
        var engine = new EngineProtocol(output, seed: 1);

        // Handle returns true for a refused line too, even for "quit now"; a plain "quit" gives
        // false.
        Assert.True(engine.Handle(line));

        Assert.Equal(answer, output.ToString().TrimEnd());
    }

    [Fact]
    public void Go_answers_a_legal_empty_cell_of_the_position_and_a_bad_line_keeps_the_position()
    {
        var board = new CompactBoard();
        var output = new StringWriter();
        var engine = new EngineProtocol(output, seed: 3);
        engine.Handle("level 2");
        engine.Handle("position moves " + LineOfFour);
        // The second move falls on an occupied cell, so the whole line must be refused and the
        // earlier position kept, just as "level 9" must not disturb the session.
        engine.Handle("position moves 6,6 6,6");
        engine.Handle("level 9");
        // Drops the two errors so that only the answer to go is left to read.
        output.GetStringBuilder().Clear();

        engine.Handle("go");

        var answer = output.ToString().Trim();
        Assert.StartsWith("bestmove ", answer, StringComparison.Ordinal);
        var xy = answer["bestmove ".Length..].Split(',').Select(int.Parse).ToArray();
        // Eight moves were played, four by each side, so the first side, number 0, is to move.
        var position = Replay(board, LineOfFour);
        // A negative index means no such cell, which is why the check below tests that before
        // using the index.
        var cell = board.IndexAt(xy[0], xy[1]);
        // Legal for the first side, whose line of four no stone may lengthen.
        Assert.True(cell >= 0 && !position.Occupied.Contains(cell) && board.IsLegal(position, 0, cell), answer);
    }

    [Fact]
    public void A_finished_game_has_no_move_and_takes_no_further_move()
    {
        var board = new CompactBoard();
        var moves = FinishedGame(board);
        var output = new StringWriter();
        var engine = new EngineProtocol(output, seed: 1);

        engine.Handle("position moves " + moves);
        engine.Handle("go");
        // The refusal must name the end of the game, whatever the state of cell 6,6.
        engine.Handle("position moves " + moves + " 6,6");

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines for three commands: the finished game itself was accepted in silence, and only
        // go and the extra move were answered.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("error the game is over: the score goal was reached: 'go'", lines[0], StringComparison.Ordinal);
        Assert.Contains("comes after the end of the game", lines[1], StringComparison.Ordinal);
        Assert.False(engine.Handle("quit"));
    }

    [Fact]
    public async Task The_program_speaks_the_protocol_on_its_standard_streams()
    {
        // Only foo and the first go produce output. The go after quit must stay unanswered, so a
        // third line would show that the program read on after quit.
        var result = await DesktopProcess.RunAsync(["engine"], standardInput: "level 1\nposition moves 6,6\nfoo\ngo\nquit\ngo\n");

        Assert.Equal(0, result.ExitCode);
        // Trimming the entries removes the carriage return that Windows line ends would leave,
        // which the exact comparison below would not accept.
        var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        Assert.Equal("error unknown command: 'foo'", lines[0]);
        Assert.Matches(@"^bestmove \d+,\d+$", lines[1]);
    }

    /// <summary>
    /// Plays the moves without asking whether they are legal, so callers pass only legal ones. An
    /// empty string fails in int.Parse, since splitting it still yields one entry.
    /// </summary>
    private static CompactPosition Replay(CompactBoard board, string moves)
    {
        var position = CompactPosition.Start;
        foreach (var move in moves.Split(' '))
        {
            var xy = move.Split(',').Select(int.Parse).ToArray();
            board.Play(ref position, board.IndexAt(xy[0], xy[1]));
        }
        return position;
    }

    /// <summary>The moves of a game between two novices, played to its end by score.</summary>
    private static string FinishedGame(CompactBoard board)
    {
        // A game can end in another way than by score; such a game is dropped and the next seed
        // tried. Starting from 1 on each run keeps the search repeatable.
        for (var seed = 1UL; ; seed++)
        {
            var random = new FastRandom(seed);
            var position = CompactPosition.Start;
            var moves = new List<string>();
            while (!position.IsOver)
            {
                // The random state goes in by reference so that it moves on from one choice to the
                // next within a game.
                var cell = GreedyChoice.BiggestCapture(board, position, ref random);
                var (x, y) = board.CoordinatesOf(cell);
                // Written in the X,Y form that the position command takes, so the joined list can
                // be sent as it is.
                moves.Add($"{x},{y}");
                board.Play(ref position, cell);
            }
            if (position.End == GameEnd.ScoreGained)
                return string.Join(' ', moves);
        }
    }
}

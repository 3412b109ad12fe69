/*
 * Reads commands line by line and answers them on a text writer. Run passes each line to Handle,
 * which changes the level or the position, asks the computer player for a move, or reports an
 * error. The level and the position last from one line to the next, and "go" uses whatever they
 * are at that moment. "go" does not play its answer on the kept position, so the caller sends a
 * new "position" line with the longer move list before the next "go".
 */
using System.Globalization;
using Tessara.Rules.Search;

namespace Tessara.Desktop.ComputerEngine;

/// <summary>
/// The computer opponent behind a line protocol, for outside tools and the arena: <c>level N</c>,
/// <c>position moves X,Y X,Y …</c> (from the empty board, first mover first, board indices), <c>go</c> answered by
/// <c>bestmove X,Y</c>, and <c>quit</c>. A line it cannot use is answered with <c>error …</c> naming the line, and
/// the engine keeps the state it had.
/// </summary>
internal sealed class EngineProtocol
{
    public const string Verb = "engine";

    private readonly CompactBoard board = new();
    private readonly ComputerPlayer player;
    private readonly TextWriter output;
    /// <summary>
    /// These starting values let "go" work as the very first command: it then picks a move for the
    /// empty board at Master level.
    /// </summary>
    private ComputerLevel level = ComputerLevel.Master;
    private CompactPosition position = CompactPosition.Start;

    public EngineProtocol(TextWriter output, ulong seed)
    {
        this.output = output;
        player = new ComputerPlayer(board, seed);
    }

    /// <summary>Answers every line of <paramref name="input"/> until <c>quit</c> or its end.</summary>
    public static int Run(TextReader input, TextWriter output)
    {
        // The seed is the number of milliseconds since the system started, so it normally differs
        // between runs; the constructor accepts a fixed one.
        var engine = new EngineProtocol(output, (ulong)Environment.TickCount64);
        while (input.ReadLine() is { } line)
        {
            if (!engine.Handle(line))
                break;
            // A tool on the other end of a pipe waits for the answer before it sends more, so an
            // answer left in a buffer could stall both sides.
            output.Flush();
        }
        output.Flush();
        return ExitCodes.Ok;
    }

    /// <summary>Handles one line; false once the engine should stop.</summary>
    public bool Handle(string line)
    {
        // A null separator splits at white space, so extra spaces and tabs do no harm. A blank
        // line gives no words and gets no answer.
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
            return true;
        switch (words[0])
        {
            case "quit":
                // "quit now" is answered with an error and the engine goes on, because Error
                // returns true.
                if (words.Length != 1)
                    return Error(line, "quit takes nothing after it");
                return false;
            case "level":
                SetLevel(line, words);
                return true;
            case "position":
                SetPosition(line, words);
                return true;
            case "go":
                if (words.Length != 1)
                    return Error(line, "go takes nothing after it");
                Go(line);
                return true;
            default:
                return Error(line, "unknown command");
        }
    }

    private void SetLevel(string line, string[] words)
    {
        // NumberStyles.None allows digits only, so "+3" and "-1" fail to parse before the range is
        // looked at.
        if (words.Length != 2
            || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            || !LevelSettings.IsLevel(number))
        {
            Error(line, $"a level is a number from {(int)LevelSettings.Weakest} to {(int)LevelSettings.Strongest}");
            return;
        }
        level = (ComputerLevel)number;
    }

    private void SetPosition(string line, string[] words)
    {
        if (words.Length < 2 || words[1] != "moves")
        {
            Error(line, "expected 'position moves X,Y X,Y ...'");
            return;
        }
        // The moves are replayed on a local position that replaces the field only after the last
        // one has passed, so a bad move halfway leaves the earlier position in force. "position
        // moves" with nothing after it resets to the empty board.
        var next = CompactPosition.Start;
        for (var i = 2; i < words.Length; i++)
        {
            // Text that does not parse and coordinates that give a negative index share one error.
            var cell = TryParseMove(words[i], out var x, out var y) ? board.IndexAt(x, y) : -1;
            if (cell < 0)
            {
                Error(line, $"'{words[i]}' is not a cell of the board (X,Y in board indices)");
                return;
            }
            if (next.IsOver)
            {
                // The first move is words[2], after "position" and "moves", so i - 1 numbers the
                // moves from 1.
                Error(line, $"move {i - 1} ({words[i]}) comes after the end of the game");
                return;
            }
            // Each move is checked for the side to move in the position left by the moves before
            // it, which is why Play has to run inside the loop.
            if (next.Occupied.Contains(cell) || !board.IsLegal(next, next.ToMove, cell))
            {
                Error(line, $"move {i - 1} ({words[i]}) is not legal there");
                return;
            }
            board.Play(ref next, cell);
        }
        position = next;
    }

    private void Go(string line)
    {
        // This has to come before the search, since a finished game has no move to choose.
        if (position.IsOver)
        {
            Error(line, "the game is over: " + (position.End == GameEnd.ScoreGained ? "the score goal was reached" : "the side to move has no legal cell"));
            return;
        }
        var cell = player.ChooseMove(position, level);
        var (x, y) = board.CoordinatesOf(cell);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bestmove {x},{y}"));
    }

    private static bool TryParseMove(string text, out int x, out int y)
    {
        // The && chain can stop before either TryParse runs, so both out values need a value
        // first. "3,4" gives 3 and 4; ",4" fails on the comma's place, and "3,4,5" fails because
        // "4,5" is not all digits.
        x = y = -1;
        var comma = text.IndexOf(',', StringComparison.Ordinal);
        return comma > 0
            && int.TryParse(text.AsSpan(0, comma), NumberStyles.None, CultureInfo.InvariantCulture, out x)
            && int.TryParse(text.AsSpan(comma + 1), NumberStyles.None, CultureInfo.InvariantCulture, out y);
    }

    /// <summary>
    /// The result is always true, so Handle can return it directly and a bad line never ends the
    /// session.
    /// </summary>
    private bool Error(string line, string reason)
    {
        output.WriteLine($"error {reason}: '{line.Trim()}'");
        return true;
    }
}

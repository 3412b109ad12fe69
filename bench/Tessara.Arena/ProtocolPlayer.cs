/*
 * Plays one side of an arena game through a child process that lives as long as the object: the
 * constructor starts it, ChooseMove trades lines with it, and Dispose ends it. Each request
 * carries the whole move list, so no game state is kept here between calls. Calls must not
 * overlap, because requests and answers share one pair of pipes and nothing ties an answer to its
 * request.
 */
using System.Diagnostics;
using System.Globalization;
using Tessara.Rules.Search;

namespace Tessara.Arena;

/// <summary>
/// Any program that speaks the engine protocol on its standard input and output (the game's own
/// <c>Tessara engine</c>, or another), started once and asked for each move with <c>position moves …</c> and <c>go</c>.
/// </summary>
internal sealed class ProtocolPlayer : IArenaPlayer
{
    private readonly Process process;

    public ProtocolPlayer(string commandLine, int? level)
    {
        Name = commandLine + (level is { } l ? $" (level {l})" : string.Empty);
        // Quotes are not honoured: a space ends an argument even inside them.
        var parts = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var start = new ProcessStartInfo(parts[0])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in parts.Skip(1))
            start.ArgumentList.Add(argument);
        process = Process.Start(start) ?? throw new InvalidOperationException($"'{commandLine}' did not start.");
        // No reply is awaited here; an "error" line sent in return surfaces in the first
        // ChooseMove.
        if (level is { } number)
            Send(string.Create(CultureInfo.InvariantCulture, $"level {number}"));
    }

    public string Name { get; }

    public int ChooseMove(CompactBoard board, in CompactPosition position, IReadOnlyList<int> moves)
    {
        // Moves at (6,6) and (6,7) give "position moves 6,6 6,7"; an empty board gives "position
        // moves" alone.
        var line = "position moves" + string.Concat(moves.Select(m =>
        {
            var (x, y) = board.CoordinatesOf(m);
            return string.Create(CultureInfo.InvariantCulture, $" {x},{y}");
        }));
        Send(line);
        Send("go");
        while (process.StandardOutput.ReadLine() is { } answer)
        {
            if (answer.StartsWith("error", StringComparison.Ordinal))
                throw new InvalidOperationException($"{Name} answered '{answer}'.");
            if (!answer.StartsWith("bestmove ", StringComparison.Ordinal))
                continue;
            // "bestmove 6,7" gives x = 6, y = 7. NumberStyles.None refuses signs and spaces, so
            // "-1,3" throws below. Match.Play judges legality.
            var cell = answer["bestmove ".Length..].Split(',');
            if (cell.Length == 2
                && int.TryParse(cell[0], NumberStyles.None, CultureInfo.InvariantCulture, out var x)
                && int.TryParse(cell[1], NumberStyles.None, CultureInfo.InvariantCulture, out var y))
                return board.IndexAt(x, y);
            throw new InvalidOperationException($"{Name} answered '{answer}', which names no cell.");
        }
        // ReadLine returned null: the program closed its output.
        throw new InvalidOperationException($"{Name} stopped answering.");
    }

    private void Send(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    public void Dispose()
    {
        try
        {
            Send("quit");
            if (!process.WaitForExit(2000))
                process.Kill();
        }
        catch (IOException)
        {
            // It has gone already.
        }
        process.Dispose();
    }
}

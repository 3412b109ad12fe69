using Tessara.Engine.Logging;

namespace Tessara.Desktop.Replay;

/// <summary>
/// "replay MOVES_FILE": plays the file's moves in a headless Hot Seats match and prints one JSON line a move, then
/// the result. For tests and bug reports.
/// </summary>
internal static class ReplayCommand
{
    public const string Verb = "replay";

    /// <summary>A line of the moves file is not a move.</summary>
    public const int MalformedLine = 2;

    public const string Usage = "Usage: Tessara replay MOVES_FILE   (one move a line, X,Y in board indices; '#' starts a comment)";

    /// <summary>Runs the verb with the arguments after it.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(errors);
        if (args is not [var path] || path.StartsWith('-'))
        {
            errors.WriteLine(Usage);
            return ExitCodes.BadUsage;
        }
        StreamReader file;
        try
        {
            file = File.OpenText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Tessara replay: the moves file cannot be read: {e.Message}");
            return ExitCodes.Failure;
        }
        using (file)
            return Run(file, output, errors);
    }

    /// <summary>Plays the moves read from <paramref name="moves"/> until the match ends or they run out.</summary>
    public static int Run(TextReader moves, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(moves);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        // The game's errors go to the error stream; the output stream holds the report alone.
        var log = new ConsoleLogSink(TextWriter.Null, errors);
        Log.AddSink(log);
        try
        {
            using var match = new HotSeatsReplay();
            var report = new ReplayJson(output);
            var reader = new MovesReader(moves);
            while (match.Result is null)
            {
                MoveLine? move;
                try
                {
                    move = reader.Next();
                }
                catch (MalformedMoveException e)
                {
                    errors.WriteLine($"Tessara replay: {e.Message}");
                    return MalformedLine;
                }
                if (move is not { } next)
                {
                    report.WriteNoResult();
                    return ExitCodes.Ok;
                }
                if (match.Play(next.X, next.Y) is { } played)
                    report.WriteMove(played);
            }
            report.WriteResult(match.Result);
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            errors.WriteLine($"Tessara replay stopped: {e.Message}");
            return ExitCodes.Failure;
        }
        catch (Exception e)
        {
            // Anything else is a fault of the game; the whole of it belongs in the bug report.
            errors.WriteLine($"Tessara replay stopped because of an error: {e}");
            return ExitCodes.Failure;
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}

using System.Text;
using Tessara.Desktop;
using Tessara.Desktop.Replay;

namespace Tessara.Fuzz.Targets;

/// <summary>
/// The moves file of the replay command, played through the command itself in the real game scene. Its callers rely
/// on two answers: the match played as far as the file goes (exit code 0), or a malformed line refused with its number
/// (exit code 2). The command turns anything else into exit code 1 with the error, which is a fault of the game.
/// </summary>
public sealed class ReplayMovesTarget : IFuzzTarget
{
    public const string Name = "replay";

    public Task RunAsync(byte[] input, CancellationToken cancellation)
    {
        // As the command opens the file: UTF-8, or whatever its byte-order mark says.
        using var moves = new StreamReader(new MemoryStream(input, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        using var errors = new StringWriter();
        var exitCode = ReplayCommand.Run(moves, TextWriter.Null, errors);
        if (exitCode is not (ExitCodes.Ok or ReplayCommand.MalformedLine))
            throw new EscapedFault($"The replay ended with exit code {exitCode}: {errors}");
        return Task.CompletedTask;
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    public static IEnumerable<SeedInput> Seeds()
    {
        yield return Text("opening", "# two stones each\n6,6\n7,6\n6,7\n7,7\n");
        yield return Text("capture", "6,6\n7,6\n6,7 # the pair beats the single stone beside it\n8,6\n");
        yield return Text("illegal-and-off-board", "6,6\n6,6\n-1,3\n40,40\n7,6\n");
        yield return Text("comments-and-blanks", "\n  # nothing yet\n\n 5 , 5 \n\t6,5\r\n");
        yield return Text("malformed", "6,6\nseven,six\n");
        yield return Text("long-match", string.Join('\n', LongMatch()) + "\n");
    }

    /// <summary>Stones spread over the whole board in turn, enough for battles and for a match to end.</summary>
    private static IEnumerable<string> LongMatch()
    {
        for (var x = 0; x < 13; x++)
        {
            for (var y = 0; y < 13; y++)
                yield return $"{(x * 5 + y) % 13},{(y * 7 + x) % 13}";
        }
    }

    private static SeedInput Text(string name, string text) => new(name, Encoding.UTF8.GetBytes(text));
}

using System.Globalization;

namespace Tessara.Desktop.Replay;

/// <summary>
/// Reads a moves file one line at a time, only as far as it is asked to: a line after the end of the match is never
/// read. A line holds one move, "X,Y"; '#' starts a comment that runs to the end of the line; blank lines are skipped.
/// </summary>
internal sealed class MovesReader(TextReader reader)
{
    private int lineNumber;

    /// <summary>The next move, or null at the end of the file; a malformed line throws <see cref="MalformedMoveException"/>.</summary>
    public MoveLine? Next()
    {
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            var comment = line.IndexOf('#', StringComparison.Ordinal);
            var text = (comment >= 0 ? line[..comment] : line).Trim();
            if (text.Length == 0)
                continue;
            if (!TryParse(text, out var x, out var y))
                throw new MalformedMoveException(lineNumber, line.Trim());
            return new MoveLine(x, y, lineNumber);
        }
        return null;
    }

    private static bool TryParse(string text, out int x, out int y)
    {
        x = y = 0;
        var comma = text.IndexOf(',', StringComparison.Ordinal);
        return comma >= 0
            && TryParseIndex(text[..comma], out x)
            && TryParseIndex(text[(comma + 1)..], out y);
    }

    private static bool TryParseIndex(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}

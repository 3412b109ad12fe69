using System.Text;

namespace Tessara.Rules.Tests.Support;

/// <summary>
/// Boards written as text. One line per first index X, the top line X = 0; each line lists its cells in increasing
/// Y, indented so that the lines form the hexagon. On the page N points right, S left, NE and SE to the lower line
/// (right and left), NW and SW to the upper line (right and left).
/// '.' is an empty cell, 'A' and 'B' stones of the two seats, and a lowercase letter an empty cell named by it.
/// </summary>
internal static class BoardText
{
    public sealed record Parsed(int Side, char[,] Cells, IReadOnlyDictionary<char, (int X, int Y)> Marks);

    public static Parsed Parse(string text)
    {
        var lines = text.Replace("\r", "", StringComparison.Ordinal)
            .Split('\n')
            .Where(line => line.Trim().Length > 0)
            .ToArray();
        if (lines.Length % 2 == 0)
            throw new FormatException($"A board has an odd number of lines, got {lines.Length}.");
        var side = (lines.Length + 1) / 2;
        var length = (2 * side) - 1;
        var cells = new char[length, length];
        var marks = new Dictionary<char, (int, int)>();
        for (var x = 0; x < length; x++)
        {
            var tokens = lines[x].Where(c => !char.IsWhiteSpace(c)).ToArray();
            var first = FirstY(side, x);
            var last = LastY(side, x);
            if (tokens.Length != last - first + 1)
                throw new FormatException($"Line {x} needs {last - first + 1} cells, got {tokens.Length}: '{lines[x]}'.");
            for (var i = 0; i < tokens.Length; i++)
            {
                var token = tokens[i];
                var y = first + i;
                if (char.IsLower(token))
                {
                    if (!marks.TryAdd(token, (x, y)))
                        throw new FormatException($"Mark '{token}' is used twice.");
                    token = '.';
                }
                else if (token is not ('.' or 'A' or 'B'))
                {
                    throw new FormatException($"Unknown cell '{token}' on line {x}.");
                }
                cells[x, y] = token;
            }
        }
        return new Parsed(side, cells, marks);
    }

    /// <summary>The board as text, stones by the letter that <paramref name="letterOf"/> gives their owner.</summary>
    public static string Render(Board board, Func<int, char> letterOf)
    {
        var side = board.MinHexInRow;
        var text = new StringBuilder();
        for (var x = 0; x < board.LengthX; x++)
        {
            text.Append(' ', Math.Abs(x - (side - 1)));
            for (var y = FirstY(side, x); y <= LastY(side, x); y++)
            {
                var cell = board.Hexagons[x, y]!;
                text.Append(cell.IsEmpty ? '.' : letterOf(cell.OwnerID));
                if (y < LastY(side, x))
                    text.Append(' ');
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The text as <see cref="Render"/> would write it: marks become '.', layout is normalised.</summary>
    public static string Normalize(string text)
    {
        var parsed = Parse(text);
        var board = new Board(parsed.Side, (2 * parsed.Side) - 1);
        foreach (var cell in board.Cells())
        {
            var c = parsed.Cells[cell.X, cell.Y];
            cell.OwnerID = c == '.' ? Hexagon.EmptyOwner : c;
        }
        return Render(board, id => (char)id);
    }

    public static int FirstY(int side, int x) => Math.Max(0, side - 1 - x);

    public static int LastY(int side, int x) => Math.Min((2 * side) - 2, (3 * side) - 3 - x);
}

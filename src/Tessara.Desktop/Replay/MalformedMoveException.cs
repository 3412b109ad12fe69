namespace Tessara.Desktop.Replay;

/// <summary>A line of a moves file that is neither a move, a comment nor blank.</summary>
internal sealed class MalformedMoveException(int lineNumber, string text)
    : Exception($"Line {lineNumber} is not a move: '{text}'. A move is written X,Y (two board indices); '#' starts a comment.")
{
    public int LineNumber { get; } = lineNumber;

    public string Text { get; } = text;
}

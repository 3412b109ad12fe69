namespace Tessara.Desktop.Replay;

/// <summary>One move of a moves file: the board indices of a cell and the line it was written on.</summary>
internal readonly record struct MoveLine(int X, int Y, int LineNumber);

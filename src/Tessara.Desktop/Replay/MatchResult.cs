namespace Tessara.Desktop.Replay;

/// <summary>How the replayed match ended: the first result the match announced and the seat that won it.</summary>
internal sealed record MatchResult(WinType WinType, int Winner);

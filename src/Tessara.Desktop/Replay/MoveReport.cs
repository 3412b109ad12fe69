namespace Tessara.Desktop.Replay;

/// <summary>What one line of a moves file did in the match.</summary>
/// <param name="Round">The round in which the move was made, 1 for the first.</param>
/// <param name="Mover">The ID of the seat that held the turn.</param>
/// <param name="Shape">The shape of the mover's army after the move; null when the cell could not take the stone.</param>
/// <param name="Removed">The cells the battle emptied, in board array order.</param>
/// <param name="Scores">Each seat's ID and score after the move, in seat order.</param>
/// <param name="State">The board state array after the move.</param>
internal sealed record MoveReport(
    int Round,
    int Mover,
    int X,
    int Y,
    Shapes? Shape,
    IReadOnlyList<(int X, int Y)> Removed,
    IReadOnlyList<(int Id, int Score)> Scores,
    int[] State)
{
    public bool Legal => Shape is not null;

    public static MoveReport Illegal(int round, int mover, int x, int y) => new(round, mover, x, y, null, [], [], []);
}

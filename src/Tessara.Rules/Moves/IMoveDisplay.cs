namespace Tessara;

/// <summary>
/// Shows a resolved move. The rules call it after the board has changed; it only starts the display, which runs
/// on its own and, when it ends, clears the rejoin flag.
/// </summary>
public interface IMoveDisplay
{
    /// <summary>A move that defeated nothing: the mover's army with its shape.</summary>
    void PerformAnimation(HexagonsConnectionInfo info, ISeat currentPlayer, Shapes myShape);

    /// <summary>
    /// A battle: the mover's army, then each defeated army in <paramref name="animatedHex"/> in order. Their cells
    /// are already empty; the display decides when they look empty.
    /// </summary>
    void PerformAnimation(
        HexagonsConnectionInfo info,
        ISeat currentPlayer,
        ISeat opponentPlayer,
        Shapes myShape,
        Shapes opponentShape,
        IReadOnlyList<IReadOnlyList<Hexagon>> animatedHex);
}

/*
 * Stands in for the move display and keeps each call as a record, in order, so that a test can
 * inspect what the rules asked to show.
 */
namespace Tessara.Rules.Tests.Support;

internal sealed record DisplayCall(
    ISeat Mover,
    ISeat? Opponent,
    Shapes MyShape,
    Shapes? OpponentShape,
    IReadOnlyList<IReadOnlyList<Hexagon>> Armies);

internal sealed class RecordingDisplay : IMoveDisplay
{
    public List<DisplayCall> Calls { get; } = [];

    /// <summary>
    /// A null opponent and no armies tell this overload's calls from those of a battle.
    /// </summary>
    public void PerformAnimation(HexagonsConnectionInfo info, ISeat currentPlayer, Shapes myShape) =>
        Calls.Add(new DisplayCall(currentPlayer, null, myShape, null, []));

    /// <summary>
    /// Keeps the given list itself, not a copy.
    /// </summary>
    public void PerformAnimation(
        HexagonsConnectionInfo info,
        ISeat currentPlayer,
        ISeat opponentPlayer,
        Shapes myShape,
        Shapes opponentShape,
        IReadOnlyList<IReadOnlyList<Hexagon>> animatedHex) =>
        Calls.Add(new DisplayCall(currentPlayer, opponentPlayer, myShape, opponentShape, animatedHex));
}

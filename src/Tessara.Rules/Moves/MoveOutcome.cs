namespace Tessara;

/// <summary>What a resolved move did to the board.</summary>
/// <param name="MyShape">The shape of the mover's army after the move.</param>
/// <param name="DefeatedShape">The one shape that <paramref name="MyShape"/> defeats.</param>
/// <param name="DefeatedArmies">The removed enemy armies, each as its stones, in the order they were found.</param>
/// <param name="ScoreGained">Points added to the mover: one per removed stone, none during a rejoin replay.</param>
public sealed record MoveOutcome(
    Shapes MyShape,
    Shapes DefeatedShape,
    IReadOnlyList<IReadOnlyList<Hexagon>> DefeatedArmies,
    int ScoreGained)
{
    public int RemovedStones
    {
        get
        {
            var count = 0;
            foreach (var army in DefeatedArmies)
                count += army.Count;
            return count;
        }
    }
}

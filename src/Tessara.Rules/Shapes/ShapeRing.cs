namespace Tessara;

/// <summary>The ring of shapes drawn round the board, as data: its order and the size of each shape.</summary>
public static class ShapeRing
{
    /// <summary>The shapes in ring order; each defeats the one after it, the last defeats the first.</summary>
    public static IReadOnlyList<Shapes> Order { get; } = Enum.GetValues<Shapes>();

    /// <summary>The one shape that defeats <paramref name="shape"/>: the one before it on the ring.</summary>
    public static Shapes GetShapeDefeating(Shapes shape) =>
        shape == Shapes.Point1 ? Shapes.Straight2 : shape - 1;

    public static int StoneCount(Shapes shape) => shape switch
    {
        Shapes.Point1 => 1,
        Shapes.Straight2 => 2,
        Shapes.Cluster3 or Shapes.Straight3 or Shapes.HalfStraight3 => 3,
        _ => 4,
    };
}

namespace Tessara;

/// <summary>Recognises the shape of an army from the links between its stones, and decides which shape wins.</summary>
public static class ShapeManager
{
    /// <summary>True when <paramref name="fighter"/> defeats <paramref name="defender"/>: the next shape on the ring.</summary>
    public static bool ShapesFight(Shapes fighter, Shapes defender) =>
        (int)defender == (int)fighter + 1 || (fighter == Shapes.Straight2 && defender == Shapes.Point1);

    /// <summary>The one shape that <paramref name="winShape"/> defeats.</summary>
    public static Shapes GetDefeatedShapeBy(Shapes winShape) =>
        winShape == Shapes.Straight2 ? Shapes.Point1 : winShape + 1;

    /// <summary>
    /// The shape of an explored army: <paramref name="connectedHexagons"/> holds its stones (and the cells around
    /// them), <paramref name="connectionCounter"/> the number of its stones besides the explored one.
    /// </summary>
    public static Shapes GetShapeFromHexes(HexagonSet connectedHexagons, int connectionCounter, int playerID)
    {
        if (connectionCounter <= 0)
            return Shapes.Point1;
        if (connectionCounter == 1)
            return Shapes.Straight2;
        var stones = new List<Hexagon>(connectionCounter + 1);
        foreach (var hexagon in connectedHexagons)
        {
            if (hexagon.OwnerID == playerID)
                stones.Add(hexagon);
        }
        return connectionCounter == 2 ? Determine3HexesShape([.. stones]) : Determine4HexesShape([.. stones]);
    }

    public static Shapes Determine3HexesShape(Hexagon[] hexes)
    {
        if (DetermineCluster3(hexes))
            return Shapes.Cluster3;
        if (DetermineStraight(hexes))
            return Shapes.Straight3;
        return Shapes.HalfStraight3;
    }

    /// <summary>The tests run in this order and the first that holds decides: the rhombus also has stones with three links.</summary>
    public static Shapes Determine4HexesShape(Hexagon[] hexes)
    {
        if (DetermineCluster4(hexes))
            return Shapes.Cluster4;
        if (DetermineY4(hexes))
            return Shapes.Y4;
        if (DetermineLowCluster4(hexes))
            return Shapes.LowCluster4;
        // Only lines of four are left: two ends with one link, two inner stones with two.
        if (DetermineStraight(hexes))
            return Shapes.Straight4;
        if (DetermineZ4(hexes))
            return Shapes.Z4;
        if (DetermineArch4(hexes))
            return Shapes.Arch4;
        return Shapes.Tail4;
    }

    /// <summary>Every stone has two links: a triangle.</summary>
    public static bool DetermineCluster3(Hexagon[] hexes)
    {
        foreach (var hex in hexes)
        {
            if (hex.Connections.Count != 2)
                return false;
        }
        return true;
    }

    /// <summary>The links point in exactly two directions: a straight line.</summary>
    public static bool DetermineStraight(Hexagon[] hexes) => Directions.IntersectDirections(hexes).Count == 2;

    /// <summary>Exactly two stones have three links: two triangles sharing a side.</summary>
    public static bool DetermineCluster4(Hexagon[] hexes) => CountWithLinks(hexes, 3) == 2;

    /// <summary>No stone has two links and one has three: a centre with three separate neighbours.</summary>
    public static bool DetermineY4(Hexagon[] hexes)
    {
        var centre = false;
        foreach (var hex in hexes)
        {
            if (hex.Connections.Count == 2)
                return false;
            if (hex.Connections.Count == 3)
                centre = true;
        }
        return centre;
    }

    /// <summary>A stone has three links: a triangle with a tail (once the rhombus and the Y are ruled out).</summary>
    public static bool DetermineLowCluster4(Hexagon[] hexes) => CountWithLinks(hexes, 3) > 0;

    /// <summary>The two ends of a line leave in opposite directions: two opposite bends.</summary>
    public static bool DetermineZ4(Hexagon[] hexes)
    {
        Hexagon? first = null;
        foreach (var hex in hexes)
        {
            if (hex.Connections.Count != 1)
                continue;
            if (first is null)
            {
                first = hex;
                continue;
            }
            return first.Connections[0] == Directions.ReverseDirection(hex.Connections[0]);
        }
        return false;
    }

    /// <summary>The links point in all six directions: two bends the same way.</summary>
    public static bool DetermineArch4(Hexagon[] hexes) => Directions.IntersectDirections(hexes).Count == Directions.Count;

    private static int CountWithLinks(Hexagon[] hexes, int links)
    {
        var count = 0;
        foreach (var hex in hexes)
        {
            if (hex.Connections.Count == links)
                count++;
        }
        return count;
    }
}

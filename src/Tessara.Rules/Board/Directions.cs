namespace Tessara;

/// <summary>Operations on <see cref="DIRECTIONS"/>.</summary>
public static class Directions
{
    /// <summary>The number of real directions (N to NW).</summary>
    public const int Count = (int)DIRECTIONS.count;

    /// <summary>The opposite direction; an out-of-range value is logged and gives <see cref="DIRECTIONS.N"/>.</summary>
    public static DIRECTIONS ReverseDirection(DIRECTIONS direction)
    {
        if (!IsDirection(direction))
        {
            RulesLog.Error("Direction doesn't exist");
            return DIRECTIONS.N;
        }
        return (DIRECTIONS)(((int)direction + (Count / 2)) % Count);
    }

    /// <summary>
    /// The distinct directions found in the cells' link lists, in order of first occurrence (cells in the given
    /// order, each list in its order). Despite the name this is the union: shape recognition only uses its size.
    /// </summary>
    public static List<DIRECTIONS> IntersectDirections(Hexagon[] hexagons)
    {
        var directions = new List<DIRECTIONS>(Count);
        foreach (var hexagon in hexagons)
        {
            foreach (var direction in hexagon.Connections)
            {
                if (!directions.Contains(direction))
                    directions.Add(direction);
            }
        }
        return directions;
    }

    public static bool IsDirection(DIRECTIONS direction) => direction is >= DIRECTIONS.N and <= DIRECTIONS.NW;
}

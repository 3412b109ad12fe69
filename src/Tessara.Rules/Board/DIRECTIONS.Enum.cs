namespace Tessara;

/// <summary>The six directions from a cell to its neighbours; <see cref="count"/> is their number, not a direction.</summary>
public enum DIRECTIONS
{
    N = 0,
    NE = 1,
    SE = 2,
    S = 3,
    SW = 4,
    NW = 5,
    count = 6,
}

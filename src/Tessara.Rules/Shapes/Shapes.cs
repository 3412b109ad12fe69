namespace Tessara;

/// <summary>The twelve army shapes in ring order: each defeats the next, and the last defeats the first.</summary>
public enum Shapes
{
    Point1 = 0,
    Straight4 = 1,
    Y4 = 2,
    Cluster4 = 3,
    Z4 = 4,
    Arch4 = 5,
    Tail4 = 6,
    LowCluster4 = 7,
    Cluster3 = 8,
    Straight3 = 9,
    HalfStraight3 = 10,
    Straight2 = 11,
}

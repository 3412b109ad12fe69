/*
 * Checks the direction helpers: reversing is a half turn among six directions, and combining the
 * links of several cells gives each direction once.
 */
using Tessara.Rules.Tests.Support;

namespace Tessara.Rules.Tests;

public class DirectionsTests
{
    [Theory]
    [InlineData(DIRECTIONS.N, DIRECTIONS.S)]
    [InlineData(DIRECTIONS.NE, DIRECTIONS.SW)]
    [InlineData(DIRECTIONS.SE, DIRECTIONS.NW)]
    [InlineData(DIRECTIONS.S, DIRECTIONS.N)]
    [InlineData(DIRECTIONS.SW, DIRECTIONS.NE)]
    [InlineData(DIRECTIONS.NW, DIRECTIONS.SE)]
    public void Reverse_direction_is_the_opposite_one(DIRECTIONS direction, DIRECTIONS reverse) =>
        Assert.Equal(reverse, Directions.ReverseDirection(direction));

    [Theory]
    [InlineData(DIRECTIONS.count)]
    [InlineData((DIRECTIONS)(-1))]
    [InlineData((DIRECTIONS)17)]
    public void Reverse_of_a_value_that_is_no_direction_logs_and_gives_N(DIRECTIONS direction)
    {
        // The capture must exist before the call, since the error is logged during it. A value
        // outside the six still returns N, so the log entry is what tells this fallback from a
        // real answer.
        using var log = new LogCapture();

        Assert.Equal(DIRECTIONS.N, Directions.ReverseDirection(direction));
        Assert.Equal(["Direction doesn't exist"], log.Errors);
    }

    [Fact]
    public void Intersect_directions_is_the_union_in_order_of_first_occurrence()
    {
        Hexagon[] cells =
        [
            new() { Connections = [DIRECTIONS.N, DIRECTIONS.NE] },
            new() { Connections = [DIRECTIONS.S, DIRECTIONS.N] },
            new() { Connections = [] },
            new() { Connections = [DIRECTIONS.NE, DIRECTIONS.SW] },
        ];

        // Despite its name the method builds a union. The second cell adds only S because N is
        // already there, the empty cell adds nothing, and the last adds only SW.
        Assert.Equal([DIRECTIONS.N, DIRECTIONS.NE, DIRECTIONS.S, DIRECTIONS.SW], Directions.IntersectDirections(cells));
    }
}

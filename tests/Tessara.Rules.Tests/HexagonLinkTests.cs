/*
 * Checks that links between neighbouring stones stay free of duplicates when added and are gone
 * from both ends when a stone is removed.
 */
using Tessara.Rules.Tests.Support;

namespace Tessara.Rules.Tests;

public class HexagonLinkTests
{
    [Fact]
    public void Adding_the_same_link_twice_keeps_one_entry_on_each_side()
    {
        var a = new Hexagon(3, 3);
        var b = new Hexagon(3, 4);

        a.AddConnection(b, DIRECTIONS.N);
        a.AddConnection(b, DIRECTIONS.N);
        // Names the same link from its other end, which must not add a second S to b.
        b.AddConnection(a, DIRECTIONS.S);

        Assert.Equal([DIRECTIONS.N], a.Connections);
        Assert.Equal([DIRECTIONS.S], b.Connections);
    }

    [Fact]
    public void Removing_a_stone_leaves_no_neighbour_pointing_back_at_it()
    {
        var position = Position.Parse("""
               . . . .
              . . . . .
             . . A . . .
            . . A A . . .
             . . . . . .
              . . . . .
               . . . .
            """);
        // The middle stone touches (3,3) to the N and (2,3) to the NW, hence two links.
        var middle = position.Cell(3, 2);
        Assert.Equal(2, middle.Connections.Count);

        // The board's lookup is passed in because a hexagon stores only directions and needs it to
        // find the neighbours whose links must go as well.
        middle.DestroyConnections(position.Board.GetConnectedHexFromDirection);
        middle.Destroy();

        Assert.True(middle.IsEmpty);
        Assert.Empty(middle.Connections);
        // The other two stones still touch each other, and nothing else.
        Assert.Equal([DIRECTIONS.SW], position.Cell(3, 3).Connections);
        Assert.Equal([DIRECTIONS.NE], position.Cell(2, 3).Connections);
    }
}

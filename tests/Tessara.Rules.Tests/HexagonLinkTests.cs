using Tessara.Rules.Tests.Support;

namespace Tessara.Rules.Tests;

public class HexagonLinkTests
{
    private sealed class ViewLog : IHexagonView
    {
        public List<string> Calls { get; } = [];

        public void ColorHex(CellColor color) => Calls.Add($"color {color.R},{color.G},{color.B}");

        public void ToggleHighlight(bool state) => Calls.Add($"outline {state}");
    }

    [Fact]
    public void Adding_the_same_link_twice_keeps_one_entry_on_each_side()
    {
        var a = new Hexagon(3, 3);
        var b = new Hexagon(3, 4);

        a.AddConnection(b, DIRECTIONS.N);
        a.AddConnection(b, DIRECTIONS.N);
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
        var middle = position.Cell(3, 2);
        Assert.Equal(2, middle.Connections.Count);

        middle.DestroyConnections(position.Board.GetConnectedHexFromDirection);
        middle.Destroy(true);

        Assert.True(middle.IsEmpty);
        Assert.Empty(middle.Connections);
        Assert.Equal(CellColor.White, middle.Color);
        // The other two stones still touch each other, and nothing else.
        Assert.Equal([DIRECTIONS.SW], position.Cell(3, 3).Connections);
        Assert.Equal([DIRECTIONS.NE], position.Cell(2, 3).Connections);
    }

    [Fact]
    public void Painting_goes_through_the_view_and_destroy_without_white_keeps_the_colour()
    {
        var view = new ViewLog();
        var cell = new Hexagon(1, 1) { View = view };
        var seat = new TestSeat(5, CellColor.Blue, 'B');

        cell.PlaceHexagonOnBoard(seat);
        cell.ToggleHighlight(true);
        cell.Destroy(false);
        Assert.Equal((Hexagon.EmptyOwner, CellColor.Blue, true), (cell.OwnerID, cell.Color, cell.IsHighlighted));
        cell.Destroy(true);

        Assert.Equal(["color 0,0,1", "outline True", "color 1,1,1"], view.Calls);
    }
}

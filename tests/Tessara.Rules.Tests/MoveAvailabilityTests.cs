/*
 * Checks whether a seat can move at all and which empty cells are closed to it. Both answers come
 * from trying placements, so each test also cares that the links afterwards equal those before.
 * Closed cells are listed in array order, by first index and then by second.
 */
using Tessara.Rules.Tests.Support;

namespace Tessara.Rules.Tests;

public class MoveAvailabilityTests
{
    [Fact]
    public void A_seat_whose_every_empty_cell_would_make_five_has_no_move()
    {
        var position = Position.Parse("""
             A A
            . A A
             . .
            """);
        var linksBefore = position.Links();

        Assert.False(position.Rules.IsMoveAvailable(Position.AId));
        // Every empty cell touches the army of four through (1,1), so a further stone would make
        // five. The other seat has no stones and can go anywhere.
        Assert.Equal([(1, 0), (2, 0), (2, 1)], position.Rules.GetUnavailableMovesSync(Position.AId).Select(c => (c.X, c.Y)));
        Assert.True(position.Rules.IsMoveAvailable(Position.BId));
        Assert.Empty(position.Rules.GetUnavailableMovesSync(Position.BId));
        Assert.Equal(linksBefore, position.Links());
    }

    [Fact]
    public void Not_allowed_cells_are_listed_in_array_order_and_no_links_are_left_on_empty_cells()
    {
        var position = Position.Parse("""
               . p B B
              . . q B B
             . . . r s t
            . A A u A A .
             . . . . . .
              . . . . .
               . . . .
            """);
        var linksBefore = position.Links();

        var forA = position.Rules.GetUnavailableMovesSync(Position.AId);
        var forB = position.Rules.GetUnavailableMovesSync(Position.BId);

        // For A only u is closed, as it would join two pairs into five. For B the cells p to t all
        // touch the block of four, and their letters follow array order.
        Assert.Equal([position['u']], forA);
        Assert.Equal("pqrst".Select(mark => position[mark]), forB);
        Assert.True(position.Rules.IsMoveAvailable(Position.AId));
        Assert.True(position.Rules.IsMoveAvailable(Position.BId));
        Assert.Equal(linksBefore, position.Links());
    }

    [Fact]
    public void A_full_board_has_no_move_for_anybody()
    {
        var position = Position.Parse("""
             A B
            B A A
             A B
            """);

        Assert.False(position.Rules.IsMoveAvailable(Position.AId));
        Assert.False(position.Rules.IsMoveAvailable(Position.BId));
        // With no empty cell there is nothing to list, so an empty list alone does not mean that a
        // move exists.
        Assert.Empty(position.Rules.GetUnavailableMovesSync(Position.AId));
    }
}

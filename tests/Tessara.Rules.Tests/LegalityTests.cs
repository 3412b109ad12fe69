/*
 * Checks which placements are legal and what a tentative placement leaves behind. A stone may not
 * complete an army of more than four, counting each own army it would join. A legal try links the
 * cell to its own neighbours and returns the collected cells with a counter, but the cell has no
 * owner until it is really placed. A refused try returns null and must undo every link it made.
 * The pictures mark the tried cell with x.
 */
using Tessara.Rules.Tests.Support;

namespace Tessara.Rules.Tests;

public class LegalityTests
{
    /// <summary>
    /// The last value is the number of own stones joined, without the new one, or null for a
    /// refusal. A single, a single and a pair give 1 + 1 + 2, and the new stone makes five, so that
    /// case is null; three singles give 3 and are allowed.
    /// </summary>
    public static TheoryData<string, string, int?> Cases => new()
    {
        {
            "a stone next to no stone of its own",
            """
               . . . .
              . . . . .
             . . . . . .
            . B . x . . .
             . . . . . .
              . . . . .
               . . . .
            """,
            0
        },
        {
            "joining an army of three makes four",
            """
               . . . .
              . . . . .
             . . . . . .
            A A A x . . .
             . . . . . .
              . . . . .
               . . . .
            """,
            3
        },
        {
            "joining two armies of two would make five",
            """
               . . . .
              . . . . .
             . . . . . .
            . A A x A A .
             . . . . . .
              . . . . .
               . . . .
            """,
            null
        },
        {
            "joining three single stones makes four",
            """
               . . . .
              . . . . .
             . . . A . .
            . . A x . . .
             . . . A . .
              . . . . .
               . . . .
            """,
            3
        },
        {
            "joining two single stones and a pair would make five",
            """
               . . . .
              . . . . .
             . . . A . .
            . . A x . . .
             . . . A A .
              . . . . .
               . . . .
            """,
            null
        },
        {
            "touching an army of four",
            """
               . . . .
              . . . . .
             . . . . . .
            . . . x A A A
             . . . . A .
              . . . . .
               . . . .
            """,
            null
        },
        {
            "enemy stones do not count",
            """
               . . . .
              . . . . .
             . . B B . .
            . . B x B . .
             . . . . . .
              . . . . .
               . . . .
            """,
            0
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Legality_counts_the_stones_of_every_army_the_new_stone_joins(string why, string picture, int? counter)
    {
        var position = Position.Parse(picture);
        var linksBefore = position.Links();

        var info = position.TryPlace('x', position.A);

        // Comparing nullable values makes a null counter match only a null result, so one
        // assertion covers both legal and refused cases.
        Assert.True(counter == info?.ConnectionCounter, why);
        if (info is null)
        {
            // The try may already have linked neighbours when it finds the army too large, so a
            // refusal has to restore them all.
            Assert.Equal(linksBefore, position.Links());
            Assert.Empty(position['x'].Connections);
        }
        // Holds for legal tries too: owning the cell is a separate, later step.
        Assert.True(position['x'].IsEmpty);
    }

    [Fact]
    public void A_legal_stone_is_linked_to_its_own_neighbours_before_it_is_placed()
    {
        var position = Position.Parse("""
               . . . .
              . . . . .
             . . A . . .
            . . A x B . .
             . . . . . .
              . . . . .
               . . . .
            """);
        var x = position['x'];

        var info = position.TryPlace('x', position.A)!;

        Assert.Same(x, info.SelectedHexagon);
        Assert.Same(x, info.ConnectedHexagons[0]);
        // S leads to (3,2) and SW to (2,3). The enemy stone to the N gets no link.
        Assert.Equal([DIRECTIONS.S, DIRECTIONS.SW], x.Connections);
        Assert.Contains(DIRECTIONS.N, position.Cell(3, 2).Connections);
        Assert.Contains(DIRECTIONS.NE, position.Cell(2, 3).Connections);
        // The set holds the two stones and every cell around the three, each once.
        var expected = new HashSet<Hexagon> { x, position.Cell(3, 2), position.Cell(2, 3) };
        // Iterates over a copy, because adding to a set while enumerating it throws.
        foreach (var stone in expected.ToArray())
            expected.UnionWith(Oracle.Neighbours(position.Board, stone));
        // SetEquals ignores duplicates, so the count is what proves that each cell is listed once.
        Assert.Equal(expected.Count, info.ConnectedHexagons.Count);
        Assert.True(expected.SetEquals(info.ConnectedHexagons));
        // The collected cells include empty and enemy ones, and the shape is read from those with
        // the given owner. The tried cell is still empty, so it must get its owner first or it
        // would be left out of the cluster.
        x.OwnerID = Position.AId;
        Assert.Equal(Shapes.Cluster3, ShapeManager.GetShapeFromHexes(info.ConnectedHexagons, info.ConnectionCounter, Position.AId));
    }

    [Fact]
    public void Showing_an_army_works_from_any_stone_and_an_empty_cell_shows_nothing()
    {
        var position = Position.Parse("""
               . . . .
              . . . . .
             . . . . . .
            . . A A A . .
             . . . . . .
              . . . . x
               . . . .
            """);
        var linksBefore = position.Links();

        // Starts from the end of the row, so the search must reach the far stone through the
        // middle one. The counter again leaves out the starting stone: 3 - 1 = 2.
        var info = position.Rules.ShowSelectedShape(position.Cell(3, 4))!;

        Assert.Equal(2, info.ConnectionCounter);
        Assert.Equal(Shapes.Straight3, ShapeManager.GetShapeFromHexes(info.ConnectedHexagons, 2, Position.AId));
        Assert.Null(position.Rules.ShowSelectedShape(position['x']));
        Assert.Equal(linksBefore, position.Links());
    }

    [Fact]
    public void Owner_of_a_cell_is_the_seat_with_its_id()
    {
        var position = Position.Parse("""
               . . . .
              . . . . .
             . . . . . .
            . . A x B . .
             . . . . . .
              . . . . .
               . . . .
            """);

        Assert.Same(position.A, position.Rules.GetHexOwner(position.Cell(3, 2)));
        Assert.Same(position.B, position.Rules.GetHexOwner(position.Cell(3, 4)));
        Assert.Null(position.Rules.GetHexOwner(position['x']));
    }
}

/*
 * Checks that the rules name an army's shape correctly however it is turned, mirrored, entered or
 * built up. One test plays the symmetries of each catalogue picture and asks from each stone;
 * another walks a path of steps forwards and backwards and reads the shape from the last move. The
 * final test pins down a compact four-stone army that a count of neighbours alone would confuse
 * with Y4.
 */
using Tessara.Rules.Tests.Support;

namespace Tessara.Rules.Tests;

public class ShapeTests
{
    /// <summary>
    /// Tail4 is drawn twice in the catalogue and so gives two test cases.
    /// </summary>
    public static TheoryData<Shapes, string> Catalogue()
    {
        var data = new TheoryData<Shapes, string>();
        foreach (var (shape, picture) in ShapeCatalogue.Pictures)
            data.Add(shape, picture);
        return data;
    }

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Every_shape_is_recognised_in_every_turn_and_mirror_image_from_every_stone(Shapes shape, string picture)
    {
        foreach (var (turns, mirrored, offsets) in HexGeometry.Symmetries(ShapeCatalogue.Offsets(picture)))
        {
            // Side 7 puts the centre at [6,6], six steps from the edge, so a four-stone shape fits
            // in every turn.
            var position = Position.Empty(7);
            foreach (var (dx, dy) in offsets)
                position.Play(position.Cell(6 + dx, 6 + dy), position.A);

            foreach (var (dx, dy) in offsets)
            {
                var info = position.Rules.ShowSelectedShape(position.Cell(6 + dx, 6 + dy))!;
                // The counter leaves out the selected stone: an army of four gives 3.
                Assert.Equal(offsets.Length - 1, info.ConnectionCounter);
                var found = ShapeManager.GetShapeFromHexes(info.ConnectedHexagons, info.ConnectionCounter, Position.AId);
                Assert.True(shape == found, $"{shape} turned {turns} times{(mirrored ? ", mirrored" : "")} seen as {found}");
            }
        }
    }

    [Theory]
    [InlineData("", Shapes.Point1)]
    [InlineData("N", Shapes.Straight2)]
    [InlineData("N N", Shapes.Straight3)]
    [InlineData("N NE", Shapes.HalfStraight3)]
    [InlineData("N SE", Shapes.Cluster3)]
    [InlineData("N N N", Shapes.Straight4)]
    [InlineData("N NE N", Shapes.Z4)]
    [InlineData("N NW N", Shapes.Z4)]
    [InlineData("N NE SE", Shapes.Arch4)]
    [InlineData("N NW SW", Shapes.Arch4)]
    [InlineData("N N NE", Shapes.Tail4)]
    [InlineData("N NE NE", Shapes.Tail4)]
    [InlineData("N NE S", Shapes.Cluster4)]
    [InlineData("N SE SE", Shapes.LowCluster4)]
    public void A_path_of_steps_gives_its_shape_whichever_end_was_played_first(string steps, Shapes shape)
    {
        // Reversing changes which stone completes the army, and with it the cell from which the
        // shape is worked out.
        foreach (var reversed in new[] { false, true })
        {
            var position = Position.Empty(7);
            var cells = new List<Hexagon> { position.Board.CenterHexagon };
            foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                cells.Add(position.Board.GetConnectedHexFromDirection(cells[^1], Enum.Parse<DIRECTIONS>(step))!);
            if (reversed)
                cells.Reverse();

            MoveOutcome? last = null;
            foreach (var cell in cells)
                last = position.Play(cell, position.A);

            // Only the last outcome counts, as earlier moves see an unfinished army.
            Assert.Equal(shape, last!.MyShape);
        }
    }

    [Fact]
    public void The_star_with_a_centre_and_three_neighbours_next_to_each_other_is_a_rhombus_not_a_y()
    {
        // The stones are [3,3], [3,4], [4,2] and [4,3]. The first touches the other three, as the
        // middle of Y4 does, but here [4,3] also touches both [4,2] and [3,4].
        var position = Position.Parse("""
               . . . .
              . . . . .
             . . . . . .
            . . . A A . .
             . . A A . .
              . . . . .
               . . . .
            """);

        var info = position.Rules.ShowSelectedShape(position.Cell(3, 3))!;

        Assert.Equal(Shapes.Cluster4, ShapeManager.GetShapeFromHexes(info.ConnectedHexagons, 3, Position.AId));
    }
}

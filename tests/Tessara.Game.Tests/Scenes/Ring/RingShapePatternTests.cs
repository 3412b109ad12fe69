/*
 * Checks the shape pictures and the ring's geometry against the rules of the real board. Pattern
 * cells are offsets from the board's centre hexagon; they are placed as stones, linked and handed
 * to the game's own shape recognition, which must name the same shape. The other tests measure the
 * drawn layout and the arrows by distances alone, so they hold without repeating the formulas
 * under test.
 */
using System.Numerics;
using Tessara.Game.Scenes.Ring;

namespace Tessara.Game.Tests.Scenes.Ring;

public sealed class RingShapePatternTests
{
    public static TheoryData<Shapes> AllShapes => [.. Enum.GetValues<Shapes>()];

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Each_picture_on_the_ring_is_an_army_of_its_own_shape(Shapes shape)
    {
        var board = new Board(7, 13);
        var center = board.CenterHexagon;
        var stones = new HexagonSet();
        foreach (var (x, y) in RingShapePatterns.Cells(shape))
        {
            var cell = board.GetHexagon(center.X + x, center.Y + y)!;
            cell.OwnerID = 1;
            stones.Add(cell);
        }
        // Linking needs a second pass: a neighbour counts only once its OwnerID is 1, so linking
        // while placing would miss stones that come later in the pattern.
        foreach (var stone in stones)
        {
            for (var d = DIRECTIONS.N; d < DIRECTIONS.count; d++)
            {
                if (board.GetConnectedHexFromDirection(stone, d) is { OwnerID: 1 } neighbour)
                    stone.AddConnection(neighbour, d);
            }
        }
        Assert.Equal(ShapeRing.StoneCount(shape), stones.Count);
        Assert.Equal(shape, ShapeManager.GetShapeFromHexes(stones, stones.Count - 1, 1));
    }

    [Fact]
    public void Drawn_cells_touch_exactly_where_board_cells_are_neighbours()
    {
        var board = new Board(7, 13);
        var center = board.CenterHexagon;
        const float width = 0.5f;
        for (var d = DIRECTIONS.N; d < DIRECTIONS.count; d++)
        {
            var neighbour = board.GetConnectedHexFromDirection(center, d)!;
            // Neighbouring cells must have their centres exactly one cell width apart, here 0.5,
            // in each direction the loop visits.
            var offset = RingShapePatterns.ToLayout(neighbour.X - center.X, neighbour.Y - center.Y, width);
            Assert.Equal(width, offset.Length(), 0.0001f);
        }
        // Two steps away is never touching.
        Assert.True(RingShapePatterns.ToLayout(1, 1, width).Length() > width * 1.5f);
        Assert.True(RingShapePatterns.ToLayout(2, -1, width).Length() > width * 1.5f);
    }

    [Fact]
    public void Layouts_are_centred()
    {
        foreach (var shape in Enum.GetValues<Shapes>())
        {
            var points = RingShapePatterns.CenteredLayout(shape, 1f);
            var min = points.Aggregate(Vector2.Min);
            var max = points.Aggregate(Vector2.Max);
            // Centred means that the middle of the bounding box is zero, not the average of the
            // points: a lopsided shape may have more points on one side.
            Assert.Equal(Vector2.Zero, (min + max) / 2f);
        }
    }

    [Fact]
    public void Arrows_run_clockwise_from_each_slot_to_the_next()
    {
        for (var i = 0; i < RingGeometry.SlotCount; i++)
        {
            var arc = RingGeometry.ArrowArc(i, 10f, 0.1f, 0.15f);
            var from = RingGeometry.SlotPosition(i, 10f);
            // For the last slot this asks for index SlotCount, so the position has to wrap round
            // for the closing arrow to pass.
            var to = RingGeometry.SlotPosition(i + 1, 10f);
            Assert.True(Vector2.Distance(arc[0], from) < Vector2.Distance(arc[0], to));
            Assert.True(Vector2.Distance(arc[^1], to) < Vector2.Distance(arc[^1], from));
            Assert.All(arc, p => Assert.Equal(10f, p.Length(), 0.001f));
        }
        // The first slot is at the top; the next one is to its right.
        Assert.Equal(new Vector2(0, 10), RingGeometry.SlotPosition(0, 10f), new Vector2Comparer(0.001f));
        Assert.True(RingGeometry.SlotPosition(1, 10f).X > 0);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance cannot agree with a hash of the coordinates, so one constant
        /// keeps the rule that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}

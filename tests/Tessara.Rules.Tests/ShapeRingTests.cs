/*
 * Checks the cyclic order in which shapes defeat each other, walking the ring once and comparing
 * the fight, the defeated shape and the defeating shape with the neighbour in the ring. A table of
 * single fights and the stone count of each shape complete it.
 */
namespace Tessara.Rules.Tests;

public class ShapeRingTests
{
    [Fact]
    public void Each_shape_defeats_exactly_the_next_one_and_the_last_defeats_the_first()
    {
        var ring = ShapeRing.Order;
        Assert.Equal(12, ring.Count);
        Assert.Equal(Shapes.Point1, ring[0]);
        Assert.Equal(Shapes.Straight2, ring[^1]);
        for (var i = 0; i < ring.Count; i++)
        {
            // The modulo closes the ring: at i = 11, (11 + 1) % 12 is 0, so Straight2 must defeat
            // Point1.
            var next = ring[(i + 1) % ring.Count];
            // Runs over the whole ring, so a shape fighting itself must lose too.
            foreach (var defender in ring)
                Assert.Equal(defender == next, ShapeManager.ShapesFight(ring[i], defender));
            Assert.Equal(next, ShapeManager.GetDefeatedShapeBy(ring[i]));
            Assert.Equal(ring[i], ShapeRing.GetShapeDefeating(next));
        }
    }

    [Theory]
    [InlineData(Shapes.Straight2, Shapes.Point1, true)]
    [InlineData(Shapes.Point1, Shapes.Straight2, false)]
    [InlineData(Shapes.Point1, Shapes.Straight4, true)]
    [InlineData(Shapes.Straight4, Shapes.Point1, false)]
    [InlineData(Shapes.HalfStraight3, Shapes.Straight2, true)]
    [InlineData(Shapes.LowCluster4, Shapes.LowCluster4, false)]
    public void Ring_examples(Shapes fighter, Shapes defender, bool wins) =>
        Assert.Equal(wins, ShapeManager.ShapesFight(fighter, defender));

    [Fact]
    public void Stone_counts_follow_the_names()
    {
        Assert.Equal(
            [1, 4, 4, 4, 4, 4, 4, 4, 3, 3, 3, 2],
            ShapeRing.Order.Select(ShapeRing.StoneCount));
    }
}

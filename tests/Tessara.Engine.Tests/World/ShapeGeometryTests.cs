/*
 * Checks the polygon helpers behind shapes and hit tests: triangulation, point containment and the
 * built-in outlines. The tests call ShapeGeometry directly, without a host or scene. They check
 * its results against each other, for example triangle areas against the polygon's own area.
 */
using System.Numerics;
using Tessara.Engine.World;

namespace Tessara.Engine.Tests.World;

public class ShapeGeometryTests
{
    /// <summary>
    /// The areas are 4, 5, 11 and 5. The concave shapes have corners that a simple fan of triangles
    /// would get wrong.
    /// </summary>
    public static TheoryData<Vector2[]> Polygons => new()
    {
        new Vector2[] { new(0, 0), new(2, 0), new(2, 2), new(0, 2) },
        // An L, a comb with two notches, and the L again wound the other way.
        new Vector2[] { new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3) },
        new Vector2[] { new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3) },
        new Vector2[] { new(0, 3), new(1, 3), new(1, 1), new(3, 1), new(3, 0), new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Triangulation_covers_the_polygon_exactly_once(Vector2[] polygon)
    {
        var triangles = ShapeGeometry.Triangulate(polygon);

        // A simple polygon with n corners splits into n - 2 triangles of three indices each: the
        // 12-corner comb gives 10 triangles and 30 indices.
        Assert.Equal((polygon.Length - 2) * 3, triangles.Length);
        var area = 0f;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            ReadOnlySpan<Vector2> tri = [polygon[triangles[t]], polygon[triangles[t + 1]], polygon[triangles[t + 2]]];
            // SignedArea2 returns twice the area with a sign set by the winding, hence the
            // absolute value and the halving.
            area += MathF.Abs(ShapeGeometry.SignedArea2(tri)) / 2f;
            // Every triangle lies inside the polygon.
            Assert.True(ShapeGeometry.PolygonContains(polygon, (tri[0] + tri[1] + tri[2]) / 3f));
        }
        WorldAssert.Near(MathF.Abs(ShapeGeometry.SignedArea2(polygon)) / 2f, area);
    }

    [Fact]
    public void A_point_on_an_edge_two_cells_share_lies_in_exactly_one()
    {
        var size = ShapeGeometry.HexagonSize(1f);
        var lower = ShapeGeometry.Outline(SpriteShape.HexagonFlatTop, size);
        // Outlines are centred on the origin, so moving one up by its full height makes its bottom
        // edge the lower cell's top edge.
        var upper = lower.Select(p => p + new Vector2(0, size.Y)).ToArray();

        // Exclusive or fails both when the two cells claim the point and when neither does, so
        // neighbours leave no overlap or gap along the edge.
        foreach (var p in new[] { new Vector2(0, size.Y / 2), new Vector2(-0.3f, size.Y / 2), new Vector2(0.45f, size.Y / 2) })
            Assert.True(ShapeGeometry.PolygonContains(lower, p) ^ ShapeGeometry.PolygonContains(upper, p), $"{p}");
    }

    [Theory]
    [InlineData(SpriteShape.Rectangle, 4)]
    [InlineData(SpriteShape.HexagonFlatTop, 6)]
    [InlineData(SpriteShape.HexagonPointyTop, 6)]
    [InlineData(SpriteShape.Circle, ShapeGeometry.CircleSegments)]
    public void Built_in_outlines_fill_their_bounding_size_counter_clockwise(SpriteShape shape, int corners)
    {
        // Unequal sides reveal a swapped width and height. The corners must reach exactly 1.5 and
        // 1 from the centre.
        var size = new Vector2(3, 2);
        var outline = ShapeGeometry.Outline(shape, size);

        Assert.Equal(corners, outline.Length);
        // A positive signed area means counter-clockwise with Y up.
        Assert.True(ShapeGeometry.SignedArea2(outline) > 0);
        Assert.True(ShapeGeometry.IsConvex(outline));
        // Max and Min work per component, so the extremes of X and Y may come from different
        // corners.
        WorldAssert.Near(size / 2, outline.Aggregate(Vector2.Max));
        WorldAssert.Near(-size / 2, outline.Aggregate(Vector2.Min));
    }
}

/*
 * Checks the coverage that the rasterizer writes for shapes whose area is known by arithmetic.
 * Each test builds contours, runs them through Fill into a new mask, then compares the mask's sum
 * with the area or single pixels with their covered share.
 */
using System.Numerics;
using Shop.Emblems;

namespace Tessara.Game.Tests.Shop;

public sealed class CoverageRasterizerTests
{
    private const int Size = 40;

    private static float[] Fill(params Vector2[][] contours)
    {
        var mask = new float[Size * Size];
        new CoverageRasterizer(Size).Fill(contours, mask);
        return mask;
    }

    /// <summary>
    /// The corner order fixes the turning direction, clockwise with y pointing down; reversing the
    /// array turns it the other way.
    /// </summary>
    private static Vector2[] Square(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    private static float At(float[] mask, int x, int y) => mask[(y * Size) + x];

    [Fact]
    public void Edges_between_pixels_give_partial_coverage_and_the_area_is_exact()
    {
        // Pixel 10 spans 10 to 11 and is covered from 10.25, and pixel 20 is covered up to 20.75,
        // so both get 0.75. The corner gets 0.75 * 0.75 = 0.5625, and pixel 21 is not touched.
        var mask = Fill(Square(10.25f, 10.25f, 20.75f, 20.75f));

        Assert.Equal(10.5f * 10.5f, mask.Sum(), 0.01f);
        Assert.Equal(1f, At(mask, 15, 15), 1e-5f);
        Assert.Equal(0.75f, At(mask, 10, 15), 1e-5f);
        Assert.Equal(0.75f, At(mask, 20, 15), 1e-5f);
        Assert.Equal(0.75f, At(mask, 15, 10), 1e-5f);
        Assert.Equal(0.5625f, At(mask, 10, 10), 1e-5f);
        Assert.Equal(0f, At(mask, 21, 15));
    }

    [Fact]
    public void A_circle_covers_its_area()
    {
        var circle = Enumerable.Range(0, 256)
            .Select(i => new Vector2(20 + (15 * MathF.Cos(i * MathF.Tau / 256)), 20 + (15 * MathF.Sin(i * MathF.Tau / 256)))).ToArray();

        // The 256-sided polygon is about 0.07 smaller than the true circle, well inside the
        // tolerance of 0.5.
        Assert.Equal(MathF.PI * 15 * 15, Fill(circle).Sum(), 0.5f);
    }

    [Fact]
    public void Contours_turning_alike_fill_their_union_once_and_opposite_ones_cancel()
    {
        var clockwise = Square(5, 5, 25, 25);
        var counterClockwise = Square(15, 15, 35, 35).Reverse().ToArray();

        // The two 20 by 20 squares share the 10 by 10 area from 15 to 25, which must count once;
        // the maximum shows that no pixel there is filled double.
        var mask = Fill(clockwise, Square(15, 15, 35, 35));
        Assert.Equal(400f + 400f - 100f, mask.Sum(), 0.01f);
        Assert.True(mask.Max() <= 1f);
        // Opposite turning cancels where the two overlap: the union is only kept for contours that turn alike.
        Assert.Equal(0f, At(Fill(clockwise, counterClockwise), 20, 20));
    }

    [Fact]
    public void Shapes_reaching_past_the_canvas_are_cut_at_its_edges()
    {
        // Only 0 to 10 of the first square and 30 to 40 of the second lie on the canvas, leaving
        // 100 pixels of each.
        var mask = Fill(Square(-10, -10, 10, 10), Square(30, 30, 60, 60));

        Assert.Equal(100f + 100f, mask.Sum(), 0.01f);
    }
}

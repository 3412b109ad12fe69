/*
 * Checks the corner points that RaylibRenderer.BuildMiterStrip computes for thick lines, without
 * opening a window itself. Every test builds a strip, takes the first count points of
 * StripForTests and compares them with hand-worked geometry. Points 2i and 2i+1 are the two sides
 * of the line at corner i.
 */
using System.Numerics;
using Tessara.Engine.Raylib;

namespace Tessara.Desktop.Tests;

public sealed class PolylineTests
{
    [Fact]
    public void A_closed_square_gets_mitred_corners_and_closes_its_strip()
    {
        using var renderer = new RaylibRenderer([]);
        Vector2[] square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        var count = renderer.BuildMiterStrip(square, closed: true, half: 1f);
        var strip = renderer.StripForTests[..count];
        // Four corners give eight points, and the first pair again closes the ring: 4 * 2 + 2 =
        // 10.
        Assert.Equal(10, count);
        // Every corner moves out and in by one unit along both edges: the ring stays one unit wide on each side.
        for (var i = 0; i < square.Length; i++)
        {
            var a = strip[2 * i];
            var b = strip[(2 * i) + 1];
            Assert.Equal(2f * MathF.Sqrt(2f), Vector2.Distance(a, b), 3);
            Assert.Equal(square[i], (a + b) / 2f);
        }
        Assert.Equal(strip[0], strip[8]);
        Assert.Equal(strip[1], strip[9]);
    }

    [Fact]
    public void An_open_line_ends_square_to_its_first_and_last_segment()
    {
        using var renderer = new RaylibRenderer([]);
        Vector2[] line = [new(0, 0), new(10, 0), new(10, 10)];
        var count = renderer.BuildMiterStrip(line, closed: false, half: 2f);
        var strip = renderer.StripForTests[..count];
        Assert.Equal(6, count);
        // The first segment runs along X, so its end pair differs in Y alone, by twice the half
        // width.
        Assert.Equal(4f, Vector2.Distance(strip[0], strip[1]), 3);
        Assert.Equal(0f, strip[0].X - strip[1].X, 3);
        Assert.Equal(4f, Vector2.Distance(strip[4], strip[5]), 3);
        Assert.Equal(0f, strip[4].Y - strip[5].Y, 3);
    }

    [Fact]
    public void A_sharp_turn_keeps_its_miter_within_the_limit()
    {
        using var renderer = new RaylibRenderer([]);
        Vector2[] spike = [new(0, 0), new(100, 1), new(0, 2)];
        var count = renderer.BuildMiterStrip(spike, closed: false, half: 1f);
        var strip = renderer.StripForTests[..count];
        // Unlimited, this near reversal would push the miter about 100 units out.
        Assert.True(Vector2.Distance(strip[2], spike[1]) <= 4.001f);
    }
}

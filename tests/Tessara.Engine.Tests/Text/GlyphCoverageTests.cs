/*
 * Checks that GlyphCoverage.CodePoints turns texts into a sorted set of drawable code points.
 */
using Tessara.Engine.Text;

namespace Tessara.Engine.Tests.Text;

public class GlyphCoverageTests
{
    [Fact]
    public void Code_points_are_distinct_sorted_and_include_the_defaults()
    {
        // "A", "…" and "Ż" are in none of these texts, so they must come from the defaults. The
        // lone surrogate is dropped, not replaced by U+FFFD.
        var points = GlyphCoverage.CodePoints(["Zażółć\n\tgęślą", "😀😀", null, "\uD800broken"]);

        Assert.Equal(points.Order(), points);
        Assert.Equal(points.Length, points.Distinct().Count());
        Assert.Contains('A', points);
        Assert.Contains('…', points);
        Assert.Contains('Ż', points);
        Assert.Contains('ś', points);
        Assert.Contains(0x1F600, points);
        Assert.DoesNotContain('\n', points);
        Assert.DoesNotContain('\t', points);
        Assert.DoesNotContain(0xD800, points);
        Assert.DoesNotContain(0xFFFD, points);
    }
}

/*
 * Checks that the shop's colours can be told apart, stand out from white and look like their
 * names. The colours are converted with CieLab.From and judged by the CIEDE2000 difference or by
 * hue, lightness and chroma. The first test checks that measure against known values, since the
 * limits in the others mean little if it is wrong.
 */
using Shop;
using Tessara.Engine.Mathematics;

namespace Tessara.Game.Tests.Shop;

public sealed class StoneColorTests
{
    /// <summary>
    /// In CIEDE2000 units. Two colours must differ by more than this, and a colour must differ from
    /// white by more than twice as much.
    /// </summary>
    private const double LeastDifference = 10;

    /// <summary>
    /// Goes through ItemIds, so the placeholder at id 0 is left out of the comparisons.
    /// </summary>
    private static IEnumerable<ColorsPropertiesHolder> Items =>
        ShopTables.Colors.ItemIds.Select(id => ShopTables.Colors.Find(id)!);

    [Fact]
    public void Known_colour_pairs_measure_as_published()
    {
        // Reference pairs from Sharma, Wu and Dalal's CIEDE2000 test data.
        Assert.Equal(2.0425, CieLab.DeltaE2000(new CieLab(50, 2.6772, -79.7751), new CieLab(50, 0, -82.7485)), 4);
        Assert.Equal(1.0000, CieLab.DeltaE2000(new CieLab(50, 2.5, 0), new CieLab(50, 3.1736, 0.5854)), 4);
        // The first colour is a pure grey, which takes the branch for zero chroma, where no hue
        // difference exists.
        Assert.Equal(2.3669, CieLab.DeltaE2000(new CieLab(50, 0, 0), new CieLab(50, -1, 2)), 4);
        Assert.Equal(27.1492, CieLab.DeltaE2000(new CieLab(50, 2.5, 0), new CieLab(73, 25, -18)), 4);
        Assert.Equal(100, CieLab.From(Color.White).L, 2);
    }

    [Fact]
    public void Every_two_colours_are_told_apart_at_a_glance()
    {
        var colours = Items.ToList();
        foreach (var a in colours)
        {
            // Taking only higher ids compares each pair once, 66 pairs for twelve colours, and
            // never a colour with itself.
            foreach (var b in colours.Where(b => b.ColorId > a.ColorId))
            {
                var difference = CieLab.DeltaE2000(CieLab.From(a.HexColor), CieLab.From(b.HexColor));
                Assert.True(difference > LeastDifference, $"colours {a.ColorId} and {b.ColorId} differ by only {difference:F1}");
            }
        }
    }

    [Fact]
    public void Every_colour_stands_out_from_an_empty_white_cell_and_is_opaque()
    {
        foreach (var colour in Items)
        {
            var difference = CieLab.DeltaE2000(CieLab.From(colour.HexColor), CieLab.From(Color.White));
            Assert.True(difference > 2 * LeastDifference, $"colour {colour.ColorId} is within {difference:F1} of white");
            Assert.Equal(1f, colour.HexColor.A);
        }
    }

    /// <summary>
    /// The columns are the id, the hue range in degrees and the lightness range. Id 7 is absent
    /// because it is a grey and has a test of its own. No range crosses the 0/360 seam, which a
    /// plain range check couldn't handle.
    /// </summary>
    [Theory]
    [InlineData(1, 280, 310, 50, 75)]  // Periwinkle: a soft blue-violet
    [InlineData(2, 30, 50, 40, 60)]    // Scarlet: red leaning to orange
    [InlineData(3, 115, 140, 70, 90)]  // Chartreuse green: yellow-green, bright
    [InlineData(4, 335, 360, 40, 65)]  // Magenta Rose: purplish pink
    [InlineData(5, 55, 75, 45, 65)]    // Ochre: earthy yellow-brown
    [InlineData(6, 250, 280, 60, 75)]  // Light tone of Azure: light sky blue
    [InlineData(8, 320, 345, 20, 40)]  // Byzantium: dark purple
    [InlineData(9, 80, 100, 80, 95)]   // Yellow
    [InlineData(10, 40, 60, 60, 75)]   // Coral: pinkish orange
    [InlineData(11, 280, 305, 10, 30)] // Navy Blue: very dark blue
    [InlineData(12, 150, 190, 40, 60)] // Viridian: blue-green, muted
    public void Each_colour_looks_like_its_name(int id, double hueFrom, double hueTo, double lightFrom, double lightTo)
    {
        var lab = CieLab.From(ShopTables.Colors.Find(id)!.HexColor);

        Assert.InRange(lab.Hue, hueFrom, hueTo);
        Assert.InRange(lab.L, lightFrom, lightTo);
        // Close to grey the hue angle swings on tiny channel changes, so the hue check is only
        // meaningful with enough chroma.
        Assert.True(lab.Chroma > 20, $"colour {id} is nearly grey");
    }

    [Fact]
    public void Pantone_is_the_practical_warm_grey()
    {
        var lab = CieLab.From(ShopTables.Colors.Find(7)!.HexColor);

        // The limit is the reverse of the one for the other colours: low chroma makes it a grey,
        // and a hue of 30 to 90, from orange to yellow, makes it a warm one.
        Assert.True(lab.Chroma < 15, "a grey has little colour");
        Assert.InRange(lab.Hue, 30, 90);
    }
}

/*
 * Checks the painted badge emblems, the painter's layer rules and the PNG contact sheet. The
 * comparison tests share one lazily built set of emblems, shrunk to list size and premultiplied,
 * and put each pair through MeanDifference. The painter test uses a small design of its own and
 * probes single pixels with At. The contact sheet test writes a temporary PNG, splits it with
 * Chunks and checks its structure, not its picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Shop;
using Shop.Emblems;

namespace Tessara.Game.Tests.Shop;

public sealed class BadgeEmblemTests
{
    /// <summary>
    /// Side in pixels of the shrunken emblems; it also gives the pixel count by which coverage is
    /// divided.
    /// </summary>
    private const int ListSize = 64;

    /// <summary>Every emblem as a list row shows it: 64 pixels, premultiplied RGB and alpha in 0..1.</summary>
    private static readonly Lazy<float[][]> Small = new(() => [.. ShopTables.Badges.BadgesPropertiesList.Select(b =>
        Premultiplied(EmblemContactSheet.Downsample(b.SpriteBadge.Pixels!, b.SpriteBadge.Width, ListSize)))]);

    [Fact]
    public void Every_two_emblems_differ_clearly_at_list_size()
    {
        var emblems = Small.Value;
        for (var a = 0; a < emblems.Length; a++)
        {
            // Starting at a + 1 compares each pair once and keeps an emblem from being compared
            // with itself, which would give 0 and fail.
            for (var b = a + 1; b < emblems.Length; b++)
            {
                var difference = MeanDifference(emblems[a], emblems[b], grey: false);
                Assert.True(difference > 0.05, $"emblems {a} and {b} differ by only {difference:F3}");
            }
        }
    }

    [Fact]
    public void Every_two_emblems_differ_in_light_and_dark_alone()
    {
        // Players who do not tell some colours apart still see different pictures.
        var emblems = Small.Value;
        for (var a = 0; a < emblems.Length; a++)
        {
            for (var b = a + 1; b < emblems.Length; b++)
            {
                // In grey mode two colours of equal lightness count as the same, so a red and a
                // green version of one shape would fail here though they pass the colour test.
                var difference = MeanDifference(emblems[a], emblems[b], grey: true);
                Assert.True(difference > 0.03, $"emblems {a} and {b} differ in lightness by only {difference:F3}");
            }
        }
    }

    [Fact]
    public void Every_emblem_fills_its_square_and_has_a_transparent_corner()
    {
        foreach (var (emblem, id) in Small.Value.Select((e, i) => (e, i)))
        {
            var cover = 0f;
            // Alpha is the fourth of each pixel's four values, so the sum starts at index 3 and
            // steps by 4. Partly covered pixels count by their share.
            for (var p = 3; p < emblem.Length; p += 4)
                cover += emblem[p];
            cover /= ListSize * ListSize;
            Assert.True(cover > 0.35, $"emblem {id} covers only {cover:P0} of its square");
            // Index 3 is the alpha of the first pixel, the top left corner, and it must be exactly
            // zero.
            Assert.Equal(0f, emblem[3]);
        }
    }

    /// <summary>
    /// The first layer is a ring from radius 15 to 30 about (50, 50) with an outline 5 wide, and
    /// the second is a green band over y 0 to 26 clipped to it. The probes run down the column x =
    /// 50, so the distance from y = 50 tells the zone: y = 28 is 22 away and in the ring, y = 38 is
    /// 12 away and in the inner outline, y = 82 is 32 away and in the outer one, and y = 90 is 40
    /// away and past it all.
    /// </summary>
    [Fact]
    public void Cut_outline_and_clip_shape_the_painted_layers()
    {
        var design = new EmblemDesign
        {
            Layers =
            [
                new EmblemLayer
                {
                    Fill = "#ff0000", Outline = "#0000ff", OutlineWidth = 5,
                    Shapes = [new CircleShape { Cx = 50, Cy = 50, R = 30 }, new CircleShape { Cx = 50, Cy = 50, R = 15, Cut = true }],
                },
                new EmblemLayer { Fill = "#00ff00", Clip = 0, Shapes = [new RectShape { X = 0, Y = 0, W = 100, H = 26 }] },
            ],
        };
        // A canvas of 100 pixels lets the probes use the design's own coordinates as pixel
        // positions, and At depends on that width.
        var pixels = new BadgeEmblemPainter(100).PaintPixels(design);

        Assert.Equal((255, 0, 0, 255), At(pixels, 50, 28));  // inside the ring
        Assert.Equal(0, At(pixels, 50, 50).A);              // the hole stays see-through...
        Assert.Equal((0, 0, 255, 255), At(pixels, 50, 38)); // ...but the outline runs round its edge too
        Assert.Equal((0, 0, 255, 255), At(pixels, 50, 82)); // outside the ring
        Assert.Equal(0, At(pixels, 50, 90).A);
        Assert.Equal((0, 255, 0, 255), At(pixels, 50, 22)); // the clipped band shows over the ring...
        Assert.Equal((0, 0, 255, 255), At(pixels, 50, 18)); // ...and not over its outline
        // This point lies within the band's rectangle but outside the ring, so only the clip keeps
        // it empty.
        Assert.Equal(0, At(pixels, 10, 10).A);
    }

    [Fact]
    public void Contact_sheet_is_a_valid_png_of_all_emblems()
    {
        // The random name keeps test runs from overwriting each other's sheet; the finally block
        // removes it even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"emblems-{Guid.NewGuid():N}.png");
        try
        {
            EmblemContactSheet.Write(path, ShopTables.Badges);
            var png = File.ReadAllBytes(path);

            Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
            var chunks = Chunks(png);
            // The exact list also demands a single IDAT chunk, which lets the pixel data be
            // inflated from chunks[1] alone.
            Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
            var width = BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data);
            var height = BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data.AsSpan(4));
            // Six columns by four rows give 24 places, enough for the 23 entries of the badge
            // table.
            Assert.True(width >= 6 * ShopTables.EmblemSize && height >= 4 * ShopTables.EmblemSize);
            using var inflated = new MemoryStream();
            using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
                zlib.CopyTo(inflated);
            // Each PNG row is one filter byte followed by four bytes per pixel, so any other
            // inflated length means a wrong row layout or cut data.
            Assert.Equal(height * (1 + (4 * width)), inflated.Length);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Walks the chunks after the 8-byte signature. Each holds a 4-byte length, a 4-byte type, the
    /// data and a 4-byte checksum, hence the step of 12 + length; an empty IEND takes 12 bytes. The
    /// checksum covers type and data but not the length, and is checked on the way.
    /// </summary>
    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            Assert.Equal(Crc32.HashToUInt32(typeAndData), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            chunks.Add((System.Text.Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            at += 12 + length;
        }
        return chunks;
    }

    /// <summary>
    /// Works only for an image 100 pixels wide: (50, 28) starts at byte (2800 + 50) * 4 = 11400.
    /// </summary>
    private static (int R, int G, int B, int A) At(byte[] rgba, int x, int y)
    {
        var p = ((y * 100) + x) * 4;
        return (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]);
    }

    /// <summary>
    /// Scaling colour by alpha makes the hidden colour of a fully transparent pixel zero, so it
    /// can't add to a difference. Red at alpha 128 becomes about (0.5, 0, 0, 0.5).
    /// </summary>
    private static float[] Premultiplied(byte[] rgba)
    {
        var result = new float[rgba.Length];
        for (var p = 0; p < rgba.Length; p += 4)
        {
            var a = rgba[p + 3] / 255f;
            result[p] = rgba[p] / 255f * a;
            result[p + 1] = rgba[p + 1] / 255f * a;
            result[p + 2] = rgba[p + 2] / 255f * a;
            result[p + 3] = a;
        }
        return result;
    }

    /// <summary>Mean per-pixel difference in 0..1, of colour and coverage or of lightness and coverage.</summary>
    private static double MeanDifference(float[] a, float[] b, bool grey)
    {
        // Both arrays must have the same length, as only the first one bounds the loop. An opaque
        // black pixel against a transparent one counts 0.25 in colour mode and 0.5 in grey mode,
        // where alpha is half of the measure.
        double sum = 0;
        for (var p = 0; p < a.Length; p += 4)
        {
            if (grey)
            {
                var la = (0.2126 * a[p]) + (0.7152 * a[p + 1]) + (0.0722 * a[p + 2]);
                var lb = (0.2126 * b[p]) + (0.7152 * b[p + 1]) + (0.0722 * b[p + 2]);
                sum += (Math.Abs(la - lb) + Math.Abs(a[p + 3] - b[p + 3])) / 2;
            }
            else
            {
                sum += (Math.Abs(a[p] - b[p]) + Math.Abs(a[p + 1] - b[p + 1]) + Math.Abs(a[p + 2] - b[p + 2]) + Math.Abs(a[p + 3] - b[p + 3])) / 4;
            }
        }
        return sum / (a.Length / 4);
    }
}

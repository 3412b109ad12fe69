/*
 * Lays out badge textures on one sheet and saves it as a PNG. Run picks the badge table, built in
 * or from a file, and turns the expected failures into an exit code. Write computes the layout,
 * paints the grounds with Fill and then places every emblem with Blit, once as it is and twice in
 * the reduced form that Downsample makes. The grounds must come first, because Blit blends with
 * what the sheet already holds and does not touch its alpha.
 */
using Tessara.Engine.Mathematics;

namespace Shop.Emblems;

/// <summary>
/// A developer's view of all emblems in one PNG: each at full size on a dark ground, then each at 64 pixels on a
/// light and on a dark ground, to judge them side by side and at the size of a list row.
/// </summary>
public static class EmblemContactSheet
{
    private const int Columns = 6;
    private const int Gap = 16;
    private const int Small = 64;
    private const int SmallGap = 8;

    private static readonly Color Dark = Color.FromBytes(0x2a, 0x2b, 0x33);
    private static readonly Color Light = Color.FromBytes(0xe9, 0xe4, 0xd8);

    /// <summary>Writes the sheet of the built-in badges, or of an edited badge file; 0 on success.</summary>
    public static int Run(string sheetPath, string? badgeFile)
    {
        try
        {
            // Both branches end in a fully painted table, so a badge file that cannot be used
            // fails before the sheet is written.
            BadgesDataAssetHandler badges;
            if (badgeFile is null)
            {
                badges = ShopTables.Badges;
            }
            else
            {
                using var stream = File.OpenRead(badgeFile);
                badges = ShopTableLoader.LoadBadges(stream, Path.GetFileName(badgeFile), ShopTables.EmblemSize);
            }
            Write(sheetPath, badges);
            Console.WriteLine($"Wrote {badges.Count} emblems to {sheetPath}");
            return 0;
        }
        catch (Exception e) when (e is ShopTableException or IOException or UnauthorizedAccessException)
        {
            // Only the message is shown, since a table error already names the file and the place
            // in it.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    public static void Write(string path, BadgesDataAssetHandler badges)
    {
        var textures = badges.BadgesPropertiesList.Select(b => b.SpriteBadge).ToList();
        // The widest texture sets the cell size, so a narrower one sits at the top left of its
        // cell.
        var big = textures.Count == 0 ? Small : textures.Max(t => t.Width);
        var rows = (textures.Count + Columns - 1) / Columns;
        // The last emblem in a row needs no gap after it. With 256-pixel emblems the large grid is
        // 1616 wide without its margins, and 1616 / 72 lets 22 small ones fit.
        var fitting = Math.Max(1, ((Columns * (big + Gap)) - Gap) / (Small + SmallGap));
        var smallRows = Math.Max(1, (textures.Count + fitting - 1) / fitting);
        // Spreads the small emblems evenly over their rows: 30 of them with 22 fitting need 2
        // rows, which become 15 and 15 instead of 22 and 8.
        var smallPerRow = Math.Max(1, (textures.Count + smallRows - 1) / smallRows);
        var width = Gap + (Columns * (big + Gap));
        var smallBand = Gap + (smallRows * (Small + SmallGap));
        var height = Gap + (rows * (big + Gap)) + (2 * smallBand);
        var sheet = new byte[width * height * 4];
        // The three grounds meet without a gap. For 30 emblems of 256 pixels the height is 1696:
        // dark down to 1392, light down to 1552, dark to the end.
        Fill(sheet, width, 0, 0, width, height - (2 * smallBand) + Gap, Dark);
        Fill(sheet, width, 0, height - (2 * smallBand) + Gap, width, smallBand, Light);
        Fill(sheet, width, 0, height - smallBand + Gap, width, smallBand - Gap, Dark);

        for (var i = 0; i < textures.Count; i++)
        {
            var t = textures[i];
            // Width is passed for both sides, so textures must be square and must still have their
            // pixels in memory.
            Blit(sheet, width, Gap + (i % Columns * (big + Gap)), Gap + (i / Columns * (big + Gap)), t.Pixels!, t.Width, t.Width);
            var small = Downsample(t.Pixels!, t.Width, Small);
            var sx = Gap + (i % smallPerRow * (Small + SmallGap));
            // This is the first row of the light ground (1392 in the case of 30 emblems); adding
            // smallBand gives the same place on the lower dark ground.
            var sy = Gap + (rows * (big + Gap)) + Gap + (i / smallPerRow * (Small + SmallGap));
            Blit(sheet, width, sx, sy, small, Small, Small);
            Blit(sheet, width, sx, sy + smallBand, small, Small, Small);
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        // File.Create does not make missing folders, and a path that is a root has no folder name.
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        file.Write(Tessara.Engine.Rendering.PngEncoder.EncodeRgba(sheet, width, height));
    }

    /// <summary>Box-filters a square RGBA picture down to <paramref name="to"/> pixels, weighting colour by alpha.</summary>
    internal static byte[] Downsample(byte[] rgba, int from, int to)
    {
        var result = new byte[to * to * 4];
        for (var y = 0; y < to; y++)
        {
            for (var x = 0; x < to; x++)
            {
                // Integer bounds make the boxes meet without overlap even when the sizes do not
                // divide: from 100 to 64, pixel 0 takes column 0 and pixel 1 takes columns 1 and
                // 2. The source must be at least as large as the target, or a box would hold no
                // pixel.
                int x0 = x * from / to, x1 = (x + 1) * from / to, y0 = y * from / to, y1 = (y + 1) * from / to;
                double r = 0, g = 0, b = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var p = ((sy * from) + sx) * 4;
                        var alpha = rgba[p + 3] / 255.0;
                        r += rgba[p] * alpha;
                        g += rgba[p + 1] * alpha;
                        b += rgba[p + 2] * alpha;
                        a += alpha;
                    }
                }
                var q = ((y * to) + x) * 4;
                var n = (x1 - x0) * (y1 - y0);
                // Dividing by the summed alpha keeps transparent pixels from darkening the edges:
                // one opaque red and one clear pixel give full red at alpha 128. A fully clear box
                // stays 0.
                if (a > 0)
                {
                    result[q] = (byte)Math.Round(r / a);
                    result[q + 1] = (byte)Math.Round(g / a);
                    result[q + 2] = (byte)Math.Round(b / a);
                }
                result[q + 3] = (byte)Math.Round(255 * a / n);
            }
        }
        return result;
    }

    private static void Fill(byte[] sheet, int width, int x, int y, int w, int h, Color color)
    {
        // Rows past the end of the sheet are cut off; columns are not checked, so x + w must stay
        // within the width.
        for (var row = y; row < y + h && row * width * 4 < sheet.Length; row++)
        {
            for (var col = x; col < x + w; col++)
            {
                var p = ((row * width) + col) * 4;
                sheet[p] = color.R8;
                sheet[p + 1] = color.G8;
                sheet[p + 2] = color.B8;
                sheet[p + 3] = 255;
            }
        }
    }

    /// <summary>
    /// There is no clipping, so the caller's layout must leave room for the whole picture.
    /// </summary>
    private static void Blit(byte[] sheet, int width, int x, int y, byte[] rgba, int w, int h)
    {
        for (var row = 0; row < h; row++)
        {
            for (var col = 0; col < w; col++)
            {
                var s = ((row * w) + col) * 4;
                var d = (((y + row) * width) + x + col) * 4;
                var a = rgba[s + 3] / 255f;
                // Blends the three colour bytes only; the sheet's alpha stays at the 255 that Fill
                // has set.
                for (var c = 0; c < 3; c++)
                    sheet[d + c] = (byte)Math.Round((rgba[s + c] * a) + (sheet[d + c] * (1 - a)));
            }
        }
    }
}

using Tessara.Engine.Logging;
using Tessara.Engine.Text;

namespace Tessara.Desktop;

/// <summary>The fonts found for the program's texts, and the code points the window rasterises them with.</summary>
internal sealed class DesktopFonts
{
    /// <summary>Ranges beyond the texts' own characters, so typed names and server texts in Latin scripts show too.</summary>
    private static readonly (int First, int Last)[] ExtraRanges =
    [
        (0x00A0, 0x00FF), // Latin-1 supplement
        (0x0100, 0x017F), // Latin extended-A
        (0x2010, 0x2027), // dashes, quotes, bullet, ellipsis
        (0x20AC, 0x20AC), // euro sign
    ];

    /// <summary>Where the game's typeface (Lato) is installed beside the program.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    private DesktopFonts(FontSet fonts, FontFamilyFiles? files, int[] codepoints)
    {
        Fonts = fonts;
        Files = files;
        Codepoints = codepoints;
    }

    public FontSet Fonts { get; }

    public FontFamilyFiles? Files { get; }

    /// <summary>Sorted, distinct, and all present in the regular face.</summary>
    public IReadOnlyList<int> Codepoints { get; }

    /// <summary>Finds the fonts, or explains in <paramref name="message"/> why none fits.</summary>
    public static DesktopFonts? Locate(string? configuredPath, IEnumerable<string> texts, out string message)
    {
        var list = texts.ToList();
        var locator = new FontLocator
        {
            ConfiguredPath = configuredPath,
            BundledFolder = BundledFolder,
            FontPathSettingName = "--font-path (or TESSARA__FONTPATH)",
        };
        var result = locator.Locate(list);
        message = result.Message;
        if (result.Fonts is not { } fonts)
            return null;
        foreach (var warning in result.Warnings)
            Log.Warning(warning);
        var wanted = new SortedSet<int>(GlyphCoverage.CodePoints(list));
        foreach (var (first, last) in ExtraRanges)
        {
            for (var c = first; c <= last; c++)
                wanted.Add(c);
        }
        var regular = fonts.Regular.Metrics;
        return new DesktopFonts(fonts, result.Files, [.. wanted.Where(regular.HasGlyph)]);
    }
}

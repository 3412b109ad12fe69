/*
 * Checks where FontLocator looks for fonts, which faces it accepts and what it reports when it
 * finds none. Each test narrows the search by emptying or disabling some of the sources: the
 * configured path, the bundled folder, the fontconfig command and the known families. Tests that
 * need real faces use the DejaVu folder and return early, counting as passed, on machines where it
 * is not installed. The others work on temporary folders and do not depend on installed fonts.
 */
using Tessara.Engine.Text;

namespace Tessara.Engine.Tests.Text;

public class FontLocatorTests
{
    private const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";

    [Fact]
    public void Nothing_found_explains_what_was_searched_and_how_to_fix_it()
    {
        using var folder = new TempFolder();
        var locator = new FontLocator
        {
            ConfiguredPath = folder.Path,
            FontConfigCommand = "tessara-no-such-fc-match",
            KnownFamilies = [],
            FontPathSettingName = "--font-path",
        };

        var result = locator.Locate(["Zagraj"]);

        Assert.False(result.Found);
        Assert.Null(result.Fonts);
        Assert.Contains(folder.Path, result.Message, StringComparison.Ordinal);
        Assert.Contains("tessara-no-such-fc-match", result.Message, StringComparison.Ordinal);
        Assert.Contains("fonts-dejavu-core", result.Message, StringComparison.Ordinal);
        Assert.Contains("--font-path", result.Message, StringComparison.Ordinal);
        // The sample text "Zagraj" has no such letter, so the message must name it without being
        // given it by the caller.
        Assert.Contains("ł", result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_face_without_the_needed_letters_is_passed_over()
    {
        using var folder = new TempFolder();
        // A font that can be read but has no glyph for the space, against three bytes that are no
        // font at all; the two must be turned down for different reasons.
        var tiny = folder.File("Tiny.ttf", TestFont.Build());
        var broken = folder.File("Broken.ttf", [1, 2, 3]);
        var locator = new FontLocator
        {
            FontConfigCommand = null,
            KnownFamilies = [new FontFamilyFiles(tiny), new FontFamilyFiles(broken)],
        };

        // Even with no texts to show, a face has to cover a default set of characters, and the
        // space is one of them.
        var result = locator.Locate([]);

        Assert.False(result.Found);
        Assert.Contains(result.Searched, s => s.StartsWith(tiny, StringComparison.Ordinal) && s.Contains("lacks U+0020", StringComparison.Ordinal));
        Assert.Contains(result.Searched, s => s.StartsWith(broken, StringComparison.Ordinal) && s.Contains("not a usable TrueType font", StringComparison.Ordinal));
    }

    [Fact]
    public void Folder_files_group_into_families_by_style_suffix()
    {
        using var folder = new TempFolder();
        foreach (var name in new[] { "Other-Regular.ttf", "Other-Italic.ttf", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf", "Lone-Bold.ttf", "notes.txt" })
            folder.File(name);

        var families = FontLocator.FamiliesInFolder(folder.Path);

        // Eight files make two families. "Lone-Bold.ttf" has no regular face to build on and
        // "notes.txt" is not a font. DejaVuSans comes first although Other was created first.
        Assert.Equal(2, families.Count);
        var dejaVu = families[0];
        // A name without a suffix counts as the regular style, just as "-Regular" does, and both
        // "-Oblique" and "-Italic" fill the italic slot.
        Assert.Equal("DejaVuSans.ttf", Path.GetFileName(dejaVu.Regular));
        Assert.Equal("DejaVuSans-Bold.ttf", Path.GetFileName(dejaVu.Bold));
        Assert.Equal("DejaVuSans-Oblique.ttf", Path.GetFileName(dejaVu.Italic));
        Assert.Equal("DejaVuSans-BoldOblique.ttf", Path.GetFileName(dejaVu.BoldItalic));
        Assert.Equal("Other-Regular.ttf", Path.GetFileName(families[1].Regular));
        Assert.Equal("Other-Italic.ttf", Path.GetFileName(families[1].Italic));
        // A style without a file stays null here instead of being filled with the regular one.
        Assert.Null(families[1].Bold);
    }

    [Fact]
    public void Configured_DejaVu_folder_gives_all_four_styles()
    {
        if (!File.Exists(Path.Combine(DejaVuFolder, "DejaVuSans.ttf")))
            return; // the font is not installed here
        // With fontconfig off and no known families, neither can supply the faces in place of the
        // configured folder.
        var locator = new FontLocator { ConfiguredPath = DejaVuFolder, FontConfigCommand = null, KnownFamilies = [] };

        var result = locator.Locate(["Gracz wygrał… Żółć"]);

        Assert.True(result.Found, result.Message);
        Assert.Equal(Path.Combine(DejaVuFolder, "DejaVuSans-BoldOblique.ttf"), result.Files!.BoldItalic);
        Assert.Equal(Path.Combine(DejaVuFolder, "DejaVuSans-Bold.ttf"), result.Fonts!.Bold.FilePath);
        // The italic must be a face of its own, not the regular one used again.
        Assert.NotSame(result.Fonts.Regular, result.Fonts.Italic);
    }

    [Fact]
    public void Fontconfig_answer_is_used_when_available()
    {
        if (!File.Exists("/usr/bin/fc-match") || !File.Exists(Path.Combine(DejaVuFolder, "DejaVuSans.ttf")))
            return; // no fontconfig or no DejaVu here
        // FontConfigCommand keeps its default here, and the known families are emptied so that
        // they cannot supply the answer. The check expects fontconfig to pick DejaVu Sans on the
        // machine.
        var result = new FontLocator { KnownFamilies = [] }.Locate([]);

        Assert.True(result.Found, result.Message);
        Assert.EndsWith("DejaVuSans-Bold.ttf", result.Files!.Bold, StringComparison.Ordinal);
    }

    [Fact]
    public void The_programs_own_faces_come_before_the_systems_and_a_missing_folder_falls_back_with_a_warning()
    {
        if (!File.Exists(Path.Combine(DejaVuFolder, "DejaVuSans.ttf")))
            return; // no usable face to stand in for the program's own here
        using var empty = new TempFolder();
        var system = new FontFamilyFiles(Path.Combine(DejaVuFolder, "DejaVuSans.ttf"));

        var own = new FontLocator { BundledFolder = DejaVuFolder, FontConfigCommand = null, KnownFamilies = [] }.Locate(["Żółć"]);
        // The bundled folder exists but holds no fonts. The search has to go on to the known
        // family and still leave a warning that names the folder, though a font was found.
        var fallback = new FontLocator { BundledFolder = empty.Path, FontConfigCommand = null, KnownFamilies = [system] }.Locate(["Żółć"]);

        Assert.True(own.Found, own.Message);
        Assert.Equal(Path.Combine(DejaVuFolder, "DejaVuSans-Bold.ttf"), own.Files!.Bold);
        Assert.True(fallback.Found, fallback.Message);
        Assert.Equal(system.Regular, fallback.Files!.Regular);
        Assert.Contains(fallback.Warnings, w => w.Contains(empty.Path, StringComparison.Ordinal));
    }
}

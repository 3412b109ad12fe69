/*
 * Checks the fonts folder that lies beside the built program. One test has the locator choose from
 * that folder and expects the four style files by name; the other loads each style and looks for
 * characters it has no glyph for. Both draw the needed characters from the English and Polish
 * texts, so a new text can make them fail.
 */
using LanguageChangerH;
using Tessara.Engine.Text;

namespace Tessara.Game.Tests.Scenes;

/// <summary>The game's typeface, installed beside the program: its four styles draw every text of the game.</summary>
public sealed class TypefaceTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "fonts");

    [Fact]
    public void The_typeface_ships_with_its_licence_and_is_chosen_over_the_systems()
    {
        Assert.Contains("OFL-1.1", File.ReadAllText(Path.Combine(Folder, "LICENSE-Lato.txt")), StringComparison.Ordinal);

        // With no font command and no known families, only the bundled folder is offered to the
        // locator.
        var result = new FontLocator { BundledFolder = Folder, FontConfigCommand = null, KnownFamilies = [] }
            .Locate([.. TextDatabase.text_en, .. TextDatabase.text_pl]);

        Assert.True(result.Found, result.Message);
        Assert.Equal(
            ["Lato-Regular.ttf", "Lato-Bold.ttf", "Lato-Italic.ttf", "Lato-BoldItalic.ttf"],
            new[] { result.Files!.Regular, result.Files.Bold, result.Files.Italic, result.Files.BoldItalic }.Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("Lato-Regular.ttf")]
    [InlineData("Lato-Bold.ttf")]
    [InlineData("Lato-Italic.ttf")]
    [InlineData("Lato-BoldItalic.ttf")]
    public void Every_style_has_every_letter_the_texts_use_and_every_Polish_letter(string file)
    {
        var face = TrueTypeFace.Load(Path.Combine(Folder, file));
        // The Polish alphabet is added by hand, so a letter that no text uses yet is still
        // required.
        var needed = GlyphCoverage.CodePoints([.. TextDatabase.text_en, .. TextDatabase.text_pl, "ĄĆĘŁŃÓŚŹŻąćęłńóśźż…"]);

        // Missing characters are listed as code points, such as U+0105 for ą, so a failure names
        // them.
        Assert.Empty(needed.Where(c => !face.HasGlyph(c)).Select(c => $"U+{c:X4}"));
    }
}

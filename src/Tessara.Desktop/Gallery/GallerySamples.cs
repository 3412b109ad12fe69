/*
 * Holds the gallery's texts, with the markup tags still in them for the labels to interpret. The
 * samples are compile-time constants, while LongText and Texts are built once, when the class is
 * initialised. GalleryScene puts the rich-text samples on its cards, and GlyphProbe reads the two
 * probe strings character by character, in step.
 */
using LanguageChangerH;

namespace Tessara.Desktop.Gallery;

/// <summary>The texts the gallery shows: rich-text samples in English and Polish, and the glyph probe's letters.</summary>
internal static class GallerySamples
{
    /// <summary>
    /// The last line holds the nine Polish diacritic letters in both cases, so a glyph the font
    /// lacks shows up here.
    /// </summary>
    public const string Polish =
        "<b>Zasady</b><br>Gracze na zmianę kładą po jednym kamieniu swojego koloru na wolnym polu. Stykające się kamienie "
        + "jednego koloru tworzą armię złożoną z najwyżej czterech kamieni; każda armia ma jeden z dwunastu kształtów na "
        + "pierścieniu Tessary, a każdy kształt pokonuje następny.<br><br>Zdobądź <b>20 punktów</b>, aby wygrać. "
        + "Zażółć gęślą jaźń — ĄĆĘŁŃÓŚŹŻ ąćęłńóśźż…";

    /// <summary>
    /// The link tag near the end gives the "Link Status" line in GalleryScene.RichText something to
    /// report.
    /// </summary>
    public const string English =
        "<b>Rules</b><br>Players take turns placing one stone of their colour on a free cell. Touching stones of one "
        + "colour form an army of at most four stones; every army has one of twelve shapes on the ring of Tessara, and "
        + "each shape beats the next one.<br><br>Score <b>20 points</b> to win. Read more on "
        + "<color=#4C9AFF><link=https://example.org>our page</link></color>.";

    public const string Styles =
        "Plain, <b>bold</b>, <i>italic</i>, <b><i>bold italic</i></b>, <color=#F2A63B>coloured</color>, "
        + "<size=44>larger</size> and <size=24>smaller</size> text.";

    public const string Aligned = "<align=left>Left</align><br><align=center>Centre</align><br><align=right>Right</align>";

    /// <summary>The game's longest text, the rules, in both languages: long enough to need scrolling.</summary>
    public static readonly string LongText =
        TextDatabase.text_en[(int)STRINGID.Rules_Description] + "<br><br>" + TextDatabase.text_pl[(int)STRINGID.Rules_Description];

    public const string ProbeLetters = "ąęłńśźżó";
    /// <summary>
    /// GlyphProbe indexes this with positions from ProbeLetters, so it needs at least as many
    /// characters: eight for eight.
    /// </summary>
    public const string ProbeFallback = "????????";

    /// <summary>
    /// Must stay below LongText: static initialisers run in textual order, so above it this array
    /// would hold null there.
    /// </summary>
    public static readonly string[] Texts = [Polish, English, Styles, Aligned, LongText, ProbeLetters, ProbeFallback,
        "Gallery", "Image", "Labels", "Buttons", "Toggle", "Slider", "Input field", "Scroll view", "Opacity group", "World",
        "Rich text: English", "Rich text: Polish", "Type your name…", "Pressed 0 times", "Disabled", "Half opacity", "0.50", "Sound on"];
}

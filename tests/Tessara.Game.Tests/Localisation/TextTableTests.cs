/*
 * Checks the English and Polish tables of TextDatabase as data: numbering, missing texts,
 * placeholders, tags, wording and diacritics. The numeric value of an identifier is its index in
 * both lists, so the lookups in the other tests rest on the numbering that the first test proves.
 * Several tests collect the offending identifiers and assert that the list is empty, so one
 * failure names them together. The exact wordings and titles come from ExpectedTexts.
 */
using System.Text.RegularExpressions;
using LanguageChangerH;

namespace Tessara.Game.Tests.Localisation;

public sealed partial class TextTableTests
{
    /// <summary>
    /// FORCE_TEXT is left out because it has no table entry. GetValues returns a number twice when
    /// two names share it, so duplicates reach the numbering test.
    /// </summary>
    private static readonly STRINGID[] TableIds = [.. Enum.GetValues<STRINGID>().Where(id => id != STRINGID.FORCE_TEXT)];

    [Fact]
    public void Entries_are_the_identifiers_numbered_from_zero_without_gaps_or_repeats()
    {
        // Two identifiers numbered 4 would give 3, 4, 4 where the range has 3, 4, 5, and a gap
        // would shift the sequence in the same way.
        Assert.Equal(Enumerable.Range(0, TableIds.Length), TableIds.Select(id => (int)id).Order());
        Assert.Equal(TableIds.OrderBy(id => (int)id), TextDatabase.EntryIdentifiers);
        Assert.Equal(TableIds.Length, TextDatabase.text_en.Count);
        Assert.Equal(TableIds.Length, TextDatabase.text_pl.Count);
    }

    [Fact]
    public void Every_identifier_has_a_text_in_both_languages()
    {
        var missing = TableIds
            .Where(id => string.IsNullOrWhiteSpace(TextDatabase.text_en[(int)id]) || string.IsNullOrWhiteSpace(TextDatabase.text_pl[(int)id]))
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Both_languages_use_the_same_placeholders()
    {
        // Compared as sets, because a translation may reorder or repeat placeholders. One that is
        // absent from a language would drop a value there, since callers pass the same values for
        // both.
        var differing = TableIds
            .Where(id => !Placeholders(TextDatabase.text_en[(int)id]).SetEquals(Placeholders(TextDatabase.text_pl[(int)id])))
            .ToList();
        Assert.Empty(differing);
    }

    [Fact]
    public void Both_languages_use_the_same_tags_and_every_tag_is_closed()
    {
        var differing = TableIds
            .Where(id => Tags(TextDatabase.text_en[(int)id]) != Tags(TextDatabase.text_pl[(int)id]))
            .ToList();
        Assert.Empty(differing);

        // Yields two entries per identifier, one for each language, so an identifier with faults
        // in both is listed twice.
        var unclosed = TableIds
            .SelectMany(id => new[] { (id, TextDatabase.text_en[(int)id]), (id, TextDatabase.text_pl[(int)id]) })
            .Where(entry => !TagsClosed(entry.Item2))
            .Select(entry => entry.id)
            .ToList();
        Assert.Empty(unclosed);
    }

    [Theory]
    [MemberData(nameof(ExpectedTexts.Exact), MemberType = typeof(ExpectedTexts))]
    public void Texts_are_exactly_as_written(STRINGID id, string english, string polish)
    {
        Assert.Equal(english, TextDatabase.text_en[(int)id]);
        Assert.Equal(polish, TextDatabase.text_pl[(int)id]);
    }

    [Theory]
    [MemberData(nameof(ExpectedTexts.BadgeTitles), MemberType = typeof(ExpectedTexts))]
    public void Badge_descriptions_are_a_centred_bold_title_and_flavour_text(STRINGID id, string englishTitle, string polishTitle)
    {
        AssertDescription(TextDatabase.text_en[(int)id], englishTitle, symbolism: null);
        AssertDescription(TextDatabase.text_pl[(int)id], polishTitle, symbolism: null);
    }

    [Theory]
    [MemberData(nameof(ExpectedTexts.ColourTitles), MemberType = typeof(ExpectedTexts))]
    public void Colour_descriptions_end_with_a_bold_symbolism_line(STRINGID id, string englishTitle, string polishTitle, string englishSymbolism)
    {
        AssertDescription(TextDatabase.text_en[(int)id], englishTitle, englishSymbolism);
        AssertDescription(TextDatabase.text_pl[(int)id], polishTitle, symbolism: null);
        // The Polish symbolism line is checked by its shape only: a bold word beginning with
        // "Sym", a colon and some text without tags, at the very end.
        Assert.Matches(@"<br><b>Sym\w+: [^<]+</b>$", TextDatabase.text_pl[(int)id]);
    }

    // Words that Polish never writes without their marks; any of them in the table is a text typed without them.
    [Theory]
    [InlineData("sie")]
    [InlineData("Cie")]
    [InlineData("Toba")]
    [InlineData("moze")]
    [InlineData("mozesz")]
    [InlineData("Zloto")]
    [InlineData("Zlota")]
    [InlineData("Jezyk")]
    [InlineData("Powrot")]
    [InlineData("Wyjdz")]
    [InlineData("Sprobuj")]
    [InlineData("polaczenie")]
    [InlineData("Zostales")]
    public void Polish_texts_carry_their_diacritics(string bare)
    {
        // The lookarounds demand that no letter touches the word, and \p{L} counts Polish letters
        // too. "sie" is therefore found in "to sie uda" but not in "sieć" or "siebie". The match
        // is case-sensitive.
        var pattern = new Regex($@"(?<![\p{{L}}]){Regex.Escape(bare)}(?![\p{{L}}])");
        Assert.DoesNotContain(TableIds, id => pattern.IsMatch(TextDatabase.text_pl[(int)id]));
    }

    [Fact]
    public void Tables_exist_only_for_the_two_languages()
    {
        Assert.Same(TextDatabase.text_en, TextDatabase.GetLanguageTranslations(Language.EN));
        Assert.Same(TextDatabase.text_pl, TextDatabase.GetLanguageTranslations(Language.PL));
        // The first number past PL gives null; the fallback to English belongs to LanguageChanger,
        // not to this lookup.
        Assert.Null(TextDatabase.GetLanguageTranslations((Language)2));
    }

    /// <summary>
    /// Peels the text from the outside in: title line first, then the symbolism line if one is
    /// given. What is left must hold at least one word character.
    /// </summary>
    private static void AssertDescription(string text, string title, string? symbolism)
    {
        var prefix = $"<align=center><b>{title}</b></align><br>";
        Assert.StartsWith(prefix, text, StringComparison.Ordinal);
        var rest = text[prefix.Length..];
        if (symbolism is not null)
        {
            Assert.EndsWith($"<br><b>{symbolism}</b>", rest, StringComparison.Ordinal);
            // Cut off so that the symbolism line cannot satisfy the word check below in place of
            // the flavour text.
            rest = rest[..^$"<br><b>{symbolism}</b>".Length];
        }
        Assert.Matches(@"\w", rest);
    }

    private static HashSet<string> Placeholders(string text) => [.. PlaceholderPattern().Matches(text).Select(m => m.Value)];

    /// <summary>
    /// Sorted and joined with repeats kept, so the number of each tag counts but not its position.
    /// "&lt;b&gt;x&lt;/b&gt;&lt;br&gt;" becomes "/b b br". Attribute values are not compared.
    /// </summary>
    private static string Tags(string text) =>
        string.Join(' ', TagPattern().Matches(text).Select(m => m.Groups["close"].Value + m.Groups["name"].Value).Order(StringComparer.Ordinal));

    /// <summary>
    /// Tags must nest properly, not merely balance: in "&lt;b&gt;&lt;i&gt;x&lt;/b&gt;&lt;/i&gt;"
    /// the closing b meets i on the stack and the result is false. A closing tag on an empty stack
    /// and a tag left open at the end fail too.
    /// </summary>
    private static bool TagsClosed(string text)
    {
        var open = new Stack<string>();
        foreach (Match m in TagPattern().Matches(text))
        {
            var name = m.Groups["name"].Value;
            // A line break has no closing tag, so it must not go on the stack.
            if (name == "br")
                continue;
            if (m.Groups["close"].Length == 0)
                open.Push(name);
            else if (!open.TryPop(out var last) || last != name)
                return false;
        }
        return open.Count == 0;
    }

    /// <summary>
    /// Matches bare indexes such as {0}; a placeholder with a format, such as {0:N2}, is not
    /// matched.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>
    /// For "&lt;br&gt;" the pattern tries b first, finds r where the tag should end, and backtracks
    /// to br. The attribute is matched but not captured, so "&lt;size=40&gt;" has the name "size".
    /// Tags with other names are not seen at all.
    /// </summary>
    [GeneratedRegex(@"<(?<close>/?)(?<name>b|i|br|size|align|color|link)(=[^>]*)?>")]
    private static partial Regex TagPattern();
}

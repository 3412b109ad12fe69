/*
 * Lays out short strings with a face of fixed proportions, so the expected positions can be worked
 * out by hand from character counts. Box supplies the settings, Lay passes them with the text to
 * TextLayout.Create, and LineTexts turns the resulting line ranges back into strings. The tests
 * then read the finished layout: shown text, glyphs, lines, link areas, carets and hit indices. No
 * state changes between tests, so they may run in any order.
 */
using System.Numerics;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;

namespace Tessara.Engine.Tests.Text;

/// <summary>Layout with <see cref="FixedMetricsFace"/>: each glyph is half the size wide, ascent 0.8, descent 0.2.</summary>
public class RichTextLayoutTests
{
    /// <summary>
    /// Lay passes no font set, yet assertions compare glyph fonts with these instances, so the
    /// layout has to resolve to this same set by itself.
    /// </summary>
    private static readonly FontSet Fonts = FixedMetricsFace.Fonts;

    private static TextLayoutSettings Box(float width, float height = 200, float size = 10) =>
        new() { FontSize = size, Width = width, Height = height };

    private static TextLayout Lay(string text, TextLayoutSettings settings) => TextLayout.Create(text, settings);

    /// <summary>
    /// Start and End index the shown text, not the markup, and End is exclusive. The slices keep
    /// trailing spaces and the line break that ended the line.
    /// </summary>
    private static string[] LineTexts(TextLayout layout) =>
        layout.Lines.Select(l => layout.ShownText[l.Start..l.End]).ToArray();

    [Fact]
    public void Nested_tags_combine_and_unwind()
    {
        // The three glyphs at size 20 advance by 10 each, so "d" starts at 30 even though its own
        // size is back to 10.
        var layout = Lay("<size=20><color=#FF0000>a<b>b<i>c</i></b></color></size>d", Box(500));

        Assert.Equal("abcd", layout.ShownText);
        var g = layout.Glyphs;
        Assert.Equal([Fonts.Regular, Fonts.Bold, Fonts.BoldItalic, Fonts.Regular], g.Select(x => x.Font));
        Assert.Equal([20f, 20f, 20f, 10f], g.Select(x => x.Size));
        Assert.Equal(new Color?[] { Color.Red, Color.Red, Color.Red, null }, g.Select(x => x.Color));
        Assert.Equal([0f, 10f, 20f, 30f], g.Select(x => x.X));
        // One baseline: the line's ascent is the large text's 16, so the small glyph's box starts 8 lower.
        Assert.Equal(16f, layout.Lines[0].Baseline);
        Assert.Equal([0f, 0f, 0f, 8f], g.Select(x => x.Top));
        // The tallest run sets the line height: ascent 16 plus descent 4 at size 20.
        Assert.Equal(20f, layout.Lines[0].Height);
    }

    [Fact]
    public void Percent_size_is_of_the_label_size_and_label_styles_combine_with_tags()
    {
        // Half of the label size 40 is 20. Bold comes from the label and italic from the tag, so
        // the second glyph needs the combined face.
        var layout = Lay("<size=50%>a</size><i>b</i>", Box(500, size: 40) with { Bold = true });

        Assert.Equal(20f, layout.Glyphs[0].Size);
        Assert.Same(Fonts.Bold, layout.Glyphs[0].Font);
        Assert.Same(Fonts.BoldItalic, layout.Glyphs[1].Font);
    }

    /// <summary>
    /// An unknown tag is kept together with its closing tag. A known tag with an unusable value is
    /// kept too, but its closing tag still disappears, as in "&lt;size=big&gt;x&lt;/size&gt;",
    /// which shows "&lt;size=big&gt;x".
    /// </summary>
    [Theory]
    [InlineData("<foo>bar</foo>", "<foo>bar</foo>")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("1 <2 <b>x</b>", "1 <2 x")]
    [InlineData("<size=big>x</size>", "<size=big>x")]
    [InlineData("<size=-5>x", "<size=-5>x")]
    [InlineData("<color=nocolour>x", "<color=nocolour>x")]
    [InlineData("<align=middle>x", "<align=middle>x")]
    [InlineData("<link=>x</link>", "<link=>x")]
    [InlineData("<b>unclosed", "unclosed")]
    [InlineData("stray</i> closer", "stray closer")]
    [InlineData("<B>upper</B>", "upper")]
    [InlineData("one<br>two<br/>three\nfour", "one\ntwo\nthree\nfour")]
    [InlineData("<", "<")]
    [InlineData("trailing <b", "trailing <b")]
    public void Shown_text_drops_known_tags_and_keeps_anything_else_as_written(string text, string shown)
    {
        Assert.Equal(shown, Lay(text, Box(1000)).ShownText);
    }

    [Fact]
    public void Plain_text_mode_shows_tags_as_written()
    {
        var layout = Lay("<b>x</b>", Box(1000) with { RichText = false });

        Assert.Equal("<b>x</b>", layout.ShownText);
        Assert.All(layout.Glyphs, g => Assert.Same(Fonts.Regular, g.Font));
    }

    /// <summary>
    /// A line's trailing spaces never push it over the width: at 15 units only three glyphs fit,
    /// yet "aa   " stays whole. A final line break opens one more, empty line, and empty text still
    /// has one line. Even at width 0 a line takes one character, so wrapping always advances.
    /// </summary>
    [Theory]
    // Ten glyphs of 5 units fit a 50-unit line exactly.
    [InlineData("aaaa bbbbb", 50, new[] { "aaaa bbbbb" })]
    [InlineData("aaaa bbbbbb", 50, new[] { "aaaa ", "bbbbbb" })]
    [InlineData("aaaa bbbb cccc", 50, new[] { "aaaa bbbb ", "cccc" })]
    [InlineData("abcdefghijklmnop", 50, new[] { "abcdefghij", "klmnop" })]
    [InlineData("a abcdefghijklmnop", 50, new[] { "a ", "abcdefghij", "klmnop" })]
    [InlineData("aa   bb", 15, new[] { "aa   ", "bb" })]
    [InlineData("one\n\ntwo\n", 500, new[] { "one\n", "\n", "two\n", "" })]
    [InlineData("", 50, new[] { "" })]
    [InlineData("abc", 0, new[] { "a", "b", "c" })]
    public void Lines_wrap_at_spaces_and_break_long_words(string text, float width, string[] lines)
    {
        Assert.Equal(lines, LineTexts(Lay(text, Box(width))));
    }

    [Fact]
    public void Without_wrap_only_line_breaks_end_lines_and_the_text_overflows()
    {
        // The first line has 14 visible glyphs of 5, which gives 70 although the box is only 20
        // wide.
        var layout = Lay("aaaa bbbb cccc\nd", Box(20) with { WordWrap = false });

        Assert.Equal(["aaaa bbbb cccc\n", "d"], LineTexts(layout));
        Assert.Equal(70f, layout.Lines[0].Width);
        Assert.Equal(new Vector2(70, 20), layout.PreferredSize);
    }

    [Fact]
    public void Trailing_spaces_do_not_count_for_width_and_preferred_size_is_unwrapped()
    {
        var layout = Lay("aaaa bbbb", Box(30));

        Assert.Equal(["aaaa ", "bbbb"], LineTexts(layout));
        Assert.Equal(20f, layout.Lines[0].Width);
        // The preferred width is that of the unbroken text, 9 glyphs of 5, while the height still
        // counts the two wrapped lines.
        Assert.Equal(new Vector2(45, 20), layout.PreferredSize);
    }

    [Theory]
    [InlineData(TextAlignment.Left, VerticalAlignment.Top, 0f, 0f)]
    [InlineData(TextAlignment.Center, VerticalAlignment.Middle, 45f, 40f)]
    [InlineData(TextAlignment.Right, VerticalAlignment.Bottom, 90f, 80f)]
    public void Alignment_offsets_the_lines_inside_the_box(TextAlignment horizontal, VerticalAlignment vertical, float x, float top)
    {
        // The lines are 10 and 20 wide and together 20 high in a 100 by 100 box. Centred, the
        // first starts at (100 - 10) / 2 = 45 and the block at (100 - 20) / 2 = 40.
        var layout = Lay("ab\ncdef", Box(100, 100) with { Alignment = horizontal, VerticalAlignment = vertical });

        // The second line is 10 wider than the first, so it starts 5 further left when centred and
        // 10 further left when aligned right.
        var widthOffset = horizontal == TextAlignment.Center ? 5f : horizontal == TextAlignment.Right ? 10f : 0f;
        Assert.Equal(x, layout.Lines[0].X);
        Assert.Equal(x - widthOffset, layout.Lines[1].X);
        Assert.Equal(top, layout.Lines[0].Top);
        Assert.Equal(top + 10, layout.Lines[1].Top);
        Assert.Equal(top + 10, layout.Glyphs[^1].Top);
    }

    [Fact]
    public void Align_tags_apply_from_the_next_line_start_until_closed()
    {
        // "also" has already begun its line when the tag closes, so it stays on the right at 100 -
        // 20 = 80. The centre tag opens in the middle of the last line and therefore leaves that
        // line at 0.
        var layout = Lay("left<br><align=right>right<br>also</align><br>back<align=center> late", Box(100));

        Assert.Equal([0f, 75f, 80f, 0f], layout.Lines.Select(l => l.X));
    }

    [Fact]
    public void Line_spacing_stretches_the_gap_between_lines_but_not_the_last_line()
    {
        // Lines start 15 apart, but the last adds only its own 10, so the total is 15 + 15 + 10 =
        // 40.
        var layout = Lay("a\nb\nc", Box(100) with { LineSpacing = 1.5f });

        Assert.Equal([0f, 15f, 30f], layout.Lines.Select(l => l.Top));
        Assert.Equal(40f, layout.PreferredSize.Y);
    }

    [Fact]
    public void Links_cover_their_words_on_every_line_they_span()
    {
        // Six glyphs fit in 30 units, so the link is split between the second and third lines.
        var layout = Lay("see <link=\"rules page\">the rules</link> now", Box(30));

        Assert.Equal(["see ", "the ", "rules ", "now"], LineTexts(layout));
        // The first area is 20 wide because the space after "the" is inside the link. The second
        // ends with "rules" at 25, since the space that follows lies outside the tag.
        Assert.Equal(
            [new LinkArea("rules page", new Rect(0, 10, 20, 10)), new LinkArea("rules page", new Rect(0, 20, 25, 10))],
            layout.Links);
        Assert.Equal("rules page", layout.LinkAt(new Vector2(12, 25)));
        Assert.Null(layout.LinkAt(new Vector2(12, 5)));
        // This point is level with "the" but beyond the right edge of its area at 20.
        Assert.Null(layout.LinkAt(new Vector2(30, 15)));
        Assert.Equal("rules page", layout.Glyphs.Single(g => g.Codepoint == 'h').Link);
    }

    [Fact]
    public void Carets_and_hit_indices_follow_the_characters()
    {
        // Lines: "ab\n" and "cd"; each character 5 wide, lines 10 high.
        var layout = Lay("ab\ncd", Box(100) with { RichText = false });

        // Index 2 lies before the line break and stays at the end of the first line, while index
        // 3, just after it, is the start of the second.
        Assert.Equal(new Rect(0, 0, 0, 10), layout.CaretRect(0));
        Assert.Equal(new Rect(10, 0, 0, 10), layout.CaretRect(2));
        Assert.Equal(new Rect(0, 10, 0, 10), layout.CaretRect(3));
        Assert.Equal(new Rect(10, 10, 0, 10), layout.CaretRect(5));
        // An index beyond the text is clamped to its end.
        Assert.Equal(layout.CaretRect(5), layout.CaretRect(99));

        // A hit goes to the nearest character edge. On the first line x = 3 is past the middle of
        // "a" at 2.5 and gives 1; on the second x = 7 is short of the middle of "d" at 7.5 and
        // gives 4. Points outside the text snap to the closest line, and a hit right of the first
        // line stops before its line break.
        Assert.Equal(0, layout.IndexAt(new Vector2(-5, -5)));
        Assert.Equal(1, layout.IndexAt(new Vector2(3, 5)));
        Assert.Equal(2, layout.IndexAt(new Vector2(50, 5)));
        Assert.Equal(4, layout.IndexAt(new Vector2(7, 15)));
        Assert.Equal(5, layout.IndexAt(new Vector2(50, 500)));
    }

    [Fact]
    public void Caret_in_empty_text_is_a_full_line_tall_at_the_aligned_edge()
    {
        // One line of 20 centred in a height of 50 starts at 15, and with no glyphs the caret
        // stands at half the width.
        var layout = Lay("", Box(100, 50, size: 20) with { Alignment = TextAlignment.Center, VerticalAlignment = VerticalAlignment.Middle });

        Assert.Equal(new Rect(50, 15, 0, 20), layout.CaretRect(0));
        Assert.Equal(0, layout.IndexAt(new Vector2(70, 30)));
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits_and_scales_sized_runs_alike()
    {
        // Sizes in tags have to shrink by the same factor as the label size. Otherwise the 40 to
        // 20 ratio checked below would be lost.
        var settings = Box(50, 20, size: 20) with { BestFit = true, MinFontSize = 4 };
        var layout = Lay("aaaa bbbb <size=40>cc</size>", settings);

        Assert.True(layout.FontSize < 20 && layout.FontSize >= 4);
        Assert.True(layout.PreferredSize.Y <= 20.01f);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 50.01f));
        var small = layout.Glyphs.First(g => g.Codepoint == 'a');
        var large = layout.Glyphs.First(g => g.Codepoint == 'c');
        Assert.Equal(2f, large.Size / small.Size, 3);

        // What already fits keeps its size; what never fits stops at the minimum and overflows.
        Assert.Equal(20f, Lay("ab", settings).FontSize);
        // At size 4 a glyph is 2 wide, so 25 fit on a line and 400 need 16 lines, 64 units in a
        // height of 20.
        Assert.Equal(4f, Lay(new string('x', 400), settings).FontSize);
    }

    [Fact]
    public void Best_fit_shrinks_a_long_word_rather_than_split_it()
    {
        // At size 20 the lines would be tall enough, but "abcdefghij" would break between characters.
        var layout = Lay("Warrior abcdefghij", Box(50, 100, size: 20) with { BestFit = true, MinFontSize = 4 });

        // Ten glyphs at half the size each are five times the size wide, so 50 units allow at most
        // 10. The lower bound leaves room for the steps of the search.
        Assert.InRange(layout.FontSize, 9.5f, 10.01f);
        // The text has no tags, so line ranges can slice the source directly. Trim removes the
        // space that stays on the wrapped first line.
        Assert.Equal(["Warrior", "abcdefghij"], layout.Lines.Select(l => "Warrior abcdefghij"[l.Start..l.End].Trim()));
    }

    [Fact]
    public void Astral_characters_are_one_glyph_and_share_one_caret_position()
    {
        var layout = Lay("a😀b", Box(100) with { RichText = false });

        Assert.Equal(['a', 0x1F600, 'b'], layout.Glyphs.Select(g => g.Codepoint));
        Assert.Equal([0f, 5f, 10f], layout.Glyphs.Select(g => g.X));
        // The emoji takes two UTF-16 units, indices 1 and 2. Index 2 falls between them and must
        // not get a caret position of its own.
        Assert.Equal(layout.CaretRect(1), layout.CaretRect(2));
        // x = 9 is past the middle of the emoji at 7.5, so the hit skips both of its units and
        // lands before "b".
        Assert.Equal(3, layout.IndexAt(new Vector2(9, 5)));
    }
}

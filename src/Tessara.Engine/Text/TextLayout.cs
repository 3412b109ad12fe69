using System.Numerics;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Text;

/// <summary>
/// The laid-out text of a label, relative to its top-left corner in the label's own units: lines, glyphs, link
/// areas and where every character of the shown text sits. Immutable; a label keeps one until its inputs change.
/// </summary>
public sealed class TextLayout
{
    internal TextLayout(
        string shownText,
        float fontSize,
        Vector2 box,
        TextLine[] lines,
        TextGlyph[] glyphs,
        LinkArea[] links,
        CharacterPlacement[] characters,
        Vector2 preferredSize)
    {
        ShownText = shownText;
        FontSize = fontSize;
        Box = box;
        LineArray = lines;
        GlyphArray = glyphs;
        LinkArray = links;
        CharacterArray = characters;
        PreferredSize = preferredSize;
        Lines = Array.AsReadOnly(lines);
        Glyphs = Array.AsReadOnly(glyphs);
        Links = Array.AsReadOnly(links);
        Characters = Array.AsReadOnly(characters);
    }

    /// <summary>Lays out rich (or plain) text with the given settings.</summary>
    public static TextLayout Create(string? text, TextLayoutSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return TextLayoutEngine.Layout(RichTextParser.Parse(text, settings.RichText), settings);
    }

    internal TextLine[] LineArray { get; }

    internal TextGlyph[] GlyphArray { get; }

    internal LinkArea[] LinkArray { get; }

    internal CharacterPlacement[] CharacterArray { get; }

    public string ShownText { get; }

    /// <summary>The base size used: the label's size, or smaller after best fit.</summary>
    public float FontSize { get; }

    /// <summary>The box the text was laid out in.</summary>
    public Vector2 Box { get; }

    /// <summary>Always at least one line (an empty text has one empty line).</summary>
    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The glyphs to draw (spaces and line breaks have none), in text order.</summary>
    public IReadOnlyList<TextGlyph> Glyphs { get; }

    public IReadOnlyList<LinkArea> Links { get; }

    /// <summary>One entry per UTF-16 unit of <see cref="ShownText"/>.</summary>
    public IReadOnlyList<CharacterPlacement> Characters { get; }

    /// <summary>The width the text needs without wrapping, and the height it needs at the box's width.</summary>
    public Vector2 PreferredSize { get; }

    /// <summary>The rectangle around all lines as placed (it may reach outside the box).</summary>
    public Rect Bounds
    {
        get
        {
            var first = LineArray[0];
            var last = LineArray[^1];
            float minX = float.MaxValue, maxX = float.MinValue;
            foreach (var line in LineArray)
            {
                minX = MathF.Min(minX, line.X);
                maxX = MathF.Max(maxX, line.X + line.Width);
            }
            return new Rect(minX, first.Top, maxX - minX, last.Top + last.Height - first.Top);
        }
    }

    /// <summary>A zero-width rectangle as tall as the line, before the character at <paramref name="index"/> (0..length; clamped).</summary>
    public Rect CaretRect(int index) => CaretRect(ShownText, LineArray, CharacterArray, index);

    /// <summary>The caret index nearest to a point: the line under it (or the nearest line), then the nearer side of the character.</summary>
    public int IndexAt(Vector2 point) => IndexAt(ShownText, LineArray, CharacterArray, point);

    /// <summary>The id of the link under a point, or null.</summary>
    public string? LinkAt(Vector2 point) => LinkAt(LinkArray, point);

    internal static Rect CaretRect(string shownText, ReadOnlySpan<TextLine> lines, ReadOnlySpan<CharacterPlacement> characters, int index)
    {
        index = Math.Clamp(index, 0, shownText.Length);
        // The second half of a surrogate pair shares the position of the first.
        if (index > 0 && index < shownText.Length && char.IsLowSurrogate(shownText[index]) && char.IsHighSurrogate(shownText[index - 1]))
            index--;
        TextLine line;
        float x;
        if (index < shownText.Length)
        {
            var c = characters[index];
            line = lines[c.Line];
            x = c.X;
        }
        else
        {
            line = lines[^1];
            x = line.X;
            if (line.End > line.Start)
            {
                var lastChar = characters[line.End - 1];
                x = lastChar.X + lastChar.Advance;
            }
        }
        return new Rect(x, line.Top, 0, line.Height);
    }

    internal static int IndexAt(string shownText, ReadOnlySpan<TextLine> lines, ReadOnlySpan<CharacterPlacement> characters, Vector2 point)
    {
        var lineIndex = lines.Length - 1;
        for (var k = 0; k < lines.Length - 1; k++)
        {
            // The boundary between lines is where the next one starts.
            if (point.Y < lines[k + 1].Top)
            {
                lineIndex = k;
                break;
            }
        }
        var line = lines[lineIndex];
        var end = line.End;
        var hasBreak = end > line.Start && shownText[end - 1] == '\n';
        if (hasBreak)
            end--;
        for (var i = line.Start; i < end; i++)
        {
            if (char.IsLowSurrogate(shownText[i]) && i > line.Start && char.IsHighSurrogate(shownText[i - 1]))
                continue;
            var c = characters[i];
            var advance = c.Advance;
            if (i + 1 < end && char.IsHighSurrogate(shownText[i]))
                advance += characters[i + 1].Advance;
            if (point.X < c.X + (advance / 2f))
                return i;
        }
        // Past the end of a wrapped line: stay on it, before the space the line was broken at.
        if (!hasBreak && lineIndex < lines.Length - 1 && end > line.Start && shownText[end - 1] == ' ')
            return end - 1;
        return end;
    }

    internal static string? LinkAt(ReadOnlySpan<LinkArea> links, Vector2 point)
    {
        foreach (var link in links)
        {
            if (link.Rect.Contains(point))
                return link.Id;
        }
        return null;
    }
}

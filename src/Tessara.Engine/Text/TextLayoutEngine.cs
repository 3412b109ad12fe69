using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Text;

/// <summary>
/// Breaks styled text into lines and places its glyphs. Lines break at "\n", and with word wrap at spaces; a word
/// longer than the line breaks between characters. Spaces at the end of a line hang past the edge and do not count
/// for alignment. Text that does not fit the box is still laid out (the label may clip it).
/// </summary>
internal static class TextLayoutEngine
{
    private const float Slack = 0.01f;
    private const int FitSteps = 10;

    /// <summary>The resolved style of a run: face, size and the line metrics at that size.</summary>
    private readonly record struct StyleMetrics(Font Font, float Size, float Ascent, float Descent, float Gap, Color? Color, string? Link, TextAlignment Alignment);

    /// <summary>A line as the breaker sees it: the range, the width without trailing spaces and its vertical metrics.</summary>
    private readonly record struct LineSpan(int Start, int End, float Width, float Ascent, float Descent, float Gap);

    /// <summary>
    /// The working storage of one layout (styles, advances, line breaks), kept per thread and reused, so a layout
    /// allocates nothing once it has grown to the texts it sees.
    /// </summary>
    private sealed class Workspace
    {
        public StyleMetrics[] Styles = new StyleMetrics[4];
        public float[] Advances = new float[64];
        public readonly List<LineSpan> Lines = [];
        public readonly List<LineSpan> Natural = [];
    }

    [ThreadStatic]
    private static Workspace? workspace;

    private static Workspace Work => workspace ??= new Workspace();

    public static TextLayout Layout(RichTextDocument doc, TextLayoutSettings settings)
    {
        var buffer = new TextLayoutBuffer();
        Layout(doc, settings, buffer);
        return buffer.ToLayout();
    }

    /// <summary>Lays the text out into <paramref name="into"/>, replacing what it held.</summary>
    public static void Layout(RichTextDocument doc, TextLayoutSettings settings, TextLayoutBuffer into)
    {
        var work = Work;
        var size = FittedSize(doc, settings, work);
        ResolveStyles(doc, settings, size, work);
        Advances(doc, work);
        BreakLines(doc, work, work.Lines, settings.WordWrap, settings.Width);
        Compose(doc, settings, size, work, into);
    }

    /// <summary>The height the text needs at a given width, without building glyphs.</summary>
    public static float MeasureHeight(RichTextDocument doc, TextLayoutSettings settings, float width)
    {
        var work = Work;
        ResolveStyles(doc, settings, settings.FontSize, work);
        Advances(doc, work);
        BreakLines(doc, work, work.Lines, settings.WordWrap, width);
        return TotalHeight(work.Lines, settings.LineSpacing);
    }

    private static float FittedSize(RichTextDocument doc, TextLayoutSettings s, Workspace work)
    {
        var size = Sanitize(s.FontSize);
        var min = Math.Min(Sanitize(s.MinFontSize), size);
        if (!s.BestFit || Fits(doc, s, size, work))
            return size;
        if (!Fits(doc, s, min, work))
            return min;
        // Fitting grows with the size closely enough for a bisection; keep the largest size seen to fit.
        float lo = min, hi = size;
        for (var i = 0; i < FitSteps; i++)
        {
            var mid = (lo + hi) / 2f;
            if (Fits(doc, s, mid, work))
                lo = mid;
            else
                hi = mid;
        }
        return lo;
    }

    private static float Sanitize(float size) => float.IsFinite(size) && size > 0 ? size : 0f;

    private static bool Fits(RichTextDocument doc, TextLayoutSettings s, float size, Workspace work)
    {
        ResolveStyles(doc, s, size, work);
        Advances(doc, work);
        var lines = work.Lines;
        // A word split between characters reads badly: best fit shrinks the text until whole words fit.
        if (BreakLines(doc, work, lines, s.WordWrap, s.Width))
            return false;
        var width = 0f;
        foreach (var line in lines)
            width = MathF.Max(width, line.Width);
        return width <= s.Width + Slack && TotalHeight(lines, s.LineSpacing) <= s.Height + Slack;
    }

    private static void ResolveStyles(RichTextDocument doc, TextLayoutSettings s, float size, Workspace work)
    {
        var baseSize = Sanitize(s.FontSize);
        var ratio = baseSize > 0 ? size / baseSize : 1f;
        var count = doc.StyleCount;
        if (work.Styles.Length < count)
            work.Styles = new StyleMetrics[Math.Max(count, work.Styles.Length * 2)];
        var result = work.Styles;
        for (var i = 0; i < count; i++)
        {
            var style = doc.Styles[i];
            var font = s.Fonts.Get(s.Bold || style.Bold, s.Italic || style.Italic);
            // Absolute sizes shrink with best fit too, so the text keeps its proportions.
            var px = style.SizeUnit switch
            {
                SizeUnit.Absolute => style.Size * ratio,
                SizeUnit.Fraction => style.Size * size,
                _ => size,
            };
            var m = font.Metrics;
            result[i] = new StyleMetrics(font, px, m.Ascent(px), m.Descent(px), m.LineGap(px), style.Color, style.Link, style.Alignment ?? s.Alignment);
        }
    }

    private static void Advances(RichTextDocument doc, Workspace work)
    {
        var text = doc.ShownText;
        if (work.Advances.Length < text.Length)
            work.Advances = new float[Math.Max(text.Length, work.Advances.Length * 2)];
        var advances = work.Advances;
        var styles = work.Styles;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            advances[i] = 0f;
            if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]))
                continue; // measured with its first half
            var m = styles[doc.CharStyles[i]];
            if (c == '\t')
                advances[i] = 4 * m.Font.Metrics.Advance(' ', m.Size);
            else if (!char.IsControl(c))
                advances[i] = m.Font.Metrics.Advance(CodepointAt(text, i), m.Size);
        }
    }

    internal static int CodepointAt(string text, int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[i + 1]);
        return char.IsSurrogate(c) ? Rune.ReplacementChar.Value : c;
    }

    private static bool IsBreakSpace(char c) => c is ' ' or '\t';

    /// <returns>True when a word had to break between characters.</returns>
    private static bool BreakLines(RichTextDocument doc, Workspace work, List<LineSpan> lines, bool wrap, float width)
    {
        var brokeWord = false;
        var text = doc.ShownText;
        var styles = work.Styles;
        var advances = work.Advances;
        lines.Clear();
        var lineStart = 0;
        var x = 0f;
        var breakAt = -1; // where the line would end if broken at the last space
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines.Add(MakeLine(doc, styles, advances, lineStart, i + 1));
                lineStart = i + 1;
                x = 0;
                breakAt = -1;
                i++;
                continue;
            }
            var a = advances[i];
            if (wrap && i > lineStart && !IsBreakSpace(c) && x + a > width + Slack)
            {
                if (breakAt > lineStart)
                {
                    lines.Add(MakeLine(doc, styles, advances, lineStart, breakAt));
                    lineStart = breakAt;
                    x = Sum(advances, lineStart, i);
                }
                else
                {
                    lines.Add(MakeLine(doc, styles, advances, lineStart, i));
                    lineStart = i;
                    x = 0;
                    brokeWord = true;
                }
                breakAt = -1;
                continue; // the rest of the word may still be too long for the new line
            }
            x += a;
            var step = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            i += step;
            if (IsBreakSpace(c))
                breakAt = i;
        }
        lines.Add(MakeLine(doc, styles, advances, lineStart, text.Length));
        return brokeWord;
    }

    private static float Sum(float[] values, int from, int to)
    {
        var sum = 0f;
        for (var i = from; i < to; i++)
            sum += values[i];
        return sum;
    }

    private static LineSpan MakeLine(RichTextDocument doc, StyleMetrics[] styles, float[] advances, int start, int end)
    {
        var text = doc.ShownText;
        var contentEnd = end;
        if (contentEnd > start && text[contentEnd - 1] == '\n')
            contentEnd--;
        float ascent = 0, descent = 0, gap = 0;
        if (contentEnd == start)
        {
            // An empty line is as tall as the text that would be typed there.
            var m = styles[end > start ? doc.CharStyles[start] : doc.EndStyle];
            ascent = m.Ascent;
            descent = m.Descent;
            gap = m.Gap;
        }
        else
        {
            for (var i = start; i < contentEnd; i++)
            {
                var m = styles[doc.CharStyles[i]];
                ascent = MathF.Max(ascent, m.Ascent);
                descent = MathF.Max(descent, m.Descent);
                gap = MathF.Max(gap, m.Gap);
            }
        }
        var visibleEnd = contentEnd;
        while (visibleEnd > start && IsBreakSpace(text[visibleEnd - 1]))
            visibleEnd--;
        return new LineSpan(start, end, Sum(advances, start, visibleEnd), ascent, descent, gap);
    }

    /// <summary>Distance from a line's top to the next line's top.</summary>
    private static float Pitch(LineSpan line, float spacing) => (line.Ascent + line.Descent + line.Gap) * Math.Max(0, spacing);

    private static float TotalHeight(List<LineSpan> lines, float spacing)
    {
        var height = 0f;
        for (var k = 0; k < lines.Count - 1; k++)
            height += Pitch(lines[k], spacing);
        var last = lines[^1];
        return height + last.Ascent + last.Descent;
    }

    private static void Compose(RichTextDocument doc, TextLayoutSettings s, float size, Workspace work, TextLayoutBuffer into)
    {
        var text = doc.ShownText;
        var styles = work.Styles;
        var advances = work.Advances;
        var spans = work.Lines;
        var total = TotalHeight(spans, s.LineSpacing);
        var y = s.VerticalAlignment switch
        {
            VerticalAlignment.Middle => (s.Height - total) / 2f,
            VerticalAlignment.Bottom => s.Height - total,
            _ => 0f,
        };

        into.Clear();
        var lines = into.Lines;
        var glyphs = into.Glyphs;
        var links = into.Links;
        CollectionsMarshal.SetCount(into.Characters, text.Length);
        var characters = CollectionsMarshal.AsSpan(into.Characters);
        for (var k = 0; k < spans.Count; k++)
        {
            var span = spans[k];
            var align = styles[span.Start < text.Length ? doc.CharStyles[span.Start] : doc.EndStyle].Alignment;
            var lineX = align switch
            {
                TextAlignment.Center => (s.Width - span.Width) / 2f,
                TextAlignment.Right => s.Width - span.Width,
                _ => 0f,
            };
            var height = span.Ascent + span.Descent;
            var baseline = y + span.Ascent;
            var firstGlyph = glyphs.Count;
            var x = lineX;
            string? linkId = null;
            var linkStartX = 0f;
            var linkEndX = 0f;
            for (var i = span.Start; i < span.End; i++)
            {
                var c = text[i];
                var m = styles[doc.CharStyles[i]];
                characters[i] = new CharacterPlacement(x, advances[i], k);
                var isBreak = c == '\n';
                var link = isBreak ? null : m.Link;
                if (!string.Equals(link, linkId, StringComparison.Ordinal))
                {
                    if (linkId is not null)
                        links.Add(new LinkArea(linkId, new Rect(linkStartX, y, linkEndX - linkStartX, height)));
                    linkId = link;
                    linkStartX = x;
                }
                if (!char.IsWhiteSpace(c) && !char.IsControl(c) && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])))
                    glyphs.Add(new TextGlyph(m.Font, m.Size, m.Color, CodepointAt(text, i), x, baseline - m.Ascent, i, k, m.Link));
                x += advances[i];
                if (linkId is not null)
                    linkEndX = x;
            }
            if (linkId is not null)
                links.Add(new LinkArea(linkId, new Rect(linkStartX, y, linkEndX - linkStartX, height)));
            lines.Add(new TextLine(span.Start, span.End, lineX, y, span.Width, height, baseline, firstGlyph, glyphs.Count - firstGlyph));
            y += Pitch(span, s.LineSpacing);
        }

        var preferredWidth = 0f;
        var natural = spans;
        if (s.WordWrap)
        {
            natural = work.Natural;
            BreakLines(doc, work, natural, wrap: false, 0f);
        }
        foreach (var line in natural)
            preferredWidth = MathF.Max(preferredWidth, line.Width);
        into.ShownText = text;
        into.FontSize = size;
        into.Box = new Vector2(s.Width, s.Height);
        into.PreferredSize = new Vector2(preferredWidth, total);
    }
}

/*
 * Turns label text into a RichTextDocument in one pass from left to right, giving the shown
 * characters, a style index for each and a table of distinct styles. Parse returns early for empty
 * or plain text; otherwise it offers each '<' to TryReadTag. A tag that reads well changes the
 * lists of open tags, and Resolve turns those lists into the style of the characters that follow.
 * One that does not read well is copied as ordinary text, so bad markup never raises an error.
 * Parsing state lives in Parse's locals, so calls do not affect each other.
 */
using System.Globalization;
using System.Text;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Text;

/// <summary>
/// Reads the tags of rich text: &lt;b&gt;, &lt;i&gt;, &lt;br&gt;, &lt;size=N&gt; or &lt;size=N%&gt;,
/// &lt;align=left|center|right&gt;, &lt;color=#RRGGBB|#RRGGBBAA|name&gt; and &lt;link=ID&gt;, each closed by its
/// "&lt;/name&gt;". Tags nest on a stack; a closing tag closes the innermost open tag of its kind. Anything that is
/// not a well-formed known tag (an unknown name, a bad value, a lone "&lt;") stays in the text as written.
/// </summary>
internal static class RichTextParser
{
    /// <summary>Sizes beyond this (canvas units, or percent) are treated as a typing error and shown literally.</summary>
    private const float MaxSize = 10000f;

    private enum TagKind : byte
    {
        Bold,
        Italic,
        Size,
        Color,
        Link,
        Align,
        Break,
    }

    /// <summary>
    /// Only the fields that belong to Kind carry meaning; the rest keep their defaults, and a
    /// closing tag carries just its kind.
    /// </summary>
    private readonly record struct Tag(TagKind Kind, bool Closing, SizeUnit SizeUnit = SizeUnit.Inherit, float Size = 0, Color Color = default, string? Link = null, TextAlignment Align = TextAlignment.Left);

    /// <summary>Whether <paramref name="text"/> reads the same with and without tags: it has no "&lt;" that could open one.</summary>
    public static bool IsPlain(string text, bool rich) => !rich || !text.Contains('<', StringComparison.Ordinal);

    /// <summary>
    /// For an "a", an opening bold tag and a "c", the shown text is "ac", the style indices are 0
    /// and 1, and the end style is 1.
    /// </summary>
    public static RichTextDocument Parse(string? text, bool rich)
    {
        // Empty is one shared instance, so a caller must not refill it with SetPlain; Label tracks
        // this with ownPlainDocument.
        if (string.IsNullOrEmpty(text))
            return RichTextDocument.Empty;
        if (IsPlain(text, rich))
            return RichTextDocument.Plain(text);

        // Each shown unit uses up at least one unit of the input, so these capacities are never
        // outgrown.
        var shown = new StringBuilder(text.Length);
        var charStyles = new List<int>(text.Length);
        // Index 0 is the default style, matching the starting value of current, so text before the
        // first tag needs no lookup.
        var styles = new List<TextStyle> { default };
        var styleIndex = new Dictionary<TextStyle, int> { [default] = 0 };
        var open = new List<Tag>();
        var aligns = new List<TextAlignment>();
        var current = 0;

        var i = 0;
        while (i < text.Length)
        {
            // On failure only the '<' is copied and scanning resumes right after it, so a real tag
            // further along is still found.
            if (text[i] == '<' && TryReadTag(text, i, out var tag, out var next))
            {
                i = next;
                if (tag.Kind == TagKind.Break)
                {
                    // A break is a shown character too: it needs its own style index, or the
                    // indices would slip against the text. It leaves the style unchanged, so
                    // nothing is resolved.
                    shown.Append('\n');
                    charStyles.Add(current);
                    continue;
                }
                if (tag.Kind == TagKind.Align)
                {
                    if (!tag.Closing)
                        aligns.Add(tag.Align);
                    else if (aligns.Count > 0)
                        aligns.RemoveAt(aligns.Count - 1);
                }
                else if (!tag.Closing)
                {
                    open.Add(tag);
                }
                else
                {
                    // A closing tag with nothing of its kind open is a harmless slip; it is dropped.
                    var at = open.FindLastIndex(t => t.Kind == tag.Kind);
                    // Removing from the middle lets tags overlap: with bold then italic open,
                    // closing bold leaves italic in force.
                    if (at >= 0)
                        open.RemoveAt(at);
                }
                var style = Resolve(open, aligns);
                // Returning to an earlier combination of tags reuses its index. A miss sets
                // current to 0, so it is assigned again below.
                if (!styleIndex.TryGetValue(style, out current))
                {
                    current = styles.Count;
                    styles.Add(style);
                    styleIndex[style] = current;
                }
                continue;
            }
            shown.Append(text[i]);
            charStyles.Add(current);
            i++;
        }
        // Tags left open hold to the end of the text, and current becomes the end style.
        return new RichTextDocument(shown.ToString(), [.. charStyles], [.. styles], current);
    }

    /// <summary>
    /// Replays the open tags from oldest to newest, so the innermost size, color or link wins and
    /// closing it brings the outer one back. Sizes replace each other rather than multiply: 50%
    /// inside 200% gives 0.5.
    /// </summary>
    private static TextStyle Resolve(List<Tag> open, List<TextAlignment> aligns)
    {
        bool bold = false, italic = false;
        var unit = SizeUnit.Inherit;
        var size = 0f;
        Color? color = null;
        string? link = null;
        foreach (var t in open)
        {
            switch (t.Kind)
            {
                case TagKind.Bold: bold = true; break;
                case TagKind.Italic: italic = true; break;
                case TagKind.Size: unit = t.SizeUnit; size = t.Size; break;
                case TagKind.Color: color = t.Color; break;
                case TagKind.Link: link = t.Link; break;
            }
        }
        // Null means no align tag is open, which leaves the choice to the label's own alignment.
        TextAlignment? align = aligns.Count > 0 ? aligns[^1] : null;
        return new TextStyle(bold, italic, unit, size, color, link, align);
    }

    /// <summary>Reads a known, well-formed tag starting at the '&lt;' at <paramref name="start"/>.</summary>
    private static bool TryReadTag(string text, int start, out Tag tag, out int next)
    {
        tag = default;
        next = start;
        // The first '>' ends the tag even inside quotes, so no value can contain one.
        var end = text.IndexOf('>', start + 1);
        if (end < 0)
            return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.IsEmpty || body.Contains('<'))
            return false;
        // Set before the body is checked, so next is meaningful only when the method returns true.
        next = end + 1;

        if (body[0] == '/')
        {
            var name = body[1..];
            // The whole name must match, so a closing tag with a value or a stray space stays as
            // text, as does a closing break.
            if (!TryKind(name, out var kind) || kind == TagKind.Break)
                return false;
            tag = new Tag(kind, Closing: true);
            return true;
        }

        // Splitting at the first '=' lets a link id contain others: link=a=b has the id "a=b".
        var eq = body.IndexOf('=');
        if (eq < 0)
        {
            if (Is(body, "b"))
                tag = new Tag(TagKind.Bold, false);
            else if (Is(body, "i"))
                tag = new Tag(TagKind.Italic, false);
            else if (Is(body, "br") || Is(body, "br/") || Is(body, "br /"))
                tag = new Tag(TagKind.Break, false);
            else
                return false;
            return true;
        }

        var key = body[..eq];
        var value = body[(eq + 1)..];
        if (value.IsEmpty)
            return false;
        if (Is(key, "size"))
            return TryReadSize(value, out tag);
        if (Is(key, "color") || Is(key, "colour"))
        {
            if (!Color.TryParse(value, out var color))
                return false;
            tag = new Tag(TagKind.Color, false, Color: color);
            return true;
        }
        if (Is(key, "link"))
        {
            var id = Unquote(value);
            if (id.IsEmpty)
                return false;
            tag = new Tag(TagKind.Link, false, Link: id.ToString());
            return true;
        }
        if (Is(key, "align"))
        {
            var v = Unquote(value);
            TextAlignment align;
            if (Is(v, "left"))
                align = TextAlignment.Left;
            else if (Is(v, "center") || Is(v, "centre"))
                align = TextAlignment.Center;
            else if (Is(v, "right"))
                align = TextAlignment.Right;
            else
                return false;
            tag = new Tag(TagKind.Align, false, Align: align);
            return true;
        }
        return false;
    }

    /// <summary>
    /// "24" becomes an absolute 24 and "150%" a fraction of 1.5.
    /// </summary>
    private static bool TryReadSize(ReadOnlySpan<char> value, out Tag tag)
    {
        tag = default;
        value = Unquote(value);
        // Quotes are already gone here, so a percent sign counts only when it stands inside them.
        var percent = value.EndsWith("%");
        if (percent)
            value = value[..^1];
        // Only plain numbers: a sign would suggest a relative size, which is not supported.
        if (value.IsEmpty || !(char.IsAsciiDigit(value[0]) || value[0] == '.'))
            return false;
        // Exponents, spaces and group separators are refused, and the invariant culture keeps '.'
        // as the decimal point everywhere. The limit applies before the division, so a percentage
        // can reach a fraction of 100.
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > MaxSize)
            return false;
        tag = percent
            ? new Tag(TagKind.Size, false, SizeUnit.Fraction, n / 100f)
            : new Tag(TagKind.Size, false, SizeUnit.Absolute, n);
        return true;
    }

    private static bool TryKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        if (Is(name, "b")) kind = TagKind.Bold;
        else if (Is(name, "i")) kind = TagKind.Italic;
        else if (Is(name, "size")) kind = TagKind.Size;
        else if (Is(name, "color") || Is(name, "colour")) kind = TagKind.Color;
        else if (Is(name, "link")) kind = TagKind.Link;
        else if (Is(name, "align")) kind = TagKind.Align;
        else
        {
            // The out parameter needs a value; with a false result it does not mean a break was
            // read.
            kind = TagKind.Break;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Strips one matching pair. Mismatched quotes or a lone quote stay, and an empty pair yields
    /// an empty value, which the callers reject.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            return value[1..^1];
        return value;
    }

    /// <summary>
    /// Ordinal comparison keeps "I" equal to "i" under every culture, Turkish included.
    /// </summary>
    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);
}

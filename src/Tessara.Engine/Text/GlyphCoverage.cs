using System.Text;

namespace Tessara.Engine.Text;

/// <summary>The code points a set of texts needs from a font, and which of them a face lacks.</summary>
public static class GlyphCoverage
{
    /// <summary>Always needed: printable ASCII (names and typed text), the Polish letters and the ellipsis.</summary>
    public const string DefaultCharacters = "ąćęłńóśźżĄĆĘŁŃÓŚŹŻ…";

    /// <summary>The distinct code points of <paramref name="texts"/> plus the defaults, sorted; control characters are left out.</summary>
    public static int[] CodePoints(IEnumerable<string?> texts, bool includeDefaults = true)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var set = new HashSet<int>();
        if (includeDefaults)
        {
            for (var c = 0x20; c <= 0x7E; c++)
                set.Add(c);
            Add(set, DefaultCharacters);
        }
        foreach (var text in texts)
            Add(set, text);
        var result = set.ToArray();
        Array.Sort(result);
        return result;
    }

    /// <summary>The code points of <paramref name="codepoints"/> that <paramref name="face"/> has no glyph for.</summary>
    public static List<int> Missing(IGlyphMetrics face, IEnumerable<int> codepoints)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentNullException.ThrowIfNull(codepoints);
        var missing = new List<int>();
        foreach (var cp in codepoints)
        {
            if (!face.HasGlyph(cp))
                missing.Add(cp);
        }
        return missing;
    }

    /// <summary>"U+0142 'ł'" style names for messages, at most <paramref name="limit"/> of them.</summary>
    public static string Describe(IReadOnlyList<int> codepoints, int limit = 12)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < codepoints.Count && i < limit; i++)
        {
            if (i > 0)
                sb.Append(", ");
            var cp = codepoints[i];
            sb.Append("U+").Append(cp.ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            if (Rune.IsValid(cp))
                sb.Append(" '").Append(char.ConvertFromUtf32(cp)).Append('\'');
        }
        if (codepoints.Count > limit)
            sb.Append(" and ").Append(codepoints.Count - limit).Append(" more");
        return sb.ToString();
    }

    private static void Add(HashSet<int> set, string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var span = text.AsSpan();
        while (!span.IsEmpty)
        {
            var status = Rune.DecodeFromUtf16(span, out var rune, out var consumed);
            // A lone surrogate is a broken text, not a character a font should have.
            if (status == System.Buffers.OperationStatus.Done && !Rune.IsControl(rune))
                set.Add(rune.Value);
            span = span[Math.Max(consumed, 1)..];
        }
    }
}

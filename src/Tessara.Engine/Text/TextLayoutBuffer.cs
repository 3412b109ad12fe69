using System.Numerics;
using System.Runtime.InteropServices;

namespace Tessara.Engine.Text;

/// <summary>
/// A layout as the layout engine writes it: the same content as a <see cref="TextLayout"/>, in lists that are
/// cleared and filled again by the next layout. A label keeps one, so a new text reuses the storage of the last
/// instead of allocating; <see cref="ToLayout"/> makes the immutable copy that callers of the label may keep.
/// </summary>
internal sealed class TextLayoutBuffer
{
    public string ShownText { get; set; } = "";

    public float FontSize { get; set; }

    public Vector2 Box { get; set; }

    public Vector2 PreferredSize { get; set; }

    public List<TextLine> Lines { get; } = [];

    public List<TextGlyph> Glyphs { get; } = [];

    public List<LinkArea> Links { get; } = [];

    /// <summary>One entry per UTF-16 unit of <see cref="ShownText"/>.</summary>
    public List<CharacterPlacement> Characters { get; } = [];

    public ReadOnlySpan<TextLine> LineSpan => CollectionsMarshal.AsSpan(Lines);

    public ReadOnlySpan<TextGlyph> GlyphSpan => CollectionsMarshal.AsSpan(Glyphs);

    public ReadOnlySpan<LinkArea> LinkSpan => CollectionsMarshal.AsSpan(Links);

    public ReadOnlySpan<CharacterPlacement> CharacterSpan => CollectionsMarshal.AsSpan(Characters);

    public void Clear()
    {
        Lines.Clear();
        Glyphs.Clear();
        Links.Clear();
        Characters.Clear();
    }

    public TextLayout ToLayout() =>
        new(ShownText, FontSize, Box, [.. Lines], [.. Glyphs], [.. Links], [.. Characters], PreferredSize);
}

namespace Tessara.Engine.Text;

/// <summary>
/// One line of a layout: the shown-text range [<see cref="Start"/>, <see cref="End"/>) (a line break belongs to the
/// line it ends), its left edge after alignment, its box and its glyphs
/// [<see cref="FirstGlyph"/>, <see cref="FirstGlyph"/> + <see cref="GlyphCount"/>).
/// </summary>
/// <param name="Width">Width without trailing spaces; this is what alignment centres.</param>
/// <param name="Height">Ascent plus descent of the line's largest text.</param>
public readonly record struct TextLine(int Start, int End, float X, float Top, float Width, float Height, float Baseline, int FirstGlyph, int GlyphCount);

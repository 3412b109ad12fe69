using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Text;

/// <summary>
/// One drawn glyph of a layout, relative to the label's top-left corner: <see cref="Top"/> is the top of the line box
/// for this glyph's size, placed so that glyphs of different sizes share the line's baseline.
/// </summary>
/// <param name="Color">The colour of a colour tag, or null for the label's colour.</param>
/// <param name="Index">The glyph's position in the shown text (UTF-16 index).</param>
public readonly record struct TextGlyph(Font Font, float Size, Color? Color, int Codepoint, float X, float Top, int Index, int Line, string? Link);

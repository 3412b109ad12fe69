namespace Tessara.Engine.Text;

/// <summary>
/// A face with round numbers: every glyph advances half the size, the ascent is 0.8 and the descent 0.2 of the
/// size, no line gap. Layout with it is exact, so tests can state positions; headless hosts without fonts use it.
/// </summary>
public sealed class FixedMetricsFace : IGlyphMetrics
{
    public static readonly FixedMetricsFace Instance = new();

    /// <summary>Four measuring-only fonts (distinct objects per style, so a layout shows which style it picked).</summary>
    public static FontSet Fonts { get; } = new(
        new Font("Fixed", null, Instance),
        new Font("Fixed Bold", null, Instance),
        new Font("Fixed Italic", null, Instance),
        new Font("Fixed Bold Italic", null, Instance));

    public float Ascent(float size) => 0.8f * size;

    public float Descent(float size) => 0.2f * size;

    public float LineGap(float size) => 0f;

    public float Advance(int codepoint, float size) => 0.5f * size;

    public bool HasGlyph(int codepoint) => true;
}

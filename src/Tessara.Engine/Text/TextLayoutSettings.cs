namespace Tessara.Engine.Text;

/// <summary>Everything a layout depends on besides the text; sizes are in canvas units.</summary>
public sealed record TextLayoutSettings
{
    public FontSet Fonts { get; init; } = FixedMetricsFace.Fonts;

    public float FontSize { get; init; } = 36f;

    public bool Bold { get; init; }

    public bool Italic { get; init; }

    public TextAlignment Alignment { get; init; } = TextAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; init; } = VerticalAlignment.Top;

    public bool WordWrap { get; init; } = true;

    /// <summary>Whether tags are read; when false the text is shown exactly as written.</summary>
    public bool RichText { get; init; } = true;

    /// <summary>Multiplies the distance from one line to the next.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits the box.</summary>
    public bool BestFit { get; init; }

    public float MinFontSize { get; init; } = 10f;

    /// <summary>The box the text is laid out in (the label's size).</summary>
    public float Width { get; init; }

    public float Height { get; init; }
}

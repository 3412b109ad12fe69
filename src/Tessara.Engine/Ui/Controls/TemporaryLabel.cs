/*
 * Lays text out as one line in which each UTF-16 unit is half the font size wide, and converts
 * between character indices and canvas positions. Origin places the line in the rectangle by the
 * two alignments; CaretRect and IndexAt both measure from it, so they agree with each other.
 * Nothing is cached, so a changed text, size or rectangle counts from the next call.
 */
using System.Numerics;

namespace Tessara.Engine;

// Stand-in for the rich-text label until it is merged: fixed-width single-line layout, nothing drawn.
// Delete this file when the real label arrives.

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

public class Label : UiElement
{
    public Label() => RaycastTarget = false;

    /// <summary>The label's rectangle.</summary>
    public UiRect RectLayout => base.Layout;

    /// <summary>The real label's text layout lives here; the stand-in has none.</summary>
    public new object? Layout => null;

    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 36f;

    public bool Bold { get; set; }

    public bool Italic { get; set; }

    public TextAlignment Alignment { get; set; }

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    public bool WordWrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    public bool Clip { get; set; }

    public string ShownText => Text;

    /// <summary>
    /// Four characters at size 36 give 4 * 18 = 72 by 36.
    /// </summary>
    public Vector2 PreferredSize => new(Text.Length * Advance, FontSize);

#pragma warning disable CS0067 // the stand-in never has links
    public event Action<string>? LinkClicked;
#pragma warning restore CS0067

    private float Advance => FontSize * 0.5f;

    public float PreferredHeightFor(float width) => FontSize;

    public string? LinkAt(Vector2 canvasPoint) => null;

    /// <summary>
    /// Top left corner of the line. Text wider than the rectangle overhangs both sides when
    /// centred, and the left side when right-aligned.
    /// </summary>
    private Vector2 Origin
    {
        get
        {
            var r = RectLayout.CanvasRect;
            var width = Text.Length * Advance;
            var x = Alignment switch
            {
                TextAlignment.Center => r.X + ((r.Width - width) / 2f),
                TextAlignment.Right => r.XMax - width,
                _ => r.X,
            };
            var y = VerticalAlignment switch
            {
                VerticalAlignment.Middle => r.Y + ((r.Height - FontSize) / 2f),
                VerticalAlignment.Bottom => r.YMax - FontSize,
                _ => r.Y,
            };
            return new Vector2(x, y);
        }
    }

    /// <summary>
    /// A zero-width rectangle before the character at the index; the text's length gives the end of
    /// the line.
    /// </summary>
    public Rect CaretRect(int index)
    {
        var o = Origin;
        return new Rect(o.X + (Math.Clamp(index, 0, Text.Length) * Advance), o.Y, 0, FontSize);
    }

    /// <summary>
    /// Rounds to the nearest gap between characters: at advance 18, 30 units in is 1.67, so index
    /// 2. The point's Y is ignored.
    /// </summary>
    public int IndexAt(Vector2 canvasPoint) =>
        Math.Clamp((int)MathF.Round((canvasPoint.X - Origin.X) / Advance), 0, Text.Length);

    public override void Draw(UiDrawContext context)
    {
    }
}

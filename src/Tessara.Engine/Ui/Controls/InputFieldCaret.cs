/*
 * Paints the edit state of a focused input field from the field's own buffer, keeping no text or
 * caret state here. Draw asks the label for the rectangle of each caret position it needs, then
 * fills either the selection or the caret, never both. InputField adds this component in its Awake
 * and sets Field.
 */
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;

namespace Tessara.Engine.Ui.Controls;

/// <summary>Draws the selection and the blinking caret of an <see cref="InputField"/>, behind its text.</summary>
public sealed class InputFieldCaret : UiElement
{
    /// <summary>Canvas units wide, when the text does not say otherwise.</summary>
    public const float CaretWidth = 3f;

    public InputField? Field { get; set; }

    protected internal override void Awake()
    {
        base.Awake();
        // Keeps this element out of pointer raycasts, so presses go to the control it overlays.
        RaycastTarget = false;
        Field ??= GetComponentInParent<InputField>();
    }

    public override void Draw(UiDrawContext context)
    {
        if (Field is not { IsFocused: true } field || field.TextComponent is not { } label)
            return;
        var buffer = field.Buffer;
        if (buffer.HasSelection)
        {
            DrawSelection(context, label, buffer.SelectionStart, buffer.SelectionEnd, context.Fade(field.SelectionColor));
            return;
        }
        if (!field.CaretVisible)
            return;
        var r = label.CaretRect(buffer.Caret);
        // Centred only at the default width: X 10 with width 3 spans 8.5 to 11.5, while a wider
        // r.Width extends further right.
        var caret = new Rect(r.X - (CaretWidth / 2f), r.Y, MathF.Max(CaretWidth, r.Width), r.Height);
        context.Renderer.FillRect(context.ToScreen(caret), context.Fade(field.CaretColor));
    }

    // One rectangle per line of the selection, from caret position to caret position.
    private static void DrawSelection(UiDrawContext context, Label label, int start, int end, Color color)
    {
        var runStart = label.CaretRect(start);
        var previous = runStart;
        for (var i = start + 1; i <= end; i++)
        {
            var r = label.CaretRect(i);
            // A changed Y means position i starts another line, so the run closes at the previous
            // position.
            if (r.Y != previous.Y)
            {
                Fill(context, runStart, previous, color);
                runStart = r;
            }
            previous = r;
        }
        // The last line has no Y change after it to close its run.
        Fill(context, runStart, previous, color);
    }

    private static void Fill(UiDrawContext context, Rect from, Rect to, Color color)
    {
        var width = to.X - from.X;
        // Skips runs holding a single caret position, whose width is 0.
        if (width > 0)
            context.Renderer.FillRect(context.ToScreen(new Rect(from.X, from.Y, width, from.Height)), color);
    }
}

using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Input;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Platform;
using Tessara.Engine.Text;

namespace Tessara.Engine.Ui.Controls;

/// <summary>
/// A single-line text field. A press gives it the keyboard focus and places the caret; while it has the focus,
/// typed characters go in at the caret and the editing keys work (Backspace, Delete, Left, Right, Home, End, with
/// Shift to select and Ctrl to move by word; Ctrl+A, Ctrl+C, Ctrl+X, Ctrl+V). Enter, a press elsewhere or losing
/// the focus in any other way ends the edit and raises <see cref="OnEndEdit"/> once.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDragHandler
{
    private readonly TextEditBuffer buffer = new();
    private bool editing;
    private double blinkStart;
    private string? shownText;
    private float labelRestX;

    /// <summary>Shows the text; it is set to plain text (no tags).</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>Raised with the text after every change, by typing or through <see cref="Text"/>.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => buffer.Text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most characters the text may hold; 0 for no limit. Typed and pasted text is cut to it.</summary>
    public int CharacterLimit
    {
        get => buffer.CharacterLimit;
        set
        {
            buffer.CharacterLimit = value;
            SetText(buffer.Text, notify: true);
        }
    }

    public InputContentType ContentType
    {
        get => buffer.ContentType;
        set
        {
            buffer.ContentType = value;
            SetText(buffer.Text, notify: true);
        }
    }

    /// <summary>The text can be selected and copied but not changed.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Where copies go and pastes come from; by default the platform's clipboard.</summary>
    public IClipboard? Clipboard { get; set; }

    /// <summary>Seconds the caret stays shown, then hidden, while blinking.</summary>
    public float CaretBlinkRate { get; set; } = 0.5f;

    public Color CaretColor { get; set; } = UiTheme.Caret;

    public Color SelectionColor { get; set; } = UiTheme.Selection;

    /// <summary>True while the field has the keyboard focus and takes typing.</summary>
    public bool IsFocused => editing;

    public int CaretPosition => buffer.Caret;

    public int SelectionAnchor => buffer.Anchor;

    public bool HasSelection => buffer.HasSelection;

    public string SelectedText => buffer.SelectedText;

    /// <summary>Whether the blinking caret is in its shown phase.</summary>
    public bool CaretVisible =>
        editing && (CaretBlinkRate <= 0 || ((Time.TimeAsDouble - blinkStart) % (2 * CaretBlinkRate)) < CaretBlinkRate);

    internal TextEditBuffer Buffer => buffer;

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        var changed = buffer.SetText(value);
        ShowText();
        if (changed && notify)
            OnValueChanged.Invoke(buffer.Text);
    }

    /// <summary>Gives this field the keyboard focus, with the caret at the end.</summary>
    public void Focus() => Host.Ui.Select(this);

    /// <summary>Ends the edit, if this field has the focus.</summary>
    public void Unfocus()
    {
        if (Owner.Host is { } host && ReferenceEquals(host.Ui.Selected, this))
            host.Ui.Select(null);
    }

    public void SelectAll()
    {
        buffer.SelectAll();
        RestartBlink();
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (TextComponent is { } label)
        {
            label.RichText = false;
            labelRestX = label.RectLayout.AnchoredPosition.X;
        }
        if (GetComponent<InputFieldCaret>() is null && TextComponent?.Owner.Parent?.GetComponent<InputFieldCaret>() is null)
        {
            var caret = (TextComponent?.Owner.Parent ?? Owner).AddComponent<InputFieldCaret>();
            caret.Field = this;
        }
        shownText = null;
        ShowText();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Unfocus();
    }

    protected internal override void OnCopiedFromTemplate(TemplateCopyMap map)
    {
        base.OnCopiedFromTemplate(map);
        editing = false;
    }

    public void OnSelect()
    {
        if (!IsInteractable)
        {
            Host.Ui.Select(null);
            return;
        }
        editing = true;
        buffer.MoveEnd(extend: false);
        RestartBlink();
    }

    public void OnDeselect()
    {
        if (!editing)
            return;
        editing = false;
        buffer.MoveTo(buffer.Caret, extend: false);
        OnEndEdit.Invoke(buffer.Text);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (editing)
            PlaceCaret(e.Position, extend: Input.ShiftHeld);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (editing)
            PlaceCaret(e.Position, extend: true);
    }

    public void OnDrag(PointerEvent e)
    {
        if (editing)
            PlaceCaret(e.Position, extend: true);
    }

    public void OnEndDrag(PointerEvent e)
    {
    }

    private void PlaceCaret(Vector2 canvasPoint, bool extend)
    {
        var index = TextComponent is { } label ? label.IndexAt(canvasPoint) : buffer.Text.Length;
        buffer.MoveTo(index, extend);
        RestartBlink();
    }

    private void RestartBlink() => blinkStart = Time.TimeAsDouble;

    protected internal override void Update()
    {
        base.Update();
        if (!editing)
            return;
        if (!IsInteractable)
        {
            Unfocus();
            return;
        }
        var input = Input;
        var caretBefore = buffer.Caret;
        var anchorBefore = buffer.Anchor;
        var changed = false;
        // Ctrl with Alt is AltGr on some keyboards: it types letters, it is not a shortcut.
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        var shortcut = input.ControlHeld && !alt;
        var editable = !ReadOnly;

        if (shortcut)
        {
            if (input.GetKeyDown(Key.A))
                buffer.SelectAll();
            if (input.GetKeyDown(Key.C) && buffer.HasSelection)
                ClipboardInUse.SetText(buffer.SelectedText);
            if (input.GetKeyDown(Key.X) && buffer.HasSelection)
            {
                ClipboardInUse.SetText(buffer.SelectedText);
                if (editable)
                    changed |= buffer.DeleteSelection();
            }
            if (input.GetKeyDown(Key.V) && editable && ClipboardInUse.GetText() is { Length: > 0 } pasted)
                changed |= buffer.Insert(pasted);
        }
        else if (editable && input.TypedText.Length > 0)
        {
            changed |= buffer.Insert(input.TypedText);
        }

        if (editable && input.GetKeyDown(Key.Backspace))
            changed |= buffer.Backspace();
        if (editable && input.GetKeyDown(Key.Delete))
            changed |= buffer.Delete();
        var shift = input.ShiftHeld;
        if (input.GetKeyDown(Key.Left))
            buffer.MoveLeft(shift, byWord: shortcut);
        if (input.GetKeyDown(Key.Right))
            buffer.MoveRight(shift, byWord: shortcut);
        if (input.GetKeyDown(Key.Home))
            buffer.MoveHome(shift);
        if (input.GetKeyDown(Key.End))
            buffer.MoveEnd(shift);

        if (changed)
        {
            ShowText();
            OnValueChanged.Invoke(buffer.Text);
        }
        if (changed || buffer.Caret != caretBefore || buffer.Anchor != anchorBefore)
            RestartBlink();
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
            Unfocus();
    }

    private IClipboard ClipboardInUse => Clipboard ?? Host.Platform.Clipboard;

    private void ShowText()
    {
        var text = buffer.Text;
        if (TextComponent is { } label && !ReferenceEquals(shownText, text))
        {
            label.Text = text;
            shownText = text;
        }
        if (Placeholder is { } placeholder)
            placeholder.Enabled = text.Length == 0;
    }

    protected internal override void LateUpdate() => KeepCaretInView();

    /// <summary>Slides a text longer than its area sideways so the caret stays inside the area.</summary>
    private void KeepCaretInView()
    {
        if (TextComponent is not { } label || label.Alignment != TextAlignment.Left)
            return;
        var area = (label.Owner.Parent?.GetComponent<UiRect>() ?? RectLayout).CanvasRect;
        var rect = label.RectLayout;
        // The anchored position counts in the parent's units; the shift is worked out in canvas units.
        var scale = label.Owner.Parent?.GetComponent<UiRect>()?.AccumulatedScale.X ?? 1f;
        if (scale <= 0)
            return;
        var shift = (rect.AnchoredPosition.X - labelRestX) * scale;
        if (!editing && shift == 0)
            return;
        var caretX = label.CaretRect(buffer.Caret).X;
        var endX = label.CaretRect(buffer.Text.Length).X;
        const float Margin = 2f;
        var newShift = shift;
        if (!editing)
            newShift = 0;
        else if (caretX > area.XMax - Margin)
            newShift -= caretX - (area.XMax - Margin);
        else if (caretX < area.X)
            newShift += area.X - caretX;
        // Never leave empty room at the right while text is hidden at the left.
        if (newShift < 0 && endX + (newShift - shift) < area.XMax - Margin)
            newShift = MathF.Min(0, newShift + ((area.XMax - Margin) - (endX + (newShift - shift))));
        newShift = MathF.Min(0, newShift);
        if (MathF.Abs(newShift - shift) > 0.01f)
            rect.AnchoredPosition = new Vector2(labelRestX + (newShift / scale), rect.AnchoredPosition.Y);
    }
}

using System.Text;
using Tessara.Engine.Core;

namespace Tessara.Engine.Ui.Controls;

/// <summary>What characters a text field accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, with one minus sign in front.</summary>
    IntegerNumber,

    /// <summary>The letters A to Z (either case) and digits.</summary>
    Alphanumeric,
}

/// <summary>
/// The text of a single-line field with its caret and selection: insertion that filters characters and keeps to
/// the character limit, deletion and caret moves. Indices count UTF-16 units; a surrogate pair moves and goes as one.
/// </summary>
public sealed class TextEditBuffer : ITemplateCopyable
{
    private readonly StringBuilder work = new();
    private string text = string.Empty;
    private int caret;
    private int anchor;
    private int characterLimit;

    public string Text => text;

    /// <summary>Where typing goes; the moving end of the selection.</summary>
    public int Caret => caret;

    /// <summary>The fixed end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor => anchor;

    public bool HasSelection => caret != anchor;

    public int SelectionStart => Math.Min(caret, anchor);

    public int SelectionEnd => Math.Max(caret, anchor);

    public string SelectedText => text[SelectionStart..SelectionEnd];

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set => characterLimit = Math.Max(0, value);
    }

    public InputContentType ContentType { get; set; }

    /// <summary>Replaces the whole text, keeping only what the content type and limit allow; the caret goes to the end.</summary>
    public bool SetText(string? value)
    {
        var old = text;
        text = string.Empty;
        caret = anchor = 0;
        Insert(value ?? string.Empty);
        caret = anchor = text.Length;
        return !string.Equals(old, text, StringComparison.Ordinal);
    }

    /// <summary>Types <paramref name="input"/> at the caret, replacing the selection. Returns whether the text changed.</summary>
    public bool Insert(ReadOnlySpan<char> input)
    {
        var start = SelectionStart;
        var end = SelectionEnd;
        work.Clear();
        work.Append(text, 0, start);
        work.Append(text, end, text.Length - end);
        var at = start;
        for (var i = 0; i < input.Length; i++)
        {
            var c = input[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]);
            var units = pair ? 2 : 1;
            if (Accepts(c, pair, at))
            {
                if (characterLimit > 0 && work.Length + units > characterLimit)
                    break;
                work.Insert(at, c);
                if (pair)
                    work.Insert(at + 1, input[i + 1]);
                at += units;
            }
            i += units - 1;
        }
        var changed = start != end || at != start;
        if (changed)
            text = work.ToString();
        caret = anchor = at;
        return changed;
    }

    private bool Accepts(char c, bool pair, int at)
    {
        if (char.IsSurrogate(c) && !pair)
            return false; // half a pair can never be shown
        if (!pair && char.IsControl(c))
            return false;
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                if (char.IsAsciiDigit(c))
                    return !(at == 0 && work.Length > 0 && work[0] == '-');
                return c == '-' && at == 0 && (work.Length == 0 || work[0] != '-');
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }

    /// <summary>Deletes the selection, or the character before the caret.</summary>
    public bool Backspace()
    {
        if (HasSelection)
            return DeleteSelection();
        if (caret == 0)
            return false;
        var from = StepBack(caret);
        text = text.Remove(from, caret - from);
        caret = anchor = from;
        return true;
    }

    /// <summary>Deletes the selection, or the character after the caret.</summary>
    public bool Delete()
    {
        if (HasSelection)
            return DeleteSelection();
        if (caret >= text.Length)
            return false;
        text = text.Remove(caret, StepForward(caret) - caret);
        return true;
    }

    public bool DeleteSelection()
    {
        if (!HasSelection)
            return false;
        var start = SelectionStart;
        text = text.Remove(start, SelectionEnd - start);
        caret = anchor = start;
        return true;
    }

    /// <summary>Moves the caret one character left; with <paramref name="extend"/> the selection grows instead of collapsing.</summary>
    public void MoveLeft(bool extend, bool byWord = false)
    {
        if (HasSelection && !extend)
        {
            caret = anchor = SelectionStart;
            return;
        }
        MoveTo(byWord ? WordStartBefore(caret) : StepBack(caret), extend);
    }

    public void MoveRight(bool extend, bool byWord = false)
    {
        if (HasSelection && !extend)
        {
            caret = anchor = SelectionEnd;
            return;
        }
        MoveTo(byWord ? WordEndAfter(caret) : StepForward(caret), extend);
    }

    public void MoveHome(bool extend) => MoveTo(0, extend);

    public void MoveEnd(bool extend) => MoveTo(text.Length, extend);

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
    }

    /// <summary>Puts the caret at <paramref name="index"/> (kept inside the text and off the middle of a pair).</summary>
    public void MoveTo(int index, bool extend)
    {
        index = Math.Clamp(index, 0, text.Length);
        if (index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]))
            index--;
        caret = index;
        if (!extend)
            anchor = index;
    }

    private int StepBack(int i)
    {
        if (i <= 0)
            return 0;
        return i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? i - 2 : i - 1;
    }

    private int StepForward(int i)
    {
        if (i >= text.Length)
            return text.Length;
        return i + 1 < text.Length && char.IsHighSurrogate(text[i]) && char.IsLowSurrogate(text[i + 1]) ? i + 2 : i + 1;
    }

    private int WordStartBefore(int i)
    {
        while (i > 0 && char.IsWhiteSpace(text[i - 1]))
            i--;
        while (i > 0 && !char.IsWhiteSpace(text[i - 1]))
            i--;
        return i;
    }

    private int WordEndAfter(int i)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i]))
            i++;
        while (i < text.Length && !char.IsWhiteSpace(text[i]))
            i++;
        return i;
    }

    object ITemplateCopyable.CopyForTemplate(TemplateCopyMap map) => new TextEditBuffer
    {
        text = text,
        caret = caret,
        anchor = anchor,
        characterLimit = characterLimit,
        ContentType = ContentType,
    };
}

using Tessara.Engine.Ui.Controls;

namespace Tessara.Engine.Tests.Ui.Controls;

public class TextEditBufferTests
{
    /// <summary>
    /// Runs a script of edits on a buffer. Steps: "t:abc" types, "B" backspace, "D" delete, "L"/"R" caret left
    /// and right, "l"/"r" the same extending the selection, "H"/"E" home and end, "A" select all,
    /// "@3" puts the caret at 3. The result shows the caret as "|" and a selection as "[...]".
    /// </summary>
    [Theory]
    [InlineData("", 0, InputContentType.Standard, "t:abc", "abc|")]
    [InlineData("abc", 0, InputContentType.Standard, "H B", "|abc")] // backspace at the start does nothing
    [InlineData("abc", 0, InputContentType.Standard, "E D", "abc|")] // delete at the end does nothing
    [InlineData("abc", 0, InputContentType.Standard, "L B", "a|c")]
    [InlineData("abc", 0, InputContentType.Standard, "H R D", "a|c")]
    [InlineData("abc", 0, InputContentType.Standard, "H t:x E t:y", "xabcy|")]
    [InlineData("abc", 0, InputContentType.Standard, "L L L L L t:<", "<|abc")] // the caret stops at the start
    [InlineData("hello", 0, InputContentType.Standard, "A t:x", "x|")] // typing replaces a selection
    [InlineData("hello", 0, InputContentType.Standard, "@1 r r r", "h[ell|]o")]
    [InlineData("hello", 0, InputContentType.Standard, "@4 l l B", "he|o")]
    [InlineData("hello", 0, InputContentType.Standard, "@1 r r L", "h|ello")] // left collapses to the start of a selection
    [InlineData("hello", 0, InputContentType.Standard, "A R", "hello|")]
    [InlineData("abc", 4, InputContentType.Standard, "t:defg", "abcd|")] // the limit cuts what is typed
    [InlineData("abcd", 4, InputContentType.Standard, "t:x", "abcd|")]
    [InlineData("abcd", 4, InputContentType.Standard, "@2 l t:xyz", "ax|cd")] // a replaced selection frees its room
    [InlineData("", 0, InputContentType.IntegerNumber, "t:-1a2.5", "-125|")]
    [InlineData("12", 0, InputContentType.IntegerNumber, "t:- H t:-", "-|12")] // a minus only in front, once
    [InlineData("-12", 0, InputContentType.IntegerNumber, "H t:9", "|-12")]
    [InlineData("", 0, InputContentType.Alphanumeric, "t:Ab1_ż-Z", "Ab1Z|")]
    [InlineData("", 0, InputContentType.Standard, "t:a\tb\nc", "abc|")] // control characters never go in
    [InlineData("a😀b", 0, InputContentType.Standard, "E L B", "a|b")] // a surrogate pair goes as one
    [InlineData("a😀b", 0, InputContentType.Standard, "H R D", "a|b")]
    [InlineData("ab", 3, InputContentType.Standard, "t:😀", "ab|")] // a pair that does not fit is left out whole
    public void Edits(string start, int limit, InputContentType type, string script, string expected)
    {
        var buffer = new TextEditBuffer { CharacterLimit = limit, ContentType = type };
        buffer.SetText(start);
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step[0])
            {
                case 't': buffer.Insert(step.AsSpan(2)); break;
                case 'B': buffer.Backspace(); break;
                case 'D': buffer.Delete(); break;
                case 'L': buffer.MoveLeft(extend: false); break;
                case 'R': buffer.MoveRight(extend: false); break;
                case 'l': buffer.MoveLeft(extend: true); break;
                case 'r': buffer.MoveRight(extend: true); break;
                case 'H': buffer.MoveHome(extend: false); break;
                case 'E': buffer.MoveEnd(extend: false); break;
                case 'A': buffer.SelectAll(); break;
                case '@': buffer.MoveTo(int.Parse(step.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture), extend: false); break;
                default: throw new ArgumentException(step);
            }
        }
        Assert.Equal(expected, Show(buffer));
    }

    private static string Show(TextEditBuffer b)
    {
        if (!b.HasSelection)
            return b.Text.Insert(b.Caret, "|");
        var s = b.Text.Insert(b.SelectionEnd, "]").Insert(b.SelectionStart, "[");
        var caretAt = b.Caret == b.SelectionStart ? b.SelectionStart + 1 : b.SelectionEnd + 1;
        return s.Insert(caretAt, "|");
    }

    [Fact]
    public void Setting_the_text_keeps_to_the_limit_and_type_and_reports_a_change()
    {
        var buffer = new TextEditBuffer { CharacterLimit = 3, ContentType = InputContentType.IntegerNumber };
        Assert.True(buffer.SetText("12a345"));
        Assert.Equal("123", buffer.Text);
        Assert.Equal(3, buffer.Caret);
        Assert.False(buffer.SetText("123"));
    }
}

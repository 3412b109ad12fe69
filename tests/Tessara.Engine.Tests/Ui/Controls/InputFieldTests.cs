/*
 * Exercises the text field end to end with simulated keys, typing, pointer presses and clipboard.
 * Build creates a canvas with the field under test, a second field and a button, and can record
 * the end-edit and change events in lists. Field looks a field up again by name, Chord sends Ctrl
 * combinations and Run plays a short script of editing steps. The tests then compare text, caret,
 * selection, focus and the recorded events, often to show that an event came exactly once.
 */
using System.Numerics;
using Tessara.Engine.Hosting;
using Tessara.Engine.Input;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Engine.Tests.Ui.Controls;

public class InputFieldTests
{
    /// <summary>
    /// Listeners are attached before setup runs, so a text assigned in setup can already be
    /// recorded as a change. The three controls sit at different heights, which lets a press reach
    /// each one.
    /// </summary>
    private static HeadlessHost Build(Action<InputField>? setup = null, List<string>? endEdits = null, List<string>? changes = null)
    {
        return UiScene.Build(canvas =>
        {
            var field = UiFactory.InputField(canvas, "Name", "Your name");
            field.RectLayout.Place(new Vector2(0.5f, 0.3f), new Vector2(800, 64));
            if (endEdits is not null)
                field.OnEndEdit.AddListener(endEdits.Add);
            if (changes is not null)
                field.OnValueChanged.AddListener(changes.Add);
            setup?.Invoke(field);
            var other = UiFactory.InputField(canvas, "Other");
            other.RectLayout.Place(new Vector2(0.5f, 0.6f), new Vector2(800, 64));
            UiFactory.Button(canvas, "Ok").RectLayout.Place(new Vector2(0.5f, 0.85f), new Vector2(300, 64));
        });
    }

    private static InputField Field(HeadlessHost host, string name = "Name") => host.Find<InputField>("Canvas/" + name);

    /// <summary>
    /// Control is held around a whole key press. Leaving it down would turn later keys into
    /// shortcuts.
    /// </summary>
    private static void Chord(HeadlessHost host, Key key)
    {
        host.Input.PressKey(Key.LeftControl);
        host.PressKey(key);
        host.Input.ReleaseKey(Key.LeftControl);
    }

    /// <summary>Steps of a script: "t:abc" types, "^a" is Ctrl+A, any other word a key (Backspace, Left, ...).</summary>
    private static void Run(HeadlessHost host, string script)
    {
        // Steps are split at spaces, so typed text cannot contain one. Plain key names must match
        // the case of the Key enum, while the letter after '^' may be lower case.
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("t:", StringComparison.Ordinal))
                host.Type(step[2..]);
            else if (step[0] == '^')
                Chord(host, Enum.Parse<Key>(step[1..], ignoreCase: true));
            else
                host.PressKey(Enum.Parse<Key>(step));
        }
    }

    /// <summary>
    /// The last number counts change events: one for each step that alters the text, however many
    /// characters it adds, and none for a step without effect. In the fourth row the caret goes
    /// from 3 to 1, Backspace leaves "bc", Right passes "b" and Delete removes "c", so two changes
    /// end in "b".
    /// </summary>
    [Theory]
    [InlineData("", 0, InputContentType.Standard, "", "t:Ala t:<b>", "Ala<b>", 2)]
    [InlineData("abc", 0, InputContentType.Standard, "", "Home Backspace Backspace", "abc", 0)]
    [InlineData("abc", 0, InputContentType.Standard, "", "End Delete", "abc", 0)]
    [InlineData("abc", 0, InputContentType.Standard, "", "Left Left Backspace Right Delete", "b", 2)]
    [InlineData("abc", 0, InputContentType.Standard, "", "Home Delete End t:d", "bcd", 2)]
    [InlineData("hello", 0, InputContentType.Standard, "", "^a t:x", "x", 1)]
    [InlineData("hello", 0, InputContentType.Standard, "", "^a Backspace", "", 1)]
    [InlineData("abc", 5, InputContentType.Standard, "", "t:defgh", "abcde", 1)]
    [InlineData("abc", 5, InputContentType.Standard, "xyz123", "^v", "abcxy", 1)]
    [InlineData("abc", 5, InputContentType.Standard, "xy\nz", "Home ^v", "xyabc", 1)] // the paste is cut, not the text
    [InlineData("", 0, InputContentType.IntegerNumber, "", "t:-1x2 t:-", "-12", 1)]
    [InlineData("", 0, InputContentType.IntegerNumber, "a7-b", "^v", "7", 1)]
    [InlineData("", 0, InputContentType.Alphanumeric, "", "t:Gracz_1!", "Gracz1", 1)]
    public void Editing(string start, int limit, InputContentType type, string clipboard, string script, string expected, int changeCount)
    {
        var changes = new List<string>();
        // Limit and content type are set first, so they are already in force when the starting
        // text is assigned.
        var host = Build(f =>
        {
            f.CharacterLimit = limit;
            f.ContentType = type;
            f.Text = start;
        }, changes: changes);
        host.Host.Platform.Clipboard.SetText(clipboard);
        // Drops events caused by the setup, so only the script's edits are counted.
        changes.Clear();

        // The centre of the wide field lies right of these short texts, so the caret starts at the
        // end. Scripts that begin with Backspace or Left depend on that.
        host.Press("Canvas/Name");
        Assert.True(Field(host).IsFocused);
        Run(host, script);

        Assert.Equal(expected, Field(host).Text);
        Assert.Equal(expected, host.LabelText("Canvas/Name"));
        Assert.Equal(changeCount, changes.Count);
        if (changeCount > 0)
            Assert.Equal(expected, changes[^1]);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    public void Enter_ends_the_edit_once(Key key)
    {
        var ends = new List<string>();
        var host = Build(endEdits: ends);
        host.Press("Canvas/Name");
        host.Type("Ola");
        host.PressKey(key);

        Assert.Equal(["Ola"], ends);
        Assert.False(Field(host).IsFocused);
        // Ending the edit must clear the UI's selection as well as the field's own focus.
        Assert.Null(host.Host.Ui.Selected);

        // No longer focused: typing goes nowhere, and a press elsewhere ends nothing more.
        host.Type("x");
        host.Press("Canvas/Ok");
        Assert.Equal("Ola", Field(host).Text);
        Assert.Equal(["Ola"], ends);
    }

    [Theory]
    [InlineData("Canvas/Ok")]
    [InlineData("Canvas/Other")]
    [InlineData("")] // empty canvas
    public void A_press_elsewhere_ends_the_edit_once(string elsewhere)
    {
        var ends = new List<string>();
        var host = Build(endEdits: ends);
        host.Press("Canvas/Name");
        host.Type("Ola");
        host.Press("Canvas/Name"); // pressing the field again keeps the edit going
        Assert.Empty(ends);

        if (elsewhere.Length == 0)
            host.ClickAt(new Vector2(20, 20));
        else
            host.Press(elsewhere);
        // The extra steps give a second, unwanted end event time to show up.
        host.Step(3);

        Assert.Equal(["Ola"], ends);
        Assert.False(Field(host).IsFocused);
    }

    [Fact]
    public void Losing_the_focus_by_being_disabled_ends_the_edit_once()
    {
        var ends = new List<string>();
        var host = Build(endEdits: ends);
        host.Press("Canvas/Name");
        host.Type("Ola");

        // Deactivating the object involves no press or key, so the edit has to end through the
        // loss of focus alone.
        Field(host).Owner.SetActive(false);
        host.Step(2);

        Assert.Equal(["Ola"], ends);
        Assert.Null(host.Host.Ui.Selected);
    }

    [Fact]
    public void The_press_position_places_the_caret_and_shift_press_selects()
    {
        var host = Build(f => f.Text = "abcdef");
        var label = Field(host).TextComponent!;
        host.Press("Canvas/Name");
        // The press lands right of the text, which puts the caret after its sixth character.
        Assert.Equal(6, Field(host).CaretPosition);

        // Caret rectangles are in canvas units, while the pointer needs screen positions. The
        // extra unit moves the point just past the middle between two carets.
        Vector2 Between(int i) => host.Host.Ui.CanvasToScreen(new Vector2((label.CaretRect(i).X + label.CaretRect(i + 1).X) / 2f + 1, label.CaretRect(i).Center.Y));
        // Just right of the middle of "c" lands after it.
        host.ClickAt(Between(2));
        // The expected index comes from the label's own hit test, converted back from the screen.
        // Rounding could tip it either way, so the next check allows both neighbours.
        Assert.Equal(label.IndexAt(host.Host.Ui.ScreenToCanvas(Between(2))), Field(host).CaretPosition);
        Assert.InRange(Field(host).CaretPosition, 2, 3);
        var caret = Field(host).CaretPosition;

        host.Input.PressKey(Key.LeftShift);
        host.ClickAt(Between(4));
        host.Input.ReleaseKey(Key.LeftShift);
        Assert.True(Field(host).HasSelection);
        // A press with Shift moves only the caret. The anchor stays where the caret was.
        Assert.Equal(caret, Field(host).SelectionAnchor);

        // The selection may run in either direction, so its ends are ordered before the expected
        // text is built.
        var (from, to) = (Math.Min(caret, Field(host).CaretPosition), Math.Max(caret, Field(host).CaretPosition));
        host.Type("X");
        Assert.Equal(string.Concat("abcdef".AsSpan(0, from), "X", "abcdef".AsSpan(to)), Field(host).Text);
    }

    [Fact]
    public void Copy_and_cut_go_to_the_clipboard_and_paste_into_another_field()
    {
        var host = Build(f => f.Text = "hello world");
        host.Press("Canvas/Name");
        host.Input.PressKey(Key.LeftShift);
        host.Input.PressKey(Key.LeftControl);
        host.PressKey(Key.Left); // select the last word
        host.Input.ReleaseKey(Key.LeftControl);
        host.Input.ReleaseKey(Key.LeftShift);
        Assert.Equal("world", Field(host).SelectedText);
        Chord(host, Key.C);
        Assert.Equal("world", host.Host.Platform.Clipboard.GetText());
        Assert.Equal("hello world", Field(host).Text);

        // The selection has to survive the copy, because the cut relies on it.
        Chord(host, Key.X);
        Assert.Equal("hello ", Field(host).Text);

        // The clipboard outlives the first field's edit, and the second paste goes after the first
        // because the caret moves to the end of what was pasted.
        host.Press("Canvas/Other");
        Chord(host, Key.V);
        Chord(host, Key.V);
        Assert.Equal("worldworld", Field(host, "Other").Text);
    }

    [Fact]
    public void A_held_key_repeats()
    {
        var host = Build(f => f.Text = "abcdef");
        host.Press("Canvas/Name");
        // The initial press removes one character and the three repeats one each, so two of the
        // six remain.
        host.Input.PressKey(Key.Backspace);
        host.Step();
        for (var i = 0; i < 3; i++)
        {
            host.Input.RepeatKey(Key.Backspace);
            host.Step();
        }
        host.Input.ReleaseKey(Key.Backspace);
        host.Step();
        Assert.Equal("ab", Field(host).Text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_a_read_only_one_takes_no_edits()
    {
        var ends = new List<string>();
        var host = Build(f =>
        {
            f.Text = "fixed";
            f.Interactable = false;
        }, endEdits: ends);
        // The field ignores this press, so no edit starts and no end event may be recorded for it.
        host.Press("Canvas/Name");
        host.Type("x");
        Assert.False(Field(host).IsFocused);
        Assert.Equal("fixed", Field(host).Text);

        Field(host).Interactable = true;
        Field(host).ReadOnly = true;
        host.Press("Canvas/Name");
        host.Type("x");
        host.PressKey(Key.Backspace);
        Chord(host, Key.A);
        // Cutting from a read-only field acts as a copy: the text stays and the clipboard receives
        // "fixed". The paste that follows is ignored.
        Chord(host, Key.X);
        Chord(host, Key.V);
        Assert.Equal("fixed", Field(host).Text);
        Assert.Equal("fixed", host.Host.Platform.Clipboard.GetText());

        // Losing the interactable flag while editing ends the edit.
        Field(host).Interactable = false;
        // The field notices the lost flag during a step, not at the assignment.
        host.Step();
        Assert.False(Field(host).IsFocused);
        Assert.Equal(["fixed"], ends);
    }

    [Fact]
    public void The_placeholder_shows_while_the_text_is_empty()
    {
        var host = Build();
        var field = Field(host);
        Assert.True(field.Placeholder!.Enabled);

        host.Press("Canvas/Name");
        host.Type("a");
        // Focus alone does not decide this; the placeholder depends on whether there is text,
        // whether typed or assigned from code.
        Assert.False(field.Placeholder.Enabled);
        host.PressKey(Key.Backspace);
        Assert.True(field.Placeholder.Enabled);
        field.Text = "set";
        Assert.False(field.Placeholder.Enabled);
    }

    [Fact]
    public void The_caret_blinks_every_half_second_and_shows_again_after_typing()
    {
        var host = Build();
        var field = Field(host);
        Assert.False(field.CaretVisible);
        host.Press("Canvas/Name");
        Assert.True(field.CaretVisible);

        // The first wait goes 0.05 past the half second. The following checks then fall at 1.05
        // and 1.55 seconds, clear of the moments when the caret toggles.
        host.StepSeconds(0.55f);
        Assert.False(field.CaretVisible);
        host.StepSeconds(0.5f);
        Assert.True(field.CaretVisible);
        host.StepSeconds(0.5f);
        Assert.False(field.CaretVisible);

        // Typed while the caret is hidden, so it becomes visible only if typing restarts the
        // blink.
        host.Type("a");
        Assert.True(field.CaretVisible);
    }

    [Fact]
    public void A_text_longer_than_the_field_slides_so_the_caret_stays_in_view()
    {
        var host = Build(f => f.RectLayout.SizeDelta = new Vector2(300, 64));
        var field = Field(host);
        var label = field.TextComponent!;
        // The visible window of the text in canvas units. The label slides inside it, so the
        // rectangle can be read once.
        var area = host.Find<UiRect>("Canvas/Name/Text Area").CanvasRect;
        host.Press("Canvas/Name");

        host.Type(new string('w', 40));
        Assert.InRange(label.CaretRect(field.CaretPosition).X, area.X, area.XMax);
        // The start of the text has moved out on the left, which shows that the label slid rather
        // than the caret being clamped.
        Assert.True(label.CaretRect(0).X < area.X);

        host.PressKey(Key.Home);
        Assert.Equal(area.X, label.CaretRect(0).X, 2);

        // Slides the text away again first. Without it the label would already be at the start and
        // the check after Enter would prove nothing.
        host.PressKey(Key.End);
        host.PressKey(Key.Enter);
        Assert.Equal(area.X, label.CaretRect(0).X, 2); // back at the start when the edit ends
    }
}

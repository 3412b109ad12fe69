/*
 * Fills gallery cards with working controls. Each public method receives a card's body, creates
 * controls under it through UiFactory, places them by anchors, and connects listeners that write
 * the result into a label nearby. The class keeps no state of its own: what changes lives in the
 * controls and in variables the listeners capture. Rows are given as an anchor height of 0, 0.5 or
 * 1, and Caption follows the same scheme, so a control and its caption line up when they use the
 * same row.
 */
using System.Globalization;
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Desktop.Gallery;

/// <summary>The cards of the gallery that show interactive controls, built with the engine's control factory.</summary>
internal static class GalleryControls
{
    /// <summary>
    /// Buttons and captions share this height, which keeps a caption's text level with the button
    /// beside it.
    /// </summary>
    private const float RowHeight = 56f;
    private const float CaptionSize = 26f;

    public static void ButtonsAndToggle(Scene scene, SceneObject body)
    {
        // The scene is not needed; the discard marks that as intended. The public methods here all
        // take the same two parameters.
        _ = scene;
        var press = UiFactory.Button(body, "Press Me", "Press me", new Vector2(240, RowHeight), 28);
        press.RectLayout.Place(new Vector2(0, 0), new Vector2(240, RowHeight));
        // The caption starts at 260, which leaves 20 units after the 240 wide button.
        var count = Caption(body, "Press Count", "Pressed 0 times", 260, 0);
        // The listener captures this variable, so the count lasts as long as the button and starts
        // from zero for each card built.
        var presses = 0;
        press.OnClick.AddListener(() =>
        {
            presses++;
            count.Text = presses == 1 ? "Pressed once" : $"Pressed {presses} times";
        });

        var disabled = UiFactory.Button(body, "Disabled", "Disabled", new Vector2(240, RowHeight), 28);
        disabled.RectLayout.Place(new Vector2(0, 0.5f), new Vector2(240, RowHeight));
        disabled.Interactable = false;
        var note = Caption(body, "Disabled Note", "Not interactable", 260, 0.5f);
        note.Color = Palette.MutedText;

        var toggle = UiFactory.Toggle(body, "Sound", "Sound on", isOn: true, width: 240);
        toggle.RectLayout.Place(new Vector2(0, 1), new Vector2(240, UiTheme.ToggleSize), new Vector2(0, -4));
        // The caption is looked up among the toggle's children, and its size is left alone if
        // there is none.
        if (toggle.GetComponentInChildren<Label>() is { } toggleCaption)
            toggleCaption.FontSize = 28;
        // The listener below only reacts to changes, so this first text has to agree with isOn:
        // true above.
        var state = Caption(body, "Sound State", "On", 260, 1);
        state.RectLayout.AnchoredPosition = new Vector2(260, 0);
        state.Color = Palette.MutedText;
        toggle.OnValueChanged.AddListener(on => state.Text = on ? "On" : "Off");
    }

    public static void SliderAndField(Scene scene, SceneObject body)
    {
        _ = scene;
        var volume = Caption(body, "Volume", "Volume", 0, 0);
        volume.RectLayout.SizeDelta = new Vector2(120, RowHeight);
        // This text stands until the slider first moves, so it has to match the starting value 0.5
        // in the format the listener uses.
        var value = UiFactory.Label(body, "Volume Value", "0.50", CaptionSize, TextAlignment.Right);
        value.RectLayout.Place(new Vector2(1, 0), new Vector2(80, RowHeight));
        var slider = UiFactory.Slider(body, "Volume Slider", 0f, 1f, 0.5f);
        slider.RectLayout.AnchorMin = new Vector2(0, 0);
        slider.RectLayout.AnchorMax = new Vector2(1, 0);
        slider.RectLayout.Pivot = new Vector2(0, 0);
        // With anchors at both sides, the width is the body's width plus this negative amount: 130
        // is kept free on the left for the caption and 100 on the right for the 80 wide value and
        // a gap of 20. In a body 600 wide the slider is 370 wide and runs from 130 to 500.
        slider.RectLayout.SizeDelta = new Vector2(-(130 + 100), UiTheme.SliderHeight);
        // Half of the height left over in the row centres the slider beside its caption and value.
        slider.RectLayout.AnchoredPosition = new Vector2(130, (RowHeight - UiTheme.SliderHeight) / 2f);
        // The invariant culture keeps the decimal point, as in "0.50", on systems that write a
        // comma.
        slider.OnValueChanged.AddListener(v => value.Text = v.ToString("0.00", CultureInfo.InvariantCulture));

        var field = UiFactory.InputField(body, "Name", "Type your name…", null, 28);
        field.RectLayout.AnchorMin = new Vector2(0, 0.5f);
        field.RectLayout.AnchorMax = new Vector2(1, 0.5f);
        field.RectLayout.Pivot = new Vector2(0.5f, 0.5f);
        // The anchors already span the body, so a width of 0 here means exactly as wide as the
        // body.
        field.RectLayout.SizeDelta = new Vector2(0, 60);
        field.RectLayout.AnchoredPosition = Vector2.Zero;
        field.CharacterLimit = 24;

        var echo = Caption(body, "Echo", "Press Enter to finish typing.", 0, 1);
        echo.Color = Palette.MutedText;
        echo.RectLayout.AnchorMax = new Vector2(1, 1);
        echo.RectLayout.SizeDelta = new Vector2(0, RowHeight);
        // The echo changes when editing ends, not with each key, and an empty field gets its own
        // sentence so that no greeting appears without a name.
        field.OnEndEdit.AddListener(text => echo.Text = text.Length == 0 ? "The field is empty." : $"Hello, {text}!");
    }

    public static void ScrollView(Scene scene, SceneObject body)
    {
        _ = scene;
        var scroll = UiFactory.ScrollView(body, "Scroll View");
        scroll.RectLayout.Stretch();
        var panel = scroll.GetComponent<Image>();
        if (panel is not null)
            panel.Color = Palette.Field;
        // The label goes under the scroll view's content, not under the view itself, so that it
        // moves when the content is scrolled.
        var label = UiFactory.Label(scroll.Content!.Owner, "Text", GallerySamples.LongText, 24, TextAlignment.Left);
        // Wrapping makes the text's height depend on its width, so the content's height cannot be
        // a constant; the fitter added below is given this label for that reason.
        label.WordWrap = true;
        label.VerticalAlignment = VerticalAlignment.Top;
        label.Color = Palette.Text;
        label.RectLayout.Stretch(12, 10, 12, 10);
        var fitter = scroll.Content.Owner.AddComponent<Tessara.Game.Scenes.Menu.ScrollTextFitter>();
        fitter.Label = label;
        // This equals the two insets of 10 passed to Stretch, so a change to one calls for a
        // change to the other.
        fitter.Padding = 20;
    }

    /// <summary>A small button inside an opacity sample: it fades with its group and still works.</summary>
    public static void OpacityButton(Scene scene, SceneObject box)
    {
        _ = scene;
        var button = UiFactory.Button(box, "Button", "Button", new Vector2(170, 52), 26);
        // The anchor puts the button at the middle of the box's bottom edge, and the last argument
        // shifts it by 16 units from there.
        button.RectLayout.Place(new Vector2(0.5f, 1), new Vector2(170, 52), new Vector2(0, -16));
    }

    /// <summary>A caption at the left edge of the body plus <paramref name="x"/>, at a row given as 0 (top), 0.5 or 1 (bottom).</summary>
    private static Label Caption(SceneObject body, string name, string text, float x, float row)
    {
        var label = UiFactory.Label(body, name, text, CaptionSize, TextAlignment.Left);
        label.RectLayout.AnchorMin = new Vector2(0, row);
        label.RectLayout.AnchorMax = new Vector2(1, row);
        // Using the row as the pivot too keeps the caption inside the body: at 0 it hangs from the
        // top edge, at 0.5 it is centred, and at 1 it stands on the bottom edge.
        label.RectLayout.Pivot = new Vector2(0, row);
        // The anchors span the body, so taking x off the width and moving right by x ends the
        // label at the body's right edge: with a body of 600 and x = 260 it is 340 wide, from 260
        // to 600.
        label.RectLayout.SizeDelta = new Vector2(-x, RowHeight);
        label.RectLayout.AnchoredPosition = new Vector2(x, 0);
        return label;
    }
}

using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;

namespace Tessara.Engine.Ui.Controls;

/// <summary>
/// Builds the common controls as object trees with the default look of <see cref="UiTheme"/>, so a scene builder
/// makes each in one line. Every control is centred in its parent at a readable size; move it with its
/// <see cref="UiRect"/> (for example <c>UiFactory.Button(panel, "Ok", "OK").RectLayout.Place(...)</c>).
/// </summary>
public static class UiFactory
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A top-level object with a <see cref="Canvas"/> that covers the screen.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<UiRect>().Stretch();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty UI object that fills its parent (a container for layout).</summary>
    public static UiRect Rect(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        return obj.AddComponent<UiRect>().Stretch();
    }

    /// <summary>A plain filled rectangle.</summary>
    public static Image Image(SceneObject parent, string name, Color color, Vector2 size)
    {
        var rect = Rect(parent, name).Place(Center, size);
        var image = rect.Owner.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A rounded background panel.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2? size = null, Color? color = null)
    {
        var image = Image(parent, name, color ?? UiTheme.Panel, size ?? new Vector2(960, 640));
        image.CornerRadius = UiTheme.CornerRadius * 1.5f;
        return image;
    }

    /// <summary>A text; by default it fills its parent, centred, without wrapping.</summary>
    public static Label Label(SceneObject parent, string name, string text, float fontSize = UiTheme.FontSize, TextAlignment alignment = TextAlignment.Center)
    {
        var rect = Rect(parent, name);
        var label = rect.Owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = UiTheme.Text;
        label.Alignment = alignment;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred caption in a child "Label".</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2? size = null, float fontSize = UiTheme.FontSize)
    {
        var button = Button(parent, name, size);
        var label = Label(button.Owner, "Label", caption, fontSize);
        label.RectLayout.Stretch(12, 4, 12, 4);
        label.BestFit = true;
        label.MinFontSize = fontSize * 0.6f;
        return button;
    }

    /// <summary>A toggle box with a caption in a child "Label" to its right; a press on the caption flips it too.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string caption, bool isOn = false, ToggleGroup? group = null, float width = 400f)
    {
        var row = Image(parent, name, Color.Clear, new Vector2(width, UiTheme.ToggleSize));
        var (box, mark) = ToggleBox(row.Owner, "Box", new Vector2(UiTheme.ToggleSize, UiTheme.ToggleSize));
        box.RectLayout.Place(new Vector2(0, 0.5f), new Vector2(UiTheme.ToggleSize, UiTheme.ToggleSize));
        box.RaycastTarget = false;
        var label = Label(row.Owner, "Label", caption, UiTheme.FontSize, TextAlignment.Left);
        label.RectLayout.Stretch(UiTheme.ToggleSize + 16, 0, 0, 0);
        return AddToggle(row.Owner, box, mark, isOn, group);
    }

    /// <summary>A rounded button without a caption (for an icon, say).</summary>
    public static Button Button(SceneObject parent, string name, Vector2? size = null)
    {
        var image = Image(parent, name, UiTheme.Accent, size ?? new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight));
        image.CornerRadius = UiTheme.CornerRadius;
        var button = image.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        UiTheme.ApplyAccent(button);
        return button;
    }

    /// <summary>A box that shows a checkmark while on; with a <paramref name="group"/> it acts as a radio button.</summary>
    public static Toggle Toggle(SceneObject parent, string name, bool isOn = false, ToggleGroup? group = null, Vector2? size = null)
    {
        var (box, mark) = ToggleBox(parent, name, size ?? new Vector2(UiTheme.ToggleSize, UiTheme.ToggleSize));
        return AddToggle(box.Owner, box, mark, isOn, group);
    }

    private static (Image Box, Image Mark) ToggleBox(SceneObject parent, string name, Vector2 size)
    {
        var box = Image(parent, name, UiTheme.Field, size);
        box.CornerRadius = UiTheme.CornerRadius * 0.6f;
        var mark = Image(box.Owner, "Checkmark", UiTheme.Accent, Vector2.Zero);
        mark.RectLayout.Stretch(10, 10, 10, 10);
        mark.CornerRadius = UiTheme.CornerRadius * 0.35f;
        mark.RaycastTarget = false;
        return (box, mark);
    }

    private static Toggle AddToggle(SceneObject owner, Image box, Image mark, bool isOn, ToggleGroup? group)
    {
        var toggle = owner.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = mark;
        UiTheme.ApplyField(toggle);
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider with a track, a fill up to the value and a round handle.</summary>
    public static Slider Slider(SceneObject parent, string name, float min = 0f, float max = 1f, float value = 0f, Vector2? size = null)
    {
        var root = Image(parent, name, Color.Clear, size ?? new Vector2(480, UiTheme.SliderHeight));
        var trackHeight = 12f;
        var handleSize = UiTheme.SliderHeight - 4f;

        var background = Image(root.Owner, "Background", UiTheme.Track, Vector2.Zero);
        background.RectLayout.AnchorMin = new Vector2(0, 0.5f);
        background.RectLayout.AnchorMax = new Vector2(1, 0.5f);
        background.RectLayout.SizeDelta = new Vector2(0, trackHeight);
        background.CornerRadius = trackHeight / 2f;
        background.RaycastTarget = false;

        var fillArea = Rect(root.Owner, "Fill Area");
        fillArea.AnchorMin = new Vector2(0, 0.5f);
        fillArea.AnchorMax = new Vector2(1, 0.5f);
        fillArea.SizeDelta = new Vector2(0, trackHeight);
        var fill = Image(fillArea.Owner, "Fill", UiTheme.Accent, Vector2.Zero);
        fill.CornerRadius = trackHeight / 2f;
        fill.RaycastTarget = false;

        // The handle's centre travels between half a handle from either end, so it never leaves the track.
        var handleArea = Rect(root.Owner, "Handle Slide Area").Stretch(handleSize / 2f, 0, handleSize / 2f, 0);
        var handle = Image(handleArea.Owner, "Handle", UiTheme.Handle, Vector2.Zero);
        handle.RectLayout.SizeDelta = new Vector2(handleSize, handleSize - UiTheme.SliderHeight);
        handle.CornerRadius = handleSize / 2f;
        handle.RaycastTarget = false;

        var slider = root.Owner.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.NormalColor = UiTheme.Handle;
        slider.HighlightedColor = UiTheme.HandleHighlighted;
        slider.PressedColor = UiTheme.HandlePressed;
        slider.DisabledColor = UiTheme.Disabled;
        slider.FillRect = fill.RectLayout;
        slider.HandleRect = handle.RectLayout;
        slider.TrackRect = handleArea;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// A scrolling panel: a clipping "Viewport" holding a "Content" whose height is set by the caller (or fitted to
    /// its children with <paramref name="fitContent"/>), and a thin scrollbar on the right.
    /// </summary>
    public static ScrollRect ScrollView(SceneObject parent, string name, Vector2? size = null, float contentHeight = 0f, bool fitContent = false)
    {
        var root = Panel(parent, name, size ?? new Vector2(800, 600));
        var viewport = Rect(root.Owner, "Viewport").Stretch(8, 8, 8 + UiTheme.ScrollbarWidth + 4, 8);
        viewport.Owner.AddComponent<RectMask>();
        var content = Rect(viewport.Owner, "Content");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(0, contentHeight);

        var track = Rect(root.Owner, "Scrollbar");
        track.AnchorMin = new Vector2(1, 0);
        track.AnchorMax = new Vector2(1, 1);
        track.Pivot = new Vector2(1, 0.5f);
        track.SizeDelta = new Vector2(UiTheme.ScrollbarWidth, -16);
        track.AnchoredPosition = new Vector2(-8, 0);
        var handle = Image(track.Owner, "Handle", UiTheme.Scrollbar, Vector2.Zero);
        handle.RectLayout.Stretch();
        handle.CornerRadius = UiTheme.ScrollbarWidth / 2f;
        handle.RaycastTarget = false;

        var scroll = root.Owner.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.VerticalScrollbar = handle.RectLayout;
        scroll.FitContentToChildren = fitContent;
        return scroll;
    }

    /// <summary>
    /// A text field: a rounded box with a clipping "Text Area" that holds the "Text" and the "Placeholder" (shown
    /// while the text is empty).
    /// </summary>
    public static InputField InputField(SceneObject parent, string name, string placeholder = "", Vector2? size = null, float fontSize = UiTheme.FontSize)
    {
        var box = Image(parent, name, UiTheme.Field, size ?? new Vector2(560, UiTheme.InputHeight));
        box.CornerRadius = UiTheme.CornerRadius;
        var area = Rect(box.Owner, "Text Area").Stretch(18, 6, 18, 6);
        area.Owner.AddComponent<RectMask>();
        var caret = area.Owner.AddComponent<InputFieldCaret>();

        // The text comes first, so the field's first label is the one that holds what was typed.
        var text = Label(area.Owner, "Text", string.Empty, fontSize, TextAlignment.Left);
        text.RichText = false;
        var hint = Label(area.Owner, "Placeholder", placeholder, fontSize, TextAlignment.Left);
        hint.Italic = true;
        hint.Color = UiTheme.Placeholder;

        var field = box.Owner.AddComponent<InputField>();
        field.TargetGraphic = box;
        UiTheme.ApplyField(field);
        field.TextComponent = text;
        field.Placeholder = hint;
        caret.Field = field;
        return field;
    }
}

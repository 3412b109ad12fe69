/*
 * Creates the basic interface pieces the scenes are made of: nodes, panels, pictures, labels and
 * buttons. Everything starts from Node, which attaches a new object to its parent and gives it a
 * UiRect; the other builders add a graphic and set its defaults. Most results come back unplaced,
 * so the caller follows with At, Centered or another layout call. Builders taking a STRINGID
 * create the plain version first and then add a LanguageChangerComponent. No state is kept between
 * calls.
 */
using System.Numerics;
using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Game.Scenes;

/// <summary>Building blocks for the scenes' interface, in canvas units of the 1920x1080 reference.</summary>
public static class SceneUi
{
    /// <summary>Puts a rectangle at (x, y) from its parent's top-left corner with the given size.</summary>
    public static UiRect At(this UiRect rect, float x, float y, float width, float height) =>
        rect.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y), Vector2.Zero);

    /// <summary>Centres a rectangle on a point given as fractions of its parent, moved by an offset.</summary>
    public static UiRect Centered(this UiRect rect, float width, float height, float u = 0.5f, float v = 0.5f, float dx = 0f, float dy = 0f) =>
        rect.Place(new Vector2(u, v), new Vector2(width, height), new Vector2(dx, dy), new Vector2(0.5f, 0.5f));

    /// <summary>An empty UI object under <paramref name="parent"/>.</summary>
    public static UiRect Node(SceneObject parent, string name)
    {
        // Sets no size or position, unlike PanelParts.Node, which places its object at 100 by 100.
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        return obj.AddComponent<UiRect>();
    }

    /// <summary>
    /// Leaves RaycastTarget as the Image has it, unlike Picture and Text, so a purely decorative
    /// panel needs it switched off by the caller.
    /// </summary>
    public static Image Panel(SceneObject parent, string name, Color? color = null, float corner = 28f)
    {
        var image = Node(parent, name).Owner.AddComponent<Image>();
        image.Color = color ?? ScenePalette.Panel;
        image.CornerRadius = corner;
        return image;
    }

    /// <summary>
    /// The texture may be null for a picture that is filled in later. Presses are ignored, so an
    /// icon on a button does not block it; a picture meant to be pressed must turn RaycastTarget
    /// back on.
    /// </summary>
    public static Image Picture(SceneObject parent, string name, Texture? texture, Color? tint = null)
    {
        var image = Node(parent, name).Owner.AddComponent<Image>();
        image.Texture = texture;
        image.PreserveAspect = true;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label that shrinks its text to fit its box.</summary>
    public static Label Text(SceneObject parent, string name, string text, float size, Color? color = null, bool bold = false,
        TextAlignment alignment = TextAlignment.Center, bool wrap = false)
    {
        var label = Node(parent, name).Owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color ?? ScenePalette.Text;
        label.Alignment = alignment;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.WordWrap = wrap;
        label.BestFit = true;
        // The text may shrink to 45% of its size but not below 12: size 40 gives 18, while size 20
        // would give 9 and is held at 12. PanelParts.Text replaces this with its own limit.
        label.MinFontSize = MathF.Max(12f, size * 0.45f);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label that shows the text of <paramref name="id"/> in the language in force, and follows language changes.</summary>
    public static Label Text(SceneObject parent, string name, STRINGID id, float size, Color? color = null, bool bold = false,
        TextAlignment alignment = TextAlignment.Center, bool wrap = false)
    {
        // FORCE_TEXT is not looked up; the label starts empty and its text is set later. It still
        // gets the component, which carries the id.
        var label = Text(parent, name, id == STRINGID.FORCE_TEXT ? string.Empty : LanguageChanger.TextRequest(id), size, color, bold, alignment, wrap);
        label.Owner.AddComponent(new LanguageChangerComponent { StringId = id });
        return label;
    }

    /// <summary>A button whose caption follows the language.</summary>
    public static Button Button(SceneObject parent, string name, STRINGID caption, ButtonLook look = ButtonLook.Primary,
        float fontSize = 40f, Texture? icon = null)
    {
        // The looked-up string selects the overload with a plain caption, which builds the whole
        // button.
        var button = Button(parent, name, LanguageChanger.TextRequest(caption), look, fontSize, icon);
        // Relies on that overload naming its caption child "Label"; if the name changed there,
        // Find would have nothing to return and this line would fail.
        button.Owner.Find("Label")!.AddComponent(new LanguageChangerComponent { StringId = caption });
        return button;
    }

    /// <summary>
    /// Selects the colour set PlainButton applies. Captioned buttons are Primary unless told
    /// otherwise, icon buttons Secondary.
    /// </summary>
    public enum ButtonLook
    {
        Primary,
        Secondary,
        Danger,
    }

    /// <summary>A rounded button with its caption in a child "Label" (and, when given, an icon at its left in "Icon").</summary>
    public static Button Button(SceneObject parent, string name, string caption, ButtonLook look = ButtonLook.Primary,
        float fontSize = 40f, Texture? icon = null)
    {
        var button = PlainButton(parent, name, look);
        var label = Text(button.Owner, "Label", caption, fontSize, bold: true);
        if (icon is not null)
        {
            var picture = Picture(button.Owner, "Icon", icon);
            // The icon's side follows the font: at size 40 it is 44 units, set 22 from the left
            // edge and centred vertically.
            picture.RectLayout.Place(new Vector2(0f, 0.5f), new Vector2(fontSize * 1.1f, fontSize * 1.1f), new Vector2(22f, 0f), new Vector2(0f, 0.5f));
            // Starts the caption after the icon and a gap of 10, at 22 + 44 + 10 = 76 for font
            // size 40, so the two cannot overlap.
            label.RectLayout.Stretch(22f + (fontSize * 1.1f) + 10f, 6f, 18f, 6f);
        }
        else
        {
            label.RectLayout.Stretch(18f, 6f, 18f, 6f);
        }
        return button;
    }

    /// <summary>A square button that shows only an icon.</summary>
    public static Button IconButton(SceneObject parent, string name, Texture icon, ButtonLook look = ButtonLook.Secondary, float iconShare = 0.56f)
    {
        var button = PlainButton(parent, name, look);
        var picture = Picture(button.Owner, "Icon", icon);
        // One number sets both axes. With the default share of 0.56 the anchors are 0.22 and 0.78,
        // and the zero SizeDelta makes the icon fill exactly that area, so it grows and shrinks
        // with the button.
        picture.RectLayout.AnchorMin = new Vector2(0.5f - (iconShare / 2f));
        picture.RectLayout.AnchorMax = new Vector2(0.5f + (iconShare / 2f));
        picture.RectLayout.SizeDelta = Vector2.Zero;
        return button;
    }

    /// <summary>
    /// Common base of the captioned and icon buttons: a rounded image that is also the button's
    /// target graphic, with no content yet.
    /// </summary>
    private static Button PlainButton(SceneObject parent, string name, ButtonLook look)
    {
        var image = Node(parent, name).Owner.AddComponent<Image>();
        image.CornerRadius = 18f;
        var button = image.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        switch (look)
        {
            case ButtonLook.Primary:
                UiTheme.ApplyAccent(button);
                break;
            case ButtonLook.Danger:
                button.NormalColor = ScenePalette.Danger;
                button.HighlightedColor = ScenePalette.DangerHighlighted;
                button.PressedColor = ScenePalette.DangerPressed;
                button.DisabledColor = UiTheme.Disabled;
                break;
            // Covers Secondary and also any value outside the enum, so a new look without its own
            // case gets these colours.
            default:
                button.NormalColor = ScenePalette.Secondary;
                button.HighlightedColor = ScenePalette.SecondaryHighlighted;
                button.PressedColor = ScenePalette.SecondaryPressed;
                button.DisabledColor = UiTheme.Disabled;
                break;
        }
        // Must follow the switch, which decides NormalColor; the image then shows its resting
        // colour from the start.
        image.Color = button.NormalColor;
        return button;
    }
}

using System.Numerics;
using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Game.Profile.Card;

/// <summary>Building blocks of the profile card and the shop, in canvas units of the 1920x1080 reference.</summary>
public static class PanelParts
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>An empty UI object under <paramref name="parent"/>, centred at a readable size until it is placed.</summary>
    public static UiRect Node(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        return obj.AddComponent<UiRect>().Place(Center, new Vector2(100, 100));
    }

    /// <summary>A rounded panel.</summary>
    public static Image Panel(SceneObject parent, string name, Color color, float corner = PanelStyle.CardCorner)
    {
        var image = Node(parent, name).Owner.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        return image;
    }

    /// <summary>
    /// Makes <paramref name="root"/> a card: a rounded edge and, inside it as the first child, the card's face, so
    /// everything added later lies on the face.
    /// </summary>
    public static Image CardFace(SceneObject root, float corner = PanelStyle.CardCorner)
    {
        var edge = root.AddComponent<Image>();
        edge.Color = PanelStyle.CardEdge;
        edge.CornerRadius = corner;
        var face = Panel(root, "Face", PanelStyle.Card, corner - 2f);
        face.RectLayout.Stretch(2f, 2f, 2f, 2f);
        face.RaycastTarget = false;
        return face;
    }

    /// <summary>A picture that keeps its shape and takes no presses.</summary>
    public static Image Picture(SceneObject parent, string name, Texture? texture, Color? tint = null)
    {
        var image = Scenes.SceneUi.Picture(parent, name, texture, tint);
        image.RectLayout.Place(Center, new Vector2(100, 100));
        return image;
    }

    /// <summary>A label that shrinks its text to fit its box, in the card's text colour and smallest size.</summary>
    public static Label Text(SceneObject parent, string name, string text, float size, Color? color = null, bool bold = false,
        TextAlignment alignment = TextAlignment.Center, bool wrap = false)
    {
        var label = Scenes.SceneUi.Text(parent, name, text, size, color ?? PanelStyle.Text, bold, alignment, wrap);
        label.RectLayout.Place(Center, new Vector2(100, 100));
        label.MinFontSize = MathF.Max(14f, size * 0.5f);
        return label;
    }

    /// <summary>A label that shows the text of <paramref name="id"/> in the language in force and follows changes of language.</summary>
    public static Label Text(SceneObject parent, string name, STRINGID id, float size, Color? color = null, bool bold = false,
        TextAlignment alignment = TextAlignment.Center, bool wrap = false)
    {
        var label = Text(parent, name, id == STRINGID.FORCE_TEXT ? string.Empty : LanguageChanger.TextRequest(id), size, color, bold, alignment, wrap);
        label.Owner.AddComponent(new LanguageChangerComponent { StringId = id });
        return label;
    }

    /// <summary>A rounded button with a caption in a child "Label" that follows the language.</summary>
    public static Button Button(SceneObject parent, string name, STRINGID caption, bool primary, float fontSize = 34f)
    {
        var image = Node(parent, name).Owner.AddComponent<Image>();
        image.CornerRadius = PanelStyle.ControlCorner;
        var button = image.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        if (primary)
            UiTheme.ApplyAccent(button);
        else
            PanelStyle.ApplySecondary(button);
        image.Color = button.NormalColor;
        var label = Text(button.Owner, "Label", caption, fontSize, bold: true);
        label.RectLayout.Stretch(14f, 4f, 14f, 4f);
        return button;
    }

    /// <summary>An icon beside a label that fill a row (the coin and the amount of a balance or a price).</summary>
    public static Label IconAndText(SceneObject parent, string name, Texture icon, float iconSize, float fontSize, Color color)
    {
        var row = Node(parent, name);
        var picture = Picture(row.Owner, "Icon", icon);
        picture.RectLayout.Place(new Vector2(0f, 0.5f), new Vector2(iconSize, iconSize), Vector2.Zero, new Vector2(0f, 0.5f));
        var label = Text(row.Owner, "Amount", string.Empty, fontSize, color, bold: true, alignment: TextAlignment.Left);
        label.RectLayout.Stretch(iconSize + 10f, 0f, 0f, 0f);
        return label;
    }

    /// <summary>Shows the text of <paramref name="id"/> with its values on a label and keeps it in the language in force.</summary>
    public static void ShowText(Label? label, STRINGID id, params object?[] values) => Localised(label)?.SetText(id, values);

    /// <summary>Shows <paramref name="text"/> on a label as it stands; the label stops following the language.</summary>
    public static void ForceText(Label? label, string text) => Localised(label)?.ForceText(text);

    /// <summary>The label's localised-text component, added when it has none; null for a missing or destroyed label.</summary>
    public static LanguageChangerComponent? Localised(Label? label)
    {
        if (label is null || label.IsDestroyed)
            return null;
        return label.Owner.GetComponent<LanguageChangerComponent>() ?? label.Owner.AddComponent(new LanguageChangerComponent());
    }
}

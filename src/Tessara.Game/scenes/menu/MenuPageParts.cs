using System.Numerics;
using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Profile.Card;

namespace Tessara.Game.Scenes.Menu;

/// <summary>
/// The menu's layout in canvas units of the 1920x1080 reference, and the parts its pages share: the full page in
/// a framed panel with its title, toggle rows, and a scrolling text.
/// </summary>
public static class MenuPageParts
{
    /// <summary>The band at the top that the advert banner takes.</summary>
    public const float BannerHeight = 90f;

    /// <summary>The column on the left that holds the main and game-mode pages with the profile card.</summary>
    public const float ColumnLeft = 90f;
    public const float ColumnWidth = 720f;

    public const float PageMargin = 30f;
    public const float TitleHeight = 110f;
    public const float ButtonHeight = 84f;
    public const float ButtonFont = 40f;

    public static readonly Color Veil = new(0.02f, 0.03f, 0.06f, 0.84f);
    public static readonly Color Separator = new(0.55f, 0.65f, 0.9f, 0.22f);

    /// <summary>The area below the banner, where every page lies.</summary>
    public static UiRect ContentArea(SceneObject canvas, string name) => SceneUi.Node(canvas, name).Stretch(0f, BannerHeight, 0f, 0f);

    /// <summary>
    /// A full page: <paramref name="name"/> fills the area below the banner, and holds a framed "Panel" of the given
    /// size, centred (moved right by <paramref name="dx"/>), with a "Title" across its top.
    /// </summary>
    public static (SceneObject Page, SceneObject Panel) Page(SceneObject canvas, string name, STRINGID title, float width, float height, float dx = 0f)
    {
        var page = ContentArea(canvas, name).Owner;
        var panel = FramedPanel(page, "Panel", width, height, dx);
        var caption = SceneUi.Text(panel, "Title", title, 72f, bold: true);
        caption.RectLayout.At(PageMargin, 22f, width - (2 * PageMargin), TitleHeight - 12f);
        return (page, panel);
    }

    /// <summary>A rounded panel with a thin light edge, centred in its parent and moved right by <paramref name="dx"/>.</summary>
    public static SceneObject FramedPanel(SceneObject parent, string name, float width, float height, float dx = 0f)
    {
        var edge = SceneUi.Node(parent, name).Centered(width, height, dx: dx).Owner;
        PanelParts.CardFace(edge, corner: 30f);
        return edge;
    }

    /// <summary>A thin line across a panel at <paramref name="y"/>.</summary>
    public static SceneObject Line(SceneObject panel, string name, float x, float y, float width)
    {
        var line = SceneUi.Panel(panel, name, Separator, 1f);
        line.RectLayout.At(x, y, width, 2f);
        line.RaycastTarget = false;
        return line.Owner;
    }

    /// <summary>
    /// A row with a caption on the left (and an optional hint under it) and a check box on the right; a press
    /// anywhere on the row flips it.
    /// </summary>
    public static Toggle ToggleRow(SceneObject panel, string name, STRINGID caption, STRINGID? hint, float x, float y, float width, float height)
    {
        var rowImage = SceneUi.Panel(panel, name, Color.Clear, 0f);
        rowImage.RectLayout.At(x, y, width, height);
        var row = rowImage.Owner;
        const float boxSize = 64f;
        var box = SceneUi.Panel(row, "Box", UiTheme.Field, 14f);
        box.RectLayout.Place(new Vector2(1f, 0.5f), new Vector2(boxSize, boxSize), Vector2.Zero, new Vector2(1f, 0.5f));
        box.RaycastTarget = false;
        var mark = SceneUi.Panel(box.Owner, "Checkmark", UiTheme.Accent, 9f);
        mark.RectLayout.Stretch(12f, 12f, 12f, 12f);
        mark.RaycastTarget = false;
        var toggle = row.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = mark;
        UiTheme.ApplyField(toggle);

        var textWidth = width - boxSize - 32f;
        var label = SceneUi.Text(row, "Caption", caption, 40f, alignment: TextAlignment.Left);
        if (hint is { } hintId)
        {
            label.RectLayout.At(0f, 0f, textWidth, height * 0.58f);
            var small = SceneUi.Text(row, "Hint", hintId, 28f, ScenePalette.MutedText, alignment: TextAlignment.Left);
            small.RectLayout.At(0f, height * 0.58f, textWidth, height * 0.42f);
        }
        else
        {
            label.RectLayout.At(0f, 0f, textWidth, height);
        }
        return toggle;
    }

    /// <summary>
    /// A scrolling text in a dark inset: the label "Text" in the view's content, which grows with the text.
    /// Returns the label and the scroll view.
    /// </summary>
    public static (Label Text, ScrollRect Scroll, ScrollTextFitter Fitter) ScrollText(SceneObject panel, string name, STRINGID text, float x, float y, float width, float height, float fontSize = 36f)
    {
        var scroll = UiFactory.ScrollView(panel, name, new Vector2(width, height));
        scroll.RectLayout.At(x, y, width, height);
        var frame = scroll.RequireComponent<Image>();
        frame.Color = ScenePalette.Inset;
        frame.CornerRadius = 18f;
        var content = scroll.Content!;
        const float pad = 26f;
        var label = SceneUi.Text(content.Owner, "Text", text, fontSize, wrap: true, alignment: TextAlignment.Left);
        label.BestFit = false;
        label.VerticalAlignment = VerticalAlignment.Top;
        label.LineSpacing = 1.08f;
        label.RectLayout.Stretch(pad, pad, pad, pad);
        var fitter = content.Owner.AddComponent<ScrollTextFitter>();
        fitter.Label = label;
        fitter.Padding = 2 * pad;
        return (label, scroll, fitter);
    }

    public static Button PageButton(SceneObject parent, string name, STRINGID caption, SceneUi.ButtonLook look, float x, float y, float width, float height = ButtonHeight, float fontSize = ButtonFont)
    {
        var button = SceneUi.Button(parent, name, caption, look, fontSize);
        button.RectLayout.At(x, y, width, height);
        return button;
    }
}

/*
 * Builds the gallery screen in one pass: a canvas, a centred page of reference size, a header and
 * three rows of cards. Card makes the frame and title and returns the padded body object, which a
 * filler method here or in GalleryControls then populates. Positions are measured from the
 * top-left corner with y growing downwards, and they derive from the constants at the top of the
 * class. The world card differs: its frame leaves a hole, and the hexagons behind it are scene
 * objects outside the canvas, seen through a camera tied to the card's body.
 */
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.World;
using Tessara.Game.Scenes;

namespace Tessara.Desktop.Gallery;

/// <summary>
/// A developer screen with every engine control on cards, for a visual check of the window backend and the
/// controls: pictures, rich text, buttons, a toggle, a slider, an input field, a scroll view, an opacity group
/// and the world camera. Laid out on the 1920x1080 reference canvas.
/// </summary>
internal static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Well away from the game's own scenes.</summary>
    public const int BuildIndex = 90;

    private const float Margin = 40f;
    private const float Gap = 20f;
    private const float HeaderHeight = 84f;
    private const float CardTitleHeight = 56f;
    /// <summary>
    /// Three columns and two gaps fill the width between the margins: (1920 - 80 - 40) / 3 = 600.
    /// </summary>
    private const float ColumnWidth = (UiSystem.ReferenceWidth - (2 * Margin) - (2 * Gap)) / 3f;
    /// <summary>
    /// The bottom row has two cards and one gap: (1920 - 80 - 20) / 2 = 910.
    /// </summary>
    private const float WideWidth = (UiSystem.ReferenceWidth - (2 * Margin) - Gap) / 2f;
    private const float RowHeight = 290f;
    private const float BodySize = 26f;
    private const float CardRadius = 18f;
    private const float BodyLeft = 24f;
    /// <summary>
    /// Measured from the card's top edge, so the body starts at 60, just under the title line.
    /// </summary>
    private const float BodyTop = CardTitleHeight + 4f;
    private const float BodyRight = 24f;
    private const float BodyBottom = 20f;

    /// <summary>The see-through card's bottom piece is two corner radii high, so its rounded top corners stay hidden.</summary>
    private const float WindowBottom = 2f * CardRadius;

    public static void Build(Scene scene, bool glyphProbe)
    {
        scene.Host.ClearColor = Palette.Background;
        // Sort order 0 keeps the page under the glyph probe's canvas, which uses 100.
        var canvas = CreateCanvas(scene, "Canvas", 0);
        ScreenshotOverlay.Add(scene);
        // The page keeps the reference size and stays centred when the window's shape differs from 16:9.
        var page = Rect(scene, canvas.Owner, "Page");
        page.Place(new Vector2(0.5f, 0.5f), new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight));
        var root = page.Owner;

        Header(scene, root);

        // Each row starts one gap below the previous one: 144, 454 and 764. The last row takes
        // what is left above the bottom margin, 1080 - 40 - 764 = 276, so raising RowHeight
        // shrinks the rich-text cards by twice as much.
        var top = Margin + HeaderHeight + Gap;
        var middle = top + RowHeight + Gap;
        var bottom = middle + RowHeight + Gap;
        var bottomHeight = UiSystem.ReferenceHeight - Margin - bottom;

        ImagesAndLabels(scene, Card(scene, root, "Images", "Image and labels", Column(0), top, ColumnWidth, RowHeight));
        GalleryControls.ButtonsAndToggle(scene, Card(scene, root, "Buttons", "Buttons and toggle", Column(1), top, ColumnWidth, RowHeight));
        GalleryControls.SliderAndField(scene, Card(scene, root, "Inputs", "Slider and input field", Column(2), top, ColumnWidth, RowHeight));

        GalleryControls.ScrollView(scene, Card(scene, root, "Scrolling", "Scroll view", Column(0), middle, ColumnWidth, RowHeight));
        OpacityGroups(scene, Card(scene, root, "Opacity", "Opacity group", Column(1), middle, ColumnWidth, RowHeight));
        // The window flag leaves this card's body unpainted. A filled image placed behind it on
        // the canvas would hide the world.
        World(scene, Card(scene, root, "World", "World camera", Column(2), middle, ColumnWidth, RowHeight, window: true));

        var english = Card(scene, root, "English", "Rich text: English", Margin, bottom, WideWidth, bottomHeight);
        RichText(scene, english, GallerySamples.English, linkStatus: true);
        var polish = Card(scene, root, "Polish", "Rich text: Polish", Margin + WideWidth + Gap, bottom, WideWidth, bottomHeight);
        RichText(scene, polish, GallerySamples.Polish, linkStatus: false);

        // The probe covers the finished gallery with its own canvas, so nothing above depends on
        // this flag.
        if (glyphProbe)
            GlyphProbe.Build(scene);
    }

    /// <summary>
    /// Left edge of a zero-based column: 40, 660 and 1280. The last column ends at 1880, one margin
    /// short of the page's right edge.
    /// </summary>
    private static float Column(int index) => Margin + (index * (ColumnWidth + Gap));

    /// <summary>
    /// The canvas object has no parent and stretches over the whole window; fixed-size content
    /// needs a rectangle of its own inside it, as the page has.
    /// </summary>
    internal static Canvas CreateCanvas(Scene scene, string name, int sortOrder)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<UiRect>().Stretch();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    private static void Header(Scene scene, SceneObject root)
    {
        var header = Rect(scene, root, "Header");
        header.Band(Margin, HeaderHeight, Margin, Margin);
        var title = AddLabel(scene, header.Owner, "Title", "Gallery", 56, TextAlignment.Left);
        title.Bold = true;
        title.RectLayout.Stretch();
        // Title and note share the whole header band and are kept apart only by their left and
        // right alignment, so longer texts here could meet in the middle.
        var note = AddLabel(scene, header.Owner, "Note", "Every engine control, drawn by the window backend. Esc or close the window to quit.", BodySize, TextAlignment.Right);
        note.Color = Palette.MutedText;
        note.RectLayout.Stretch();
        var rule = Rect(scene, header.Owner, "Rule");
        // Both anchors sit on the header's bottom edge and the pivot is the line's own bottom, so
        // the two-unit line spans the full width and lies just inside the band.
        rule.AnchorMin = new Vector2(0, 1);
        rule.AnchorMax = new Vector2(1, 1);
        rule.Pivot = new Vector2(0.5f, 1);
        rule.SizeDelta = new Vector2(0, 2);
        rule.AnchoredPosition = Vector2.Zero;
        rule.Owner.AddComponent<Image>().Color = Palette.PanelEdge;
    }

    /// <summary>A rounded card with a title; returns its body, the area below the title with padding.</summary>
    private static SceneObject Card(Scene scene, SceneObject root, string name, string title, float x, float y, float width, float height, bool window = false)
    {
        var card = Rect(scene, root, name);
        card.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        if (window)
            WindowFrame(scene, card.Owner);
        else
            Fill(scene, card.Owner, "Background", Palette.Panel, 0, 0, 0, 0, CardRadius);
        var heading = AddLabel(scene, card.Owner, "Title", title, 30, TextAlignment.Left);
        heading.Bold = true;
        heading.Color = Palette.Accent;
        heading.RectLayout.Band(10, CardTitleHeight - 10, 24, 24);
        var body = Rect(scene, card.Owner, "Body");
        // The body of an ordinary card in the upper rows is 552 by 210. A window card loses 16
        // more units at the bottom, because its bottom piece needs 36 instead of 20.
        body.Stretch(BodyLeft, BodyTop, BodyRight, window ? WindowBottom : BodyBottom);
        return body.Owner;
    }

    /// <summary>
    /// A card with a see-through body, so the world drawn under the UI shows inside it: the rounded card is made of
    /// a top, a bottom and two side pieces around the body.
    /// </summary>
    private static void WindowFrame(Scene scene, SceneObject card)
    {
        // The pieces' rounded inner corners are covered by the side pieces; the outer ones make the card's corners.
        Fill(scene, card, "Top", Palette.Panel, 0, 0, 0, -1, CardRadius, height: BodyTop);
        Fill(scene, card, "Bottom", Palette.Panel, 0, -1, 0, 0, CardRadius, height: WindowBottom);
        // The side pieces reach one radius into the top and bottom pieces: they start at 60 - 18 =
        // 42 and stop 36 - 18 = 18 above the card's bottom. That covers the inner rounded corners,
        // and works only while BodyLeft and BodyRight are at least CardRadius.
        var sideTop = BodyTop - CardRadius;
        var sideBottom = WindowBottom - CardRadius;
        Fill(scene, card, "Left", Palette.Panel, 0, sideTop, -1, sideBottom, 0, width: BodyLeft);
        Fill(scene, card, "Right", Palette.Panel, -1, sideTop, 0, sideBottom, 0, width: BodyRight);
        var edge = Rect(scene, card, "Edge");
        // Same insets as the window card's body, so the outline runs exactly around the opening;
        // change both together.
        edge.Stretch(BodyLeft, BodyTop, BodyRight, WindowBottom);
        var outline = edge.Owner.AddComponent<Image>();
        // A clear fill leaves only the outline visible, so the world still shows through.
        outline.Color = Color.Clear;
        outline.OutlineWidth = 2;
        outline.OutlineColor = Palette.PanelEdge;
        outline.RaycastTarget = false;
    }

    /// <summary>
    /// A filled piece of a card, inset from the card's edges; an inset of -1 leaves that edge free, and the piece
    /// then takes <paramref name="width"/> or <paramref name="height"/> from the opposite edge.
    /// </summary>
    private static void Fill(Scene scene, SceneObject parent, string name, Color color, float left, float top, float right, float bottom, float radius, float width = 0, float height = 0)
    {
        var rect = Rect(scene, parent, name);
        // A negative inset collapses both anchors of that axis onto the opposite edge. With right
        // = -1, min.x and max.x are both 0 and the piece hangs on the left edge; with left = -1
        // both are 1 and so is the pivot. At most one inset of each pair may be negative, or the
        // minimum anchor would lie beyond the maximum.
        var min = new Vector2(left < 0 ? 1 : 0, top < 0 ? 1 : 0);
        var max = new Vector2(right < 0 ? 0 : 1, bottom < 0 ? 0 : 1);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = new Vector2(left < 0 ? 1 : 0, top < 0 ? 1 : 0);
        // Drops the -1 markers so that they don't enter the size and offset sums below.
        var l = MathF.Max(left, 0);
        var t = MathF.Max(top, 0);
        var r = MathF.Max(right, 0);
        var b = MathF.Max(bottom, 0);
        // On a stretched axis the size is relative to the parent, hence minus both insets; on a
        // free axis it is the given width or height, which defaults to 0 and must then be passed.
        // The window's left piece gets (24, -60): 24 wide and 60 shorter than the card.
        rect.SizeDelta = new Vector2(left < 0 || right < 0 ? width : -(l + r), top < 0 || bottom < 0 ? height : -(t + b));
        // A piece hanging on the right or bottom edge moves inwards by a negative offset;
        // otherwise the left or top inset is the offset itself.
        rect.AnchoredPosition = new Vector2(left < 0 ? -r : l, top < 0 ? -b : t);
        var image = rect.Owner.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
    }

    private static void ImagesAndLabels(Scene scene, SceneObject body)
    {
        var picture = Rect(scene, body, "Picture");
        picture.Place(new Vector2(0, 0.5f), new Vector2(190, 190));
        var image = picture.Owner.AddComponent<Image>();
        image.Texture = GalleryPictures.Tile();
        image.PreserveAspect = true;

        var styles = AddLabel(scene, body, "Styles", GallerySamples.Styles, BodySize, TextAlignment.Left);
        styles.WordWrap = true;
        styles.VerticalAlignment = VerticalAlignment.Top;
        // The left inset of 214 is the picture's width of 190 plus a gap of 24; the alignment
        // label below uses the same value.
        styles.RectLayout.Stretch(214, 0, 0, 96);

        var aligned = AddLabel(scene, body, "Alignment", GallerySamples.Aligned, 22, TextAlignment.Left);
        aligned.Color = Palette.MutedText;
        aligned.VerticalAlignment = VerticalAlignment.Bottom;
        aligned.RectLayout.Stretch(214, 110, 0, 0);
        var frame = Rect(scene, aligned.Owner, "Frame");
        // Negative insets push the frame outside the label, 8 units at the sides and 4 above and
        // below, so the outline doesn't touch the text.
        frame.Stretch(-8, -4, -8, -4);
        var outline = frame.Owner.AddComponent<Image>();
        outline.Color = Color.Clear;
        outline.OutlineWidth = 1.5f;
        outline.OutlineColor = Palette.PanelEdge;
        outline.RaycastTarget = false;
    }

    private static void OpacityGroups(Scene scene, SceneObject body)
    {
        // The 48 is BodyLeft plus BodyRight, which gives (600 - 48 - 20) / 2 = 266. The second box
        // starts at 286 and ends at 552, the body's right edge.
        var half = (ColumnWidth - 48 - Gap) / 2f;
        OpacitySample(scene, body, "Full", "Full opacity", 1f, 0, half);
        OpacitySample(scene, body, "Half", "Half opacity", 0.5f, half + Gap, half);
    }

    private static void OpacitySample(Scene scene, SceneObject body, string name, string caption, float alpha, float x, float width)
    {
        var box = Rect(scene, body, name);
        // Anchored along the body's left edge from top to bottom, so the height follows the body
        // while the width stays fixed; x is the distance from that edge.
        box.AnchorMin = new Vector2(0, 0);
        box.AnchorMax = new Vector2(0, 1);
        box.Pivot = new Vector2(0, 0.5f);
        box.SizeDelta = new Vector2(width, 0);
        box.AnchoredPosition = new Vector2(x, 0);
        // Swatch, caption and button are created under this object, so that one alpha value
        // applies to the group's content.
        var group = box.Owner.AddComponent<OpacityGroup>();
        group.Alpha = alpha;
        var fill = box.Owner.AddComponent<Image>();
        fill.Color = Palette.Field;
        fill.CornerRadius = 14;
        fill.RaycastTarget = false;

        var swatch = Rect(scene, box.Owner, "Swatch");
        // The swatch covers 16 to 96 from the top and the caption 104 to 144, which leaves the
        // lower part of the box to the button.
        swatch.Band(16, 80, 16, 16);
        var swatchImage = swatch.Owner.AddComponent<Image>();
        swatchImage.Texture = GalleryPictures.Stripes();
        swatchImage.RaycastTarget = false;

        var label = AddLabel(scene, box.Owner, "Caption", caption, BodySize, TextAlignment.Center);
        label.RectLayout.Band(104, 40, 8, 8);
        GalleryControls.OpacityButton(scene, box.Owner);
    }

    private static void World(Scene scene, SceneObject body)
    {
        var cameraObject = scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera2D>();
        camera.BackgroundColor = Palette.Background;
        var follower = cameraObject.AddComponent<CameraWindow>();
        // The body has a UiRect because Card creates it through Rect.
        follower.Window = body.GetComponent<UiRect>();

        var board = scene.CreateObject("Board");
        var radius = 1f;
        // Column and row spacing of flat-topped hexagons with circumradius 1: 1.5 across and about
        // 1.732 down.
        var (dx, dy) = (1.5f * radius, MathF.Sqrt(3f) * radius);
        (int Q, int R)[] cells = [(0, 0), (1, 0), (1, -1), (0, -1), (-1, 0), (-1, 1), (0, 1)];
        // Matched to the cells by index, so both arrays need the same length, and reordering one
        // moves the colours.
        Color[] colours = [Palette.Warm, Palette.Accent, Palette.Accent, Palette.Text, Palette.Warm, Palette.Text, Palette.AccentDark];
        for (var i = 0; i < cells.Length; i++)
        {
            var (q, r) = cells[i];
            var cell = scene.CreateObject($"Cell {q},{r}", board);
            // Each step in q also shifts the cell by half a row: (1, -1) lands at (1.5, -0.866).
            // The division must stay in floating point, since integer division would turn the odd
            // columns' half into 0.
            cell.LocalPosition = new Vector2(q * dx, (r + (q / 2f)) * dy);
            // Drawn a little smaller than the grid cell, so that a gap separates neighbours.
            var sprite = cell.AddComponent<SpriteRenderer>().SetHexagon(radius * 0.94f);
            sprite.Color = colours[i];
            if (i == 1)
            {
                sprite.Material.OutlineWidth = 1.15f;
                sprite.Material.OutlineColor = Palette.Text;
            }
        }
        // A square centred on the middle cell. The outer centres lie 1.732 away, so a half-size of
        // 2.9 leaves 1.168 around them, more than the hexagon's radius of 0.94.
        follower.WorldBounds = new Rect(-2.9f * radius, -2.9f * radius, 5.8f * radius, 5.8f * radius);
    }

    /// <summary>
    /// Only with linkStatus is a link handler attached, so a text whose links should open must pass
    /// true.
    /// </summary>
    private static void RichText(Scene scene, SceneObject body, string text, bool linkStatus)
    {
        var label = AddLabel(scene, body, "Text", text, BodySize, TextAlignment.Left);
        label.WordWrap = true;
        label.VerticalAlignment = VerticalAlignment.Top;
        label.RectLayout.Stretch();
        if (!linkStatus)
            return;
        // On the card's title line, right of the title, so it never covers the text.
        var status = AddLabel(scene, body, "Link Status", "Press the link.", 22, TextAlignment.Right);
        status.Color = Palette.MutedText;
        // The band is relative to the body, which starts 60 below the card's top: -50 puts it at
        // 10, level with the card's title and equally high.
        status.RectLayout.Band(-(BodyTop - 10), CardTitleHeight - 10);
        // Runs on a later press, long after Build has returned. The status changes before the
        // address is opened, so it shows the press even if opening throws.
        label.LinkClicked += url =>
        {
            status.Text = $"Link pressed: {url}";
            scene.Host.Platform.UrlOpener.OpenUrl(url);
        };
    }

    /// <summary>
    /// The new rectangle fills its parent until the caller places it otherwise.
    /// </summary>
    internal static UiRect Rect(Scene scene, SceneObject parent, string name) =>
        scene.CreateObject(name, parent).AddComponent<UiRect>().Stretch();

    /// <summary>
    /// Gives a single-line label, vertically centred and filling its parent. Callers with long text
    /// must turn on WordWrap themselves, and they change colour or layout afterwards.
    /// </summary>
    internal static Label AddLabel(Scene scene, SceneObject parent, string name, string text, float size, TextAlignment alignment)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Stretch();
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Palette.Text;
        label.Alignment = alignment;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.WordWrap = false;
        return label;
    }
}

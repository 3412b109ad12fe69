using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace SpinnerH;

/// <summary>
/// Builds the object trees of the carousels (the component, its arrows, the entry template) with a finished look,
/// so a scene builder places one in a line and moves it with its <see cref="UiRect"/>. Each tree is put together
/// before it joins the scene, so the components wake with everything in place.
/// </summary>
public static class CarouselFactory
{
    public const float ArrowWidth = 40f;
    public const float ArrowHeight = 56f;
    public const float ArrowGap = 20f;

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color ChosenSignColor = new(1f, 0.84f, 0.35f);
    private static readonly Color HexagonEdge = new(0f, 0f, 0f, 0.35f);

    /// <summary>
    /// A window carousel of <paramref name="visibleItemCount"/> entries of <typeparamref name="TItem"/> in a row
    /// between two arrows. The template "Item" (hidden) holds a button and a "Visual" child, the part that moves
    /// with the content, into which <paramref name="buildItem"/> puts the entry's look. The focus operations centre
    /// the content they look for.
    /// </summary>
    public static SpinnerUI WindowCarousel<TItem>(SceneObject parent, string name, int visibleItemCount, Vector2 itemSize, Action<TItem>? buildItem = null, float itemSpacing = 0f)
        where TItem : SpinnerItem, new()
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(visibleItemCount);
        var spacing = itemSpacing > 0f ? itemSpacing : itemSize.X * 1.15f;
        var rowWidth = ((visibleItemCount - 1) * spacing) + itemSize.X;
        var root = new SceneObject(name);
        root.AddComponent<UiRect>().Place(Center, new Vector2(rowWidth + (2f * (ArrowWidth + ArrowGap)), MathF.Max(itemSize.Y, ArrowHeight)));
        var spinner = root.AddComponent<SpinnerUI>();
        spinner.VisibleItemCount = visibleItemCount;
        spinner.ItemSpacing = spacing;
        spinner.DataOffset = -(visibleItemCount / 2);

        var template = UiFactory.Rect(root, "Item").Place(Center, itemSize).Owner;
        var item = template.AddComponent<TItem>();
        var button = template.AddComponent<Button>();
        // The entry's look shows its content, not the button's state.
        button.ApplyColors = false;
        var visual = UiFactory.Rect(template, "Visual");
        visual.Owner.AddComponent<OpacityGroup>();
        item.Visual = visual.Owner;
        buildItem?.Invoke(item);
        template.SetActive(false);
        spinner.Item = item;

        spinner.LeftArrow = Arrow(root, "LeftArrow", pointsRight: false);
        spinner.RightArrow = Arrow(root, "RightArrow", pointsRight: true);
        root.SetParent(parent);
        return spinner;
    }

    /// <summary>
    /// The colour carousel of a player's entry: hexagons in the colours, a ring on the middle one when it is shown,
    /// and <paramref name="mainHexagon"/> (the entry's large hexagon) coloured by the choice.
    /// </summary>
    public static SpinnerUI ColorCarousel(SceneObject parent, string name, Image? mainHexagon = null, int visibleItemCount = 5, float hexagonSize = 88f)
    {
        var spinner = WindowCarousel<SpinnerHexagon>(parent, name, visibleItemCount, new Vector2(hexagonSize), hexagon =>
        {
            // The ring belongs to the entry, not to its content: it stays in the middle while the colours move.
            var sign = Hexagon(hexagon.Owner, "ChosenSign", hexagonSize, ChosenSignColor);
            sign.RectLayout.Stretch(-10, -10, -10, -10);
            sign.Filled = false;
            sign.OutlineWidth = 6f;
            sign.RaycastTarget = false;
            sign.Owner.SetActive(false);

            var picture = Hexagon(hexagon.Visual!, "Hexagon", hexagonSize, Color.White);
            picture.RectLayout.Stretch(4, 4, 4, 4);
            hexagon.ImageHexagon = picture;
            hexagon.ImageChosenSign = sign;
            hexagon.ImageMainHexagon = mainHexagon;
        });
        ((SpinnerHexagon)spinner.Item!).Spinner = spinner;
        return spinner;
    }

    /// <summary>A stone-like hexagon picture: solid, a little lighter inside, with a soft dark edge.</summary>
    public static HexagonImage Hexagon(SceneObject parent, string name, float size, Color color)
    {
        var rect = UiFactory.Rect(parent, name).Place(Center, new Vector2(size));
        var image = rect.Owner.AddComponent<HexagonImage>();
        image.Color = color;
        image.InnerHighlight = 0.18f;
        image.OutlineWidth = 3f;
        image.OutlineColor = HexagonEdge;
        return image;
    }

    /// <summary>
    /// A one-entry carousel: a rounded box between two arrows. The box "Items" holds the hidden template "Item"
    /// (an entry of <typeparamref name="TItem"/> that fills the box, given its look by <paramref name="buildItem"/>);
    /// the entries are copies of it made by the carousel's owner.
    /// </summary>
    public static SimpleSpinnerUI OneItemCarousel<TItem>(SceneObject parent, string name, Vector2 size, Action<TItem>? buildItem = null)
        where TItem : SpinnerItem, new()
    {
        var root = new SceneObject(name);
        root.AddComponent<UiRect>().Place(Center, new Vector2(MathF.Max(size.X, (2f * (ArrowWidth + ArrowGap)) + 40f), MathF.Max(size.Y, ArrowHeight)));
        var spinner = root.AddComponent<SimpleSpinnerUI>();

        var left = Arrow(root, "LeftArrow", pointsRight: false);
        var box = UiFactory.Rect(root, "Items").Stretch(ArrowWidth + ArrowGap, 0, ArrowWidth + ArrowGap, 0);
        var background = box.Owner.AddComponent<Image>();
        background.Color = UiTheme.Field;
        background.CornerRadius = UiTheme.CornerRadius;
        background.RaycastTarget = false;
        box.Owner.AddComponent<RectMask>();

        var template = UiFactory.Rect(box.Owner, "Item").Owner;
        var item = template.AddComponent<TItem>();
        template.AddComponent<OpacityGroup>();
        item.Visual = template;
        buildItem?.Invoke(item);
        template.SetActive(false);

        spinner.SpinnerItemsContainer = box.Owner;
        spinner.ItemTemplate = item;
        spinner.LeftArrow = left;
        spinner.RightArrow = Arrow(root, "RightArrow", pointsRight: true);
        root.SetParent(parent);
        return spinner;
    }

    private static Button Arrow(SceneObject parent, string name, bool pointsRight)
    {
        var rect = UiFactory.Rect(parent, name).Place(new Vector2(pointsRight ? 1f : 0f, 0.5f), new Vector2(ArrowWidth, ArrowHeight));
        var face = rect.Owner.AddComponent<ArrowImage>();
        face.PointsRight = pointsRight;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = face;
        button.NormalColor = UiTheme.Handle;
        button.HighlightedColor = UiTheme.AccentHighlighted;
        button.PressedColor = UiTheme.AccentPressed;
        button.DisabledColor = UiTheme.Disabled;
        return button;
    }
}

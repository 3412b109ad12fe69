using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Ui;

namespace Shop;

/// <summary>
/// Lays the active children of its object out in rows of equal tiles, as many columns as fit the width, and makes
/// its own height fit them, so a scroll view can scroll through the list. It runs after every frame's updates;
/// a tile already in its place is left alone, so a steady list costs no layout work.
/// </summary>
public sealed class ShopItemGrid : Component
{
    /// <summary>The narrowest a tile may get before a column is dropped.</summary>
    public float MinTileWidth { get; set; } = 620f; // the price and the buy button side by side

    public float TileHeight { get; set; } = 500f;

    public float Spacing { get; set; } = 24f;

    public float Padding { get; set; } = 20f;

    /// <summary>Columns used for the last layout.</summary>
    public int Columns { get; private set; } = 1;

    protected override void LateUpdate() => Arrange();

    /// <summary>Places every active child now.</summary>
    public void Arrange()
    {
        if (Owner.GetComponent<UiRect>() is not { } rect)
            return;
        var scale = rect.AccumulatedScale.X;
        if (scale <= 0f)
            return;
        var width = (rect.CanvasRect.Width / scale) - (2f * Padding);
        Columns = Math.Max(1, (int)((width + Spacing) / (MinTileWidth + Spacing)));
        var tileWidth = MathF.Max(1f, (width - ((Columns - 1) * Spacing)) / Columns);
        var children = Owner.Children;
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<UiRect>() is not { } tile)
                continue;
            var column = index % Columns;
            var row = index / Columns;
            // Each setter leaves the layout alone when the value is unchanged.
            tile.AnchorMin = Vector2.Zero;
            tile.AnchorMax = Vector2.Zero;
            tile.Pivot = Vector2.Zero;
            tile.SizeDelta = new Vector2(tileWidth, TileHeight);
            tile.AnchoredPosition = new Vector2(Padding + (column * (tileWidth + Spacing)), Padding + (row * (TileHeight + Spacing)));
            index++;
        }
        var rows = (index + Columns - 1) / Columns;
        var height = rows == 0 ? 0f : (2f * Padding) + (rows * TileHeight) + ((rows - 1) * Spacing);
        if (MathF.Abs(rect.SizeDelta.Y - height) > 0.01f)
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
    }
}

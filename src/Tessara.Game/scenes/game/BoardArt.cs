using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.World;
using Tessara.Game.Scenes.Art;

namespace Tessara.Game.Scenes.Game;

/// <summary>The templates of the board's cells and the ring's small cells.</summary>
public static class BoardArt
{
    public const int CellOrder = 0;

    /// <summary>The board cell: a hexagon with corners at the top and bottom, its picture, and a collider for taps on the cells' layer.</summary>
    public static SceneObject CellTemplate(GameSceneSettings settings)
    {
        var template = new SceneObject("Hexagon") { Layer = settings.CellLayer };
        var renderer = Stone(template, settings.CellRadius);
        renderer.SortingOrder = CellOrder;
        template.AddComponent<PolygonCollider2D>().SetHexagon(settings.CellRadius, pointyTop: true);

        var mark = new SceneObject("Unavailable Mark");
        mark.SetParent(template);
        var cross = mark.AddComponent<SpriteRenderer>();
        cross.Sprite = GameArt.UnavailableCross;
        cross.Size = new Vector2(settings.CellRadius * 0.9f);
        cross.Color = ScenePalette.UnavailableMark;
        cross.SortingOrder = CellOrder + 1;
        mark.SetActive(false);

        template.AddComponent<StoneBurst>();
        var cell = template.AddComponent<HexagonCell>();
        cell.PreferredOutline = ScenePalette.StoneOutline;
        cell.OutlineBackdrop = ScenePalette.Background;
        cell.UnavailableMark = mark;
        return template;
    }

    /// <summary>A stone picture on <paramref name="owner"/>: white, outlined in gold when highlighted.</summary>
    public static SpriteRenderer Stone(SceneObject owner, float radius)
    {
        var renderer = owner.AddComponent<SpriteRenderer>();
        renderer.Sprite = GameArt.Stone;
        renderer.Shape = SpriteShape.HexagonPointyTop;
        renderer.Size = ShapeGeometry.HexagonSize(radius, pointyTop: true);
        renderer.Material.OutlineColor = ScenePalette.StoneOutline;
        renderer.OutlineScale = 1.2f;
        return renderer;
    }

    /// <summary>The size of a cell picture's bounds, which sets the steps between cells.</summary>
    public static Vector2 CellSize(GameSceneSettings settings) => ShapeGeometry.HexagonSize(settings.CellRadius, pointyTop: true);

    /// <summary>
    /// The per-row correction that packs the rows of pointy-topped cells: a row is three quarters of a cell high.
    /// </summary>
    public static float RowOffset(GameSceneSettings settings) => -CellSize(settings).Y / 4f;

    /// <summary>Where the board builder stands so that the middle cell of the board lands on the world's origin.</summary>
    public static Vector2 BoardOrigin(GameSceneSettings settings)
    {
        var size = CellSize(settings);
        var rows = (2 * (settings.MaxHexInRow - settings.MinHexInRow)) + 1;
        var rowStep = size.Y + RowOffset(settings);
        return new Vector2(-(settings.MinHexInRow - 1) / 2f * size.X, -(rows - 1) / 2f * rowStep);
    }
}

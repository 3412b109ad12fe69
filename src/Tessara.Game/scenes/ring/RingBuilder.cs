using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.World;
using Tessara.Game.Scenes.Art;

namespace Tessara.Game.Scenes.Ring;

/// <summary>One shape's picture on the ring, as built: its object and the renderers of its small cells.</summary>
public sealed record RingSlot(Shapes Shape, SceneObject Holder, IReadOnlyList<SpriteRenderer> Cells, RingSlotGlow Glow);

/// <summary>What the ring was built of.</summary>
public sealed record RingParts(SceneObject Root, SpriteRenderer Disc, IReadOnlyList<RingSlot> Slots, IReadOnlyList<WorldLine> Arrows);

/// <summary>
/// Builds the ring round the board: a round picture, one holder per shape in ring order drawing its shape with
/// small cells, and an arrow from every shape to the one it defeats. Cells are white at rest.
/// </summary>
public static class RingBuilder
{
    public const int DiscOrder = -10;
    public const int ArrowOrder = -8;
    public const int GlowOrder = -7;
    public const int CellOrder = -6;

    public static readonly Color ArrowColor = new(0.72f, 0.78f, 0.95f, 0.55f);

    /// <param name="makeCell">Makes the object of one small cell under the given holder; it must carry a <see cref="SpriteRenderer"/>.</param>
    public static RingParts Build(Scene scene, RingLayout layout, Func<SceneObject, string, SceneObject> makeCell)
    {
        var root = scene.CreateObject("Ring");
        var disc = root.AddComponent<SpriteRenderer>();
        disc.Sprite = GameArt.RingDisc(layout.Radius, layout.BandWidth, layout.DiscRadius);
        disc.Size = new Vector2(layout.DiscRadius * 2f);
        disc.Shape = SpriteShape.Circle;
        disc.SortingOrder = DiscOrder;

        var cellSize = ShapeGeometry.HexagonSize(layout.CellRadius, pointyTop: true);
        var slots = new List<RingSlot>(RingGeometry.SlotCount);
        var halfExtents = new float[RingGeometry.SlotCount];
        foreach (var shape in ShapeRing.Order)
        {
            var index = (int)shape;
            var holder = scene.CreateObject("Shape " + shape, root);
            holder.LocalPosition = RingGeometry.SlotPosition(index, layout.Radius);

            var glowObject = scene.CreateObject("Glow", holder);
            var glow = glowObject.AddComponent<SpriteRenderer>();
            glow.Sprite = GameArt.Glow;
            glow.Shape = SpriteShape.Circle;
            glow.Color = Color.Clear;
            glow.SortingOrder = GlowOrder;

            var points = RingShapePatterns.CenteredLayout(shape, cellSize.X);
            var cells = new List<SpriteRenderer>(points.Length);
            for (var i = 0; i < points.Length; i++)
            {
                var cell = makeCell(holder, "Cell " + i);
                cell.LocalPosition = points[i];
                var renderer = cell.RequireComponent<SpriteRenderer>();
                renderer.SortingOrder = CellOrder;
                cells.Add(renderer);
            }
            halfExtents[index] = RingGeometry.HalfExtentAlongRing(index, points, cellSize.X / 2f);
            var span = 2f * MathF.Max(halfExtents[index], layout.CellRadius * 2.2f);
            glow.Size = new Vector2(span + (layout.CellRadius * 4f));

            var slotGlow = holder.AddComponent<RingSlotGlow>();
            slotGlow.Glow = glow;
            slotGlow.Probe = cells[0];
            slots.Add(new RingSlot(shape, holder, cells, slotGlow));
        }

        var arrowsRoot = scene.CreateObject("Arrows", root);
        var arrows = new List<WorldLine>(RingGeometry.SlotCount);
        for (var i = 0; i < RingGeometry.SlotCount; i++)
        {
            var next = (i + 1) % RingGeometry.SlotCount;
            var startGap = (halfExtents[i] + layout.ArrowMargin) / layout.Radius;
            var endGap = (halfExtents[next] + layout.ArrowMargin) / layout.Radius;
            var line = scene.CreateObject($"Arrow {ShapeRing.Order[i]} to {ShapeRing.Order[next]}", arrowsRoot).AddComponent<WorldLine>();
            line.SetPoints(RingGeometry.ArrowArc(i, layout.Radius, startGap, endGap, 10));
            line.Width = layout.ArrowWidth;
            line.ArrowHeadLength = layout.ArrowHeadLength;
            line.ArrowHeadWidth = layout.ArrowHeadWidth;
            line.Color = ArrowColor;
            line.SortingOrder = ArrowOrder;
            arrows.Add(line);
        }
        return new RingParts(root, disc, slots, arrows);
    }
}

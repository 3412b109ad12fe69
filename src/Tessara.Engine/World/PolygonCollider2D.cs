using System.Numerics;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.World;

/// <summary>
/// A polygon (concave allowed) around the offset. A point on an edge shared by two neighbouring polygons belongs
/// to exactly one of them, so a tiled board has neither gaps nor overlaps.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = [];
    private Rect localBounds = Rect.Empty;

    public ReadOnlySpan<Vector2> Points => points;

    public override Rect LocalBounds => localBounds with { X = localBounds.X + Offset.X, Y = localBounds.Y + Offset.Y };

    public void SetPoints(ReadOnlySpan<Vector2> corners)
    {
        points = corners.ToArray();
        if (points.Length == 0)
        {
            localBounds = Rect.Empty;
            return;
        }
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        localBounds = Rect.FromMinMax(min, max);
    }

    /// <summary>Makes this a regular hexagon whose corners are <paramref name="radius"/> from its centre.</summary>
    public PolygonCollider2D SetHexagon(float radius, bool pointyTop = false) =>
        SetShape(pointyTop ? SpriteShape.HexagonPointyTop : SpriteShape.HexagonFlatTop, ShapeGeometry.HexagonSize(radius, pointyTop));

    /// <summary>Takes the outline of a built-in shape of the given bounding size, as a sprite of that shape draws it.</summary>
    public PolygonCollider2D SetShape(SpriteShape shape, Vector2 size)
    {
        SetPoints(ShapeGeometry.Outline(shape, size));
        return this;
    }

    /// <summary>Fits the outline of a sprite on the same object.</summary>
    public PolygonCollider2D FitTo(SpriteRenderer sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return SetShape(sprite.Shape, sprite.Size);
    }

    private protected override bool ContainsLocal(Vector2 point) =>
        points.Length >= 3 && ShapeGeometry.PolygonContains(points, point);
}

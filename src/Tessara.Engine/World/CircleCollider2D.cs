/*
 * Supplies a disc's bounds and point test in local space; Collider2D applies the world transform.
 */
using System.Numerics;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.World;

/// <summary>A disc (an ellipse under a non-uniform scale).</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override Rect LocalBounds => new(Offset.X - Radius, Offset.Y - Radius, Radius * 2f, Radius * 2f);

    /// <summary>
    /// The base class has already subtracted Offset; a point exactly on the rim counts as inside.
    /// </summary>
    private protected override bool ContainsLocal(Vector2 point) => point.LengthSquared() <= Radius * Radius;
}

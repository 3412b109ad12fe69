/*
 * Derives a box collider's bounds and point test from its current size.
 */
using System.Numerics;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.World;

/// <summary>A rectangle centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override Rect LocalBounds => new(Offset.X - (Size.X / 2f), Offset.Y - (Size.Y / 2f), Size.X, Size.Y);

    /// <summary>
    /// The point must be relative to the box's centre, as Offset isn't subtracted here; edges
    /// count.
    /// </summary>
    private protected override bool ContainsLocal(Vector2 point) =>
        MathF.Abs(point.X) <= Size.X / 2f && MathF.Abs(point.Y) <= Size.Y / 2f;
}

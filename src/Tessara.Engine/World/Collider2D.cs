using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.World;

/// <summary>
/// A 2D area for point tests, in the object's local space (moved by <see cref="Offset"/>) and carried by the
/// object's world transform. Only enabled colliders on active objects take part in ray tests.
/// </summary>
public abstract class Collider2D : Component
{
    private protected Collider2D() { }

    /// <summary>Where the area's centre sits in local space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The area's bounding rectangle in local space (position is the minimum corner).</summary>
    public abstract Rect LocalBounds { get; }

    /// <summary>The axis-aligned world rectangle around the area.</summary>
    public Rect Bounds => WorldRenderer.TransformBounds(LocalBounds, Owner.WorldMatrix);

    internal bool ListedInWorld { get; set; }

    internal int Sequence { get; set; }

    /// <summary>The sorting order of a renderer on the same object, which decides which of two overlapping colliders is on top.</summary>
    internal int HitOrder => Owner.GetComponent<WorldRenderer>()?.SortingOrder ?? 0;

    /// <summary>Whether the area contains a world point.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(Owner.WorldMatrix, out var toLocal))
            return false;
        return ContainsLocal(Vector2.Transform(worldPoint, toLocal) - Offset);
    }

    /// <summary>Whether the area contains a point given relative to its centre in local space.</summary>
    private protected abstract bool ContainsLocal(Vector2 point);

    protected internal override void OnEnable() => Host.World.AddCollider(this);

    protected internal override void OnDisable() => Host.World.RemoveCollider(this);

    protected internal override void OnCopiedFromTemplate(TemplateCopyMap map) => ListedInWorld = false;
}

using System.Numerics;
using Tessara.Engine.Core;

namespace Tessara;

/// <summary>
/// A decorative object that swings back and forth along its own axis round the place it started from. The world
/// is flat, so the axis it moves along is its own up direction.
/// </summary>
public sealed class Balls_Moving_SC : Component
{
    public float minMaxDistance = 3.5f;
    public float distPerSec = 2.5f;
    public float mult = 1f;
    public Vector2 stPos;

    protected override void Start() => stPos = Owner.WorldPosition;

    protected override void Update()
    {
        var position = Owner.WorldPosition;
        if (Vector2.Distance(position, stPos) > minMaxDistance)
            mult = mult > 0f ? -1f : 1f;
        var axis = Vector2.TransformNormal(Vector2.UnitY, Owner.WorldMatrix);
        if (axis.LengthSquared() > 0f)
            axis = Vector2.Normalize(axis);
        Owner.WorldPosition = position + (axis * (mult * Time.DeltaTime * distPerSec));
    }
}

using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Animation;

/// <summary>What an object tween moves.</summary>
internal enum TweenChannel
{
    Scale,
    Position,
    Rotation,
}

/// <summary>Moves an object's scale, position (see <see cref="PositionAccess"/>) or rotation.</summary>
internal sealed class ObjectTween(Component owner, SceneObject target, TweenChannel channel, Vector2 to, float duration, Ease ease, Action? onComplete)
    : Tween(owner, duration, ease, onComplete)
{
    private Vector2 from;

    private protected override void Begin() => from = channel switch
    {
        TweenChannel.Scale => target.LocalScale,
        TweenChannel.Position => PositionAccess.Get(target),
        _ => new Vector2(target.LocalRotation, 0f),
    };

    private protected override void Apply(float t)
    {
        var value = t >= 1f ? to : from + ((to - from) * t);
        switch (channel)
        {
            case TweenChannel.Scale:
                target.LocalScale = value;
                break;
            case TweenChannel.Position:
                PositionAccess.Set(target, value);
                break;
            default:
                target.LocalRotation = value.X;
                break;
        }
    }
}

/// <summary>Moves a colour from a start value to a target, handing each step to a setter.</summary>
internal sealed class ColorTween(Component owner, Func<Color> from, Color to, Action<Color> apply, float duration, Ease ease, Action? onComplete)
    : Tween(owner, duration, ease, onComplete)
{
    private Color start;

    private protected override void Begin() => start = from();

    private protected override void Apply(float t) => apply(t >= 1f ? to : LerpUnclamped(start, to, t));

    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}

/// <summary>Moves a number from a start value to a target, handing each step to a setter.</summary>
internal sealed class FloatTween(Component owner, float from, float to, Action<float> apply, float duration, Ease ease, Action? onComplete)
    : Tween(owner, duration, ease, onComplete)
{
    private protected override void Begin() { }

    private protected override void Apply(float t) => apply(t >= 1f ? to : from + ((to - from) * t));
}

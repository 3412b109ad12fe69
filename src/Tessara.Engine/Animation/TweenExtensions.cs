using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;
using Tessara.Engine.World;

namespace Tessara.Engine.Animation;

/// <summary>Starts tweens from a component; each runs as a routine of that component.</summary>
public static class TweenExtensions
{
    /// <summary>Scales the component's own object to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Component owner, Vector2 to, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null) =>
        owner.TweenScale(owner.Owner, to, duration, ease, onComplete);

    public static Tween TweenScale(this Component owner, float to, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null) =>
        owner.TweenScale(owner.Owner, new Vector2(to), duration, ease, onComplete);

    public static Tween TweenScale(this Component owner, SceneObject target, Vector2 to, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null) =>
        new ObjectTween(owner, target, TweenChannel.Scale, to, duration, ease, onComplete).Run();

    /// <summary>Moves the component's own object to a local position (a UI object's anchored position).</summary>
    public static Tween TweenPosition(this Component owner, Vector2 to, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null) =>
        owner.TweenPosition(owner.Owner, to, duration, ease, onComplete);

    public static Tween TweenPosition(this Component owner, SceneObject target, Vector2 to, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null) =>
        new ObjectTween(owner, target, TweenChannel.Position, to, duration, ease, onComplete).Run();

    /// <summary>Turns the component's own object to a local rotation in degrees.</summary>
    public static Tween TweenRotation(this Component owner, float toDegrees, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null) =>
        new ObjectTween(owner, owner.Owner, TweenChannel.Rotation, new Vector2(toDegrees, 0f), duration, ease, onComplete).Run();

    /// <summary>Fades a sprite's tint.</summary>
    public static Tween TweenColor(this SpriteRenderer renderer, Color to, float duration, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return new ColorTween(renderer, () => renderer.Color, to, c => renderer.Color = c, duration, ease, onComplete).Run();
    }

    /// <summary>Fades a colour property of a sprite's material, such as "_Color".</summary>
    public static Tween TweenMaterialColor(this SpriteRenderer renderer, string property, Color to, float duration, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(property);
        return new ColorTween(renderer, () => renderer.Material.GetColor(property), to, c => renderer.Material.SetColor(property, c), duration, ease, onComplete).Run();
    }

    /// <summary>Fades a UI element's colour.</summary>
    public static Tween TweenColor(this UiElement element, Color to, float duration, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(element);
        return new ColorTween(element, () => element.Color, to, c => element.Color = c, duration, ease, onComplete).Run();
    }

    /// <summary>Moves any colour, handing each step to <paramref name="apply"/>.</summary>
    public static Tween TweenColor(this Component owner, Color from, Color to, float duration, Action<Color> apply, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(apply);
        return new ColorTween(owner, () => from, to, apply, duration, ease, onComplete).Run();
    }

    /// <summary>Moves any number, handing each step to <paramref name="apply"/>.</summary>
    public static Tween TweenFloat(this Component owner, float from, float to, float duration, Action<float> apply, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(apply);
        return new FloatTween(owner, from, to, apply, duration, ease, onComplete).Run();
    }
}

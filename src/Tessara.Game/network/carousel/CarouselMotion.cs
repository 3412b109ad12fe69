using System.Numerics;
using Tessara.Engine.Animation;
using Tessara.Engine.Core;
using Tessara.Engine.Ui;

namespace SpinnerH;

/// <summary>The small movements that make the carousels feel alive: contents sliding in, arrows giving under a press.</summary>
internal static class CarouselMotion
{
    public const float SlideSeconds = 0.22f;
    public const float BumpSeconds = 0.24f;
    public const float PressedScale = 0.86f;

    /// <summary>Puts <paramref name="target"/> at <paramref name="rest"/> moved by <paramref name="offset"/> and eases it back to rest.</summary>
    public static Tween Slide(Component runner, SceneObject target, Vector2 rest, Vector2 offset)
    {
        SetPosition(target, rest + offset);
        return runner.TweenPosition(target, rest, SlideSeconds, Ease.OutCubic);
    }

    /// <summary>Fades an opacity group in from nothing.</summary>
    public static Tween FadeIn(Component runner, OpacityGroup group)
    {
        group.Alpha = 0f;
        return runner.TweenFloat(0f, 1f, SlideSeconds, a => group.Alpha = a, Ease.OutQuad);
    }

    /// <summary>Shrinks <paramref name="target"/> a little and lets it spring back to full size.</summary>
    public static Tween Bump(Component runner, SceneObject target, float from = PressedScale)
    {
        target.LocalScale = new Vector2(from);
        return runner.TweenScale(target, Vector2.One, BumpSeconds, Ease.OutBack);
    }

    /// <summary>The position the tweens move: the anchored position of a UI object, else the local position.</summary>
    public static Vector2 GetPosition(SceneObject target) =>
        target.GetComponent<UiRect>() is { } rect ? rect.AnchoredPosition : target.LocalPosition;

    private static void SetPosition(SceneObject target, Vector2 value)
    {
        if (target.GetComponent<UiRect>() is { } rect)
            rect.AnchoredPosition = value;
        else
            target.LocalPosition = value;
    }
}

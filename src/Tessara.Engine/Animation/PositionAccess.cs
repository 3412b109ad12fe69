using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;
using Tessara.Engine.World;

namespace Tessara.Engine.Animation;

/// <summary>
/// The position that animations move: a UI object's anchored position (canvas units, Y down), else the object's
/// local position.
/// </summary>
internal static class PositionAccess
{
    public static Vector2 Get(SceneObject obj) =>
        obj.GetComponent<UiRect>() is { } rect ? rect.AnchoredPosition : obj.LocalPosition;

    public static void Set(SceneObject obj, Vector2 value)
    {
        if (obj.GetComponent<UiRect>() is { } rect)
            rect.AnchoredPosition = value;
        else
            obj.LocalPosition = value;
    }

    /// <summary>The tint of the object's sprite or UI element, if it has one.</summary>
    public static bool TryGetColor(SceneObject obj, out Color color)
    {
        foreach (var c in obj.Components)
        {
            switch (c)
            {
                case SpriteRenderer { IsDestroyed: false } sprite:
                    color = sprite.Color;
                    return true;
                case UiElement { IsDestroyed: false } element:
                    color = element.Color;
                    return true;
            }
        }
        color = Color.White;
        return false;
    }

    public static void SetColor(SceneObject obj, Color color)
    {
        foreach (var c in obj.Components)
        {
            switch (c)
            {
                case SpriteRenderer { IsDestroyed: false } sprite:
                    sprite.Color = color;
                    return;
                case UiElement { IsDestroyed: false } element:
                    element.Color = color;
                    return;
            }
        }
    }
}

using Tessara.Engine.Mathematics;
using Tessara.Engine.World;

namespace Tessara;

/// <summary>
/// Paints and outlines the cells of the board and of the ring. Every colour and outline change of a cell goes
/// through here, so the look of a cell is decided in one place: its material's "_Color" and "_OutlineWidth".
/// </summary>
public static class MaterialManager
{
    /// <summary>The outline width of an outlined cell.</summary>
    public const float outlineWidth = 1.1f;

    /// <summary>The outline width of a cell without outline.</summary>
    public const float noOutlineWidth = Material.NoOutline;

    public static void PassColorToHexShader(SpriteRenderer renderer, Color color)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.Material.SetColor(Material.ColorProperty, color);
    }

    public static void ToggleOutline(SpriteRenderer renderer, bool state)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.Material.SetFloat(Material.OutlineWidthProperty, state ? outlineWidth : noOutlineWidth);
    }
}

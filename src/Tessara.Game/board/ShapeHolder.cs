using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.World;

namespace Tessara;

/// <summary>
/// One picture of a shape on the ring round the board: the small cells that draw the shape. The ring lights a
/// shape by painting its cells in a seat's colour; white is the resting colour.
/// </summary>
public sealed class ShapeHolder : Component
{
    /// <summary>The shape this picture shows.</summary>
    public Shapes shape;

    /// <summary>The small cells that draw the shape; each is painted through its material.</summary>
    public SpriteRenderer[] hexagons = [];

    private Color currentColor = Color.White;

    /// <summary>Raised after the picture has been painted, with the holder (for decorations that follow the ring, such as arrows).</summary>
    public event Action<ShapeHolder>? ColorChanged;

    public Shapes Shape => shape;

    /// <summary>The colour the small cells were last painted with; white at rest.</summary>
    public Color CurrentColor => currentColor;

    /// <summary>Whether the shape is being shown: painted in a colour other than the resting white.</summary>
    public bool IsLit => currentColor != Color.White;

    /// <summary>Paints every small cell of the picture with <paramref name="color"/>.</summary>
    public void ColorShape(Color color)
    {
        currentColor = color;
        foreach (var cell in hexagons)
        {
            if (cell is not null)
                MaterialManager.PassColorToHexShader(cell, color);
        }
        ColorChanged?.Invoke(this);
    }

    protected override void OnCopiedFromTemplate(TemplateCopyMap map) => ColorChanged = null;
}

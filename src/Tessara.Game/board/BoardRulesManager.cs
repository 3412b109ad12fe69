using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.World;

namespace Tessara;

/// <summary>The ring of shapes round the board as the match shows it: every <see cref="ShapeHolder"/> of the scene.</summary>
public sealed class BoardRulesManager : Component
{
    /// <summary>The ring's pictures; normally one per shape.</summary>
    public ShapeHolder[] shapeHolders = [];

    /// <summary>The ring's background (scene data): a lit shape is lightened where its seat's colour would not stand out from it.</summary>
    public Color? backdrop;

    /// <summary>The ring's arrows in ring order: arrow i leads from the i-th shape to the one it defeats (scene data).</summary>
    public WorldLine[] arrows = [];

    private Color arrowRestColor;
    private float arrowRestWidth;
    private int litArrow = -1;

    public IReadOnlyList<ShapeHolder> ShapeHolders => shapeHolders;

    /// <summary>The ring position of the arrow lit now, or -1.</summary>
    public int LitArrow => litArrow;

    /// <summary>
    /// Lights the arrow from <paramref name="winner"/> to the shape it defeats in <paramref name="color"/>, bolder, as
    /// the battle it decides is shown; the arrow lit before goes back to rest.
    /// </summary>
    public void LightArrow(Shapes winner, Color color)
    {
        RestArrow();
        var index = IndexOf(winner);
        if (index < 0 || index >= arrows.Length || arrows[index] is not { } arrow)
            return;
        arrowRestColor = arrow.Color;
        arrowRestWidth = arrow.Width;
        arrow.Color = (backdrop is { } behind ? HighlightContrast.OnBackdrop(color, behind) : color) with { A = 1f };
        arrow.Width = arrowRestWidth * 1.8f;
        litArrow = index;
    }

    /// <summary>Puts the lit arrow back at rest.</summary>
    public void RestArrow()
    {
        if (litArrow < 0 || litArrow >= arrows.Length || arrows[litArrow] is not { } arrow)
        {
            litArrow = -1;
            return;
        }
        arrow.Color = arrowRestColor;
        arrow.Width = arrowRestWidth;
        litArrow = -1;
    }

    private static int IndexOf(Shapes shape)
    {
        var order = ShapeRing.Order;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == shape)
                return i;
        }
        return -1;
    }

    /// <summary>Paints every picture of <paramref name="shape"/> with <paramref name="color"/> (white puts it back at rest).</summary>
    public void ColorShape(Shapes shape, Color color)
    {
        if (backdrop is { } behind && color != Color.White)
            color = HighlightContrast.OnBackdrop(color, behind);
        foreach (var holder in shapeHolders)
        {
            if (holder is not null && holder.Shape == shape)
                holder.ColorShape(color);
        }
    }

    /// <summary>Whether some picture of <paramref name="shape"/> is lit now.</summary>
    public bool IsLit(Shapes shape)
    {
        foreach (var holder in shapeHolders)
        {
            if (holder is not null && holder.Shape == shape && holder.IsLit)
                return true;
        }
        return false;
    }

    /// <summary>The colour of the first picture of <paramref name="shape"/>; white when the ring has none.</summary>
    public Color ColorOf(Shapes shape)
    {
        foreach (var holder in shapeHolders)
        {
            if (holder is not null && holder.Shape == shape)
                return holder.CurrentColor;
        }
        return Color.White;
    }
}

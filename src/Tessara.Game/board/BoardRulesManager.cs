using Tessara.Engine;

namespace Tessara;

/// <summary>The ring of shapes round the board as the match shows it: every <see cref="ShapeHolder"/> of the scene.</summary>
public sealed class BoardRulesManager : Component
{
    /// <summary>The ring's pictures; normally one per shape.</summary>
    public ShapeHolder[] shapeHolders = [];

    /// <summary>The ring's background (scene data): a lit shape is lightened where its seat's colour would not stand out from it.</summary>
    public Color? backdrop;

    public IReadOnlyList<ShapeHolder> ShapeHolders => shapeHolders;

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

using Tessara.Engine;

namespace Tessara;

/// <summary>Conversions between the rules' cell colours and the engine's colours.</summary>
public static class CellColors
{
    public static Color ToColor(this CellColor color) => new(color.R, color.G, color.B, color.A);

    public static CellColor ToCellColor(this Color color) => new(color.R, color.G, color.B, color.A);
}

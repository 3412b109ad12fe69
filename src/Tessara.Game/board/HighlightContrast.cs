using Tessara.Engine.Mathematics;

namespace Tessara;

/// <summary>
/// Outlines and glows that stay visible whatever the seat's colour: an outline stands out from the stone it rings
/// and from the board behind it, a glow from the ring behind it, for typical and colour-blind vision alike
/// (see <see cref="ColourVision"/>).
/// </summary>
public static class HighlightContrast
{
    /// <summary>The least distance of an outline from its stone and from the board behind it.</summary>
    public const float OutlineMinimum = 0.2f;

    /// <summary>The least distance of a lit ring shape and its glow from the ring's background.</summary>
    public const float GlowMinimum = 0.3f;

    /// <summary>A glow is never lightened further than this share of the way to white, so it keeps its seat's hue.</summary>
    private const float MaxLightening = 0.6f;

    // Tried after the preferred outline colour, in this order: a cold cyan and a warm magenta between them stand out
    // from every stone colour that the gold does not.
    private static readonly Color[] Alternatives = [new(0.2f, 0.85f, 1f), new(1f, 0.3f, 0.85f), new(1f, 0.55f, 0.1f)];

    /// <summary>
    /// The outline for a stone of colour <paramref name="stone"/> on <paramref name="backdrop"/>:
    /// <paramref name="preferred"/> when it stands out from both, else the first alternative that does, else the one
    /// that stands out most.
    /// </summary>
    public static Color OutlineFor(Color stone, Color backdrop, Color preferred)
    {
        var best = preferred;
        var bestMargin = Margin(preferred, stone, backdrop);
        if (bestMargin >= OutlineMinimum)
            return preferred;
        foreach (var candidate in Alternatives)
        {
            var margin = Margin(candidate, stone, backdrop);
            if (margin >= OutlineMinimum)
                return candidate;
            if (margin > bestMargin)
                (best, bestMargin) = (candidate, margin);
        }
        return best;
    }

    /// <summary>
    /// A seat colour as a lit shape on the ring shows it: the colour itself when it stands out from
    /// <paramref name="backdrop"/>, else lightened just enough (a navy seat glows a lighter navy).
    /// </summary>
    public static Color OnBackdrop(Color color, Color backdrop)
    {
        const int steps = 12;
        for (var i = 0; i <= steps; i++)
        {
            var lightened = Color.Lerp(color, Color.White with { A = color.A }, MaxLightening * i / steps);
            if (ColourVision.LeastDistance(lightened, backdrop) >= GlowMinimum)
                return lightened;
        }
        return Color.Lerp(color, Color.White with { A = color.A }, MaxLightening);
    }

    private static float Margin(Color outline, Color stone, Color backdrop) =>
        MathF.Min(ColourVision.LeastDistance(outline, stone), ColourVision.LeastDistance(outline, backdrop));
}

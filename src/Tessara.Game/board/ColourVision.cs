using Tessara.Engine.Mathematics;

namespace Tessara;

/// <summary>The kinds of colour vision the game's colours are checked for.</summary>
public enum VisionKind
{
    Typical,

    /// <summary>No long-wavelength (red) cones.</summary>
    Protanopia,

    /// <summary>No medium-wavelength (green) cones, the most common kind.</summary>
    Deuteranopia,

    /// <summary>No short-wavelength (blue) cones.</summary>
    Tritanopia,
}

/// <summary>
/// How far apart two colours look, to people with typical colour vision and to those with one of the three full
/// dichromacies. Distances are measured in the OKLab space (a step of about 0.02 is the smallest difference people
/// notice side by side); colour blindness is simulated with the matrices of Machado, Oliveira and Fernandes (2009)
/// at full severity, applied to linear RGB.
/// </summary>
public static class ColourVision
{
    /// <summary>
    /// The least distance, under every kind of vision, at which two stones on the board are told apart at a glance.
    /// </summary>
    public const float DistinctStones = 0.08f;

    public static readonly IReadOnlyList<VisionKind> AllKinds = Enum.GetValues<VisionKind>();

    // Rows of the simulation matrices, linear RGB in and out.
    private static readonly float[] Protan = [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f];
    private static readonly float[] Deutan = [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f];
    private static readonly float[] Tritan = [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f];

    /// <summary>The colour as a person with <paramref name="kind"/> vision sees it, in sRGB.</summary>
    public static Color Simulate(Color color, VisionKind kind)
    {
        if (kind == VisionKind.Typical)
            return color;
        var m = kind switch
        {
            VisionKind.Protanopia => Protan,
            VisionKind.Deuteranopia => Deutan,
            _ => Tritan,
        };
        var (r, g, b) = (ToLinear(color.R), ToLinear(color.G), ToLinear(color.B));
        return new Color(
            ToSrgb((m[0] * r) + (m[1] * g) + (m[2] * b)),
            ToSrgb((m[3] * r) + (m[4] * g) + (m[5] * b)),
            ToSrgb((m[6] * r) + (m[7] * g) + (m[8] * b)),
            color.A);
    }

    /// <summary>The OKLab distance between two opaque colours as seen with <paramref name="kind"/> vision.</summary>
    public static float Distance(Color a, Color b, VisionKind kind = VisionKind.Typical)
    {
        var (l1, a1, b1) = ToOkLab(Simulate(a, kind));
        var (l2, a2, b2) = ToOkLab(Simulate(b, kind));
        return MathF.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    /// <summary>The smallest distance between the two colours over every kind of vision.</summary>
    public static float LeastDistance(Color a, Color b)
    {
        var least = float.MaxValue;
        foreach (var kind in AllKinds)
            least = MathF.Min(least, Distance(a, b, kind));
        return least;
    }

    /// <summary>Whether everyone, also the colour-blind, tells stones of these two colours apart.</summary>
    public static bool AreDistinctStones(Color a, Color b) => LeastDistance(a, b) >= DistinctStones;

    /// <summary>The OKLab lightness (0 black, 1 white).</summary>
    public static float Lightness(Color color) => ToOkLab(color).L;

    private static (float L, float A, float B) ToOkLab(Color c)
    {
        var (r, g, b) = (ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));
        var l = MathF.Cbrt((0.4122214708f * r) + (0.5363325363f * g) + (0.0514459929f * b));
        var m = MathF.Cbrt((0.2119034982f * r) + (0.6806995451f * g) + (0.1073969566f * b));
        var s = MathF.Cbrt((0.0883024619f * r) + (0.2817188376f * g) + (0.6299787005f * b));
        return (
            (0.2104542553f * l) + (0.7936177850f * m) - (0.0040720468f * s),
            (1.9779984951f * l) - (2.4285922050f * m) + (0.4505937099f * s),
            (0.0259040371f * l) + (0.7827717662f * m) - (0.8086757660f * s));
    }

    private static float ToLinear(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    private static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
    }
}

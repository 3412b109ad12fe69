/*
 * Measures how different two colours look, for tests that set limits on the shop's colours. From
 * turns an sRGB colour into L, A and B, and DeltaE2000 compares two such values. Chroma and Hue
 * read the same A and B as a distance from grey and an angle, which tests can check against
 * ranges.
 */
using Tessara.Engine.Mathematics;

namespace Tessara.Game.Tests.Shop;

/// <summary>sRGB colours in CIE L*a*b* (D65) and the CIEDE2000 difference between two of them.</summary>
internal readonly record struct CieLab(double L, double A, double B)
{
    public double Chroma => Math.Sqrt((A * A) + (B * B));

    /// <summary>Hue angle in degrees, 0 to 360.</summary>
    public double Hue => (Math.Atan2(B, A) * 180 / Math.PI + 360) % 360;

    /// <summary>
    /// Alpha is ignored. The channels are made linear, mixed into X, Y and Z, and divided by the
    /// white point, so white gives about 1, 1, 1 and thus L = 100 with A and B near 0.
    /// </summary>
    public static CieLab From(Color c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        var x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * b)) / 0.95047;
        var y = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
        var z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * b)) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return new CieLab((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));

        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        // The straight piece near zero joins the cube root; black gives 16 / 116, which makes L
        // exactly 116 * 16 / 116 - 16 = 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : ((24389.0 / 27 * t) + 16) / 116;
    }

    public static double DeltaE2000(CieLab p, CieLab q)
    {
        var meanC = (p.Chroma + q.Chroma) / 2;
        // Stretches the A axis for colours near grey: g is 0.5 at zero chroma, about 0.15 at 25,
        // and nears 0 for vivid colours.
        var g = 0.5 * (1 - Math.Sqrt(Math.Pow(meanC, 7) / (Math.Pow(meanC, 7) + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1 = Math.Sqrt((a1 * a1) + (p.B * p.B)), c2 = Math.Sqrt((a2 * a2) + (q.B * q.B));
        double h1 = HueOf(p.B, a1), h2 = HueOf(q.B, a2);

        var dL = q.L - p.L;
        var dC = c2 - c1;
        // A grey has no hue, so the hue difference is zero if either chroma is. Otherwise the
        // shorter way round is taken: from 350 to 10 gives -340, then 20.
        var dh = c1 * c2 == 0 ? 0 : h2 - h1;
        if (dh > 180)
            dh -= 360;
        else if (dh < -180)
            dh += 360;
        var dH = 2 * Math.Sqrt(c1 * c2) * Math.Sin(Radians(dh / 2));

        var meanL = (p.L + q.L) / 2;
        var meanCp = (c1 + c2) / 2;
        // With a grey in the pair the sum is kept unhalved, since the grey's hue is 0 and the sum
        // is then the other colour's hue.
        var meanH = h1 + h2;
        if (c1 * c2 != 0)
            meanH = Math.Abs(h1 - h2) <= 180 ? meanH / 2 : (meanH < 360 ? (meanH + 360) / 2 : (meanH - 360) / 2);
        var t = 1 - (0.17 * Math.Cos(Radians(meanH - 30))) + (0.24 * Math.Cos(Radians(2 * meanH)))
            + (0.32 * Math.Cos(Radians((3 * meanH) + 6))) - (0.20 * Math.Cos(Radians((4 * meanH) - 63)));
        // Peaks at 30 degrees for a mean hue of 275 and fades quickly on both sides, so the mixed
        // chroma and hue term below matters mainly among blues.
        var turn = 30 * Math.Exp(-Math.Pow((meanH - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Math.Pow(meanCp, 7) / (Math.Pow(meanCp, 7) + Math.Pow(25, 7)));
        var sl = 1 + (0.015 * Math.Pow(meanL - 50, 2) / Math.Sqrt(20 + Math.Pow(meanL - 50, 2)));
        var sc = 1 + (0.045 * meanCp);
        var sh = 1 + (0.015 * meanCp * t);
        var rt = -Math.Sin(Radians(2 * turn)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + (rt * (dC / sc) * (dH / sh)));

        static double HueOf(double b, double a) => a == 0 && b == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;
        static double Radians(double degrees) => degrees * Math.PI / 180;
    }
}

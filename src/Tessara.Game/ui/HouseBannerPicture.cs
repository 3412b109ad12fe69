/*
 * Draws the house banner's picture in code, so no image file is needed. The first read of the
 * texture runs the drawing, which tests sample points of each pixel against two hexagons and turns
 * the hit count into opacity; later reads share that one texture.
 */
using Tessara.Engine.Rendering;

namespace Tessara.Game.Ui;

/// <summary>The picture of the house banner: two hexagonal cells side by side, one of each player's colour.</summary>
internal static class HouseBannerPicture
{
    /// <summary>
    /// Twice the height, matching the 2:1 rectangle HouseBanner lays the picture out in.
    /// </summary>
    public const int Width = 160;
    public const int Height = 80;

    /// <summary>
    /// Being lazy also keeps the order of the static fields harmless: Gold and Sky, initialised
    /// below, are set before Create reads them.
    /// </summary>
    private static readonly Lazy<Texture> Picture = new(Create);

    public static Texture Texture => Picture.Value;

    private static readonly (float R, float G, float B) Gold = (0.96f, 0.74f, 0.22f);
    private static readonly (float R, float G, float B) Sky = (0.25f, 0.64f, 0.92f);

    private static Texture Create()
    {
        var pixels = new byte[Width * Height * 4];
        var radius = (Height / 2f) - 2f;
        // Centres of touching pointy-topped hexagons lie √3 radii apart, here about 65.8 pixels;
        // testing at 0.94 of the radius leaves a gap of about 4.
        var step = radius * MathF.Sqrt(3f);
        var left = (X: (Width / 2f) - (step / 2f), Y: Height / 2f);
        var right = (X: (Width / 2f) + (step / 2f), Y: Height / 2f);
        const int Samples = 4;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // A few samples a pixel, so the edges come out smooth.
                int inLeft = 0, inRight = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var px = x + ((sx + 0.5f) / Samples);
                        var py = y + ((sy + 0.5f) / Samples);
                        if (InsideHexagon(px - left.X, py - left.Y, radius * 0.94f))
                            inLeft++;
                        else if (InsideHexagon(px - right.X, py - right.Y, radius * 0.94f))
                            inRight++;
                    }
                }
                var total = inLeft + inRight;
                if (total == 0)
                    continue;
                var (r, g, b) = inLeft >= inRight ? Gold : Sky;
                var i = ((y * Width) + x) * 4;
                pixels[i] = (byte)(r * 255f);
                pixels[i + 1] = (byte)(g * 255f);
                pixels[i + 2] = (byte)(b * 255f);
                // Coverage goes into alpha alone, the colour staying at full strength: 8 of 16
                // samples give 127, all 16 give 255.
                pixels[i + 3] = (byte)(255 * total / (Samples * Samples));
            }
        }
        return Texture.FromPixels("house-banner", Width, Height, pixels);
    }

    /// <summary>Whether a point lies in the pointy-topped hexagon of circumradius <paramref name="radius"/> around the origin.</summary>
    private static bool InsideHexagon(float dx, float dy, float radius)
    {
        dx = MathF.Abs(dx);
        dy = MathF.Abs(dy);
        var halfWidth = radius * MathF.Sqrt(3f) / 2f;
        // Folded into one quadrant, the slanted edge falls from the full radius at dx = 0 to half
        // of it at halfWidth.
        return dx <= halfWidth && dy <= radius - (dx / MathF.Sqrt(3f));
    }
}

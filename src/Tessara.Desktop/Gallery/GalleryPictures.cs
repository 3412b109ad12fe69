using Tessara.Engine.Rendering;

namespace Tessara.Desktop.Gallery;

/// <summary>Pictures made in memory, so the gallery needs no files.</summary>
internal static class GalleryPictures
{
    /// <summary>A hexagonal tile with a soft light from the top-left, on a transparent background.</summary>
    public static Texture Tile(int size = 128)
    {
        var pixels = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        var radius = size * 0.48f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x - c) / radius;
                var dy = (y - c) / radius;
                var ax = MathF.Abs(dx);
                var ay = MathF.Abs(dy);
                // Inside a flat-topped hexagon of circumradius 1 both measures are at most 1.
                var d = MathF.Max(ay / 0.8660254f, ax + (ay * 0.57735027f));
                var coverage = Math.Clamp((1f - d) * radius, 0f, 1f); // a one-pixel ramp smooths the edge
                var light = Math.Clamp(0.75f - ((dx + dy) * 0.25f), 0.35f, 1f);
                var i = ((y * size) + x) * 4;
                pixels[i] = (byte)(0x4C * light + 40);
                pixels[i + 1] = (byte)(0x9A * light + 30);
                pixels[i + 2] = (byte)(0xFF * light * 0.8f + 40);
                pixels[i + 3] = (byte)(coverage * 255);
            }
        }
        return Texture.FromPixels("Tile", size, size, pixels);
    }

    /// <summary>Diagonal warm and cool stripes, to show how a group's opacity lets the card through.</summary>
    public static Texture Stripes(int width = 64, int height = 16)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var warm = ((x + y) / 8) % 2 == 0;
                var i = ((y * width) + x) * 4;
                pixels[i] = warm ? (byte)0xF2 : (byte)0x4C;
                pixels[i + 1] = warm ? (byte)0xA6 : (byte)0x9A;
                pixels[i + 2] = warm ? (byte)0x3B : (byte)0xFF;
                pixels[i + 3] = 255;
            }
        }
        return Texture.FromPixels("Stripes", width, height, pixels);
    }
}

using Raylib_cs;

namespace Tessara.Desktop.Tests;

/// <summary>A PNG read into memory as RGBA pixels (raylib decodes it; no window is needed for that).</summary>
internal sealed class Screenshot
{
    private readonly Color[] pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Screenshot Load(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
                throw new InvalidDataException($"'{path}' is not a readable picture.");
            var pixels = new Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                    pixels[(y * image.Width) + x] = Raylib.GetImageColor(image, x, y);
            }
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Color this[int x, int y] => pixels[(y * Width) + x];

    /// <summary>How many different colours the picture has; a blank or failed frame has one or two.</summary>
    public int DistinctColours() => pixels.Select(Pack).Distinct().Count();

    /// <summary>The summed difference of two equally sized regions, over every channel, in 0..255 steps.</summary>
    public long Difference(int ax, int ay, int bx, int by, int width, int height)
    {
        long sum = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var a = this[ax + x, ay + y];
                var b = this[bx + x, by + y];
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            }
        }
        return sum;
    }

    /// <summary>Pixels in a region that are clearly darker than white (ink on the probe's white sheet).</summary>
    public int InkPixels(int left, int top, int width, int height)
    {
        var count = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                var c = this[x, y];
                if (c.R + c.G + c.B < 3 * 128)
                    count++;
            }
        }
        return count;
    }

    private static int Pack(Color c) => (c.R << 24) | (c.G << 16) | (c.B << 8) | c.A;
}

using System.Numerics;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;

namespace Tessara.Game.Scenes.Art;

/// <summary>
/// Paints small pictures in memory from shapes with soft (anti-aliased) edges, for the game's pictures that are
/// made by code rather than kept as files. Coordinates are in pixels, Y down from the top-left corner.
/// </summary>
public sealed class PictureCanvas
{
    private readonly float[] pixels;

    public PictureCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A shape as its signed distance in pixels: negative inside, positive outside.</summary>
    public delegate float Distance(Vector2 p);

    /// <summary>The colour of a shape at a point (for gradients).</summary>
    public delegate Color Paint(Vector2 p);

    public PictureCanvas Fill(Distance shape, Color color, Rect? bounds = null) => Fill(shape, _ => color, bounds);

    /// <summary>Paints over what is there, inside <paramref name="shape"/>, with an edge one pixel soft.</summary>
    public PictureCanvas Fill(Distance shape, Paint paint, Rect? bounds = null)
    {
        var area = bounds ?? new Rect(0, 0, Width, Height);
        var x0 = Math.Max(0, (int)MathF.Floor(area.X));
        var y0 = Math.Max(0, (int)MathF.Floor(area.Y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(area.XMax));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(area.YMax));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - shape(p), 0f, 1f);
                if (coverage <= 0f)
                    continue;
                var c = paint(p);
                Blend(x, y, c with { A = c.A * coverage });
            }
        }
        return this;
    }

    /// <summary>The picture as a texture.</summary>
    public Texture ToTexture(string name)
    {
        var bytes = new byte[pixels.Length];
        for (var i = 0; i < pixels.Length; i++)
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(pixels[i] * 255f), 0, 255);
        return Texture.FromPixels(name, Width, Height, bytes);
    }

    /// <summary>The colour at a pixel (tests and checks).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    private void Blend(int x, int y, Color c)
    {
        var i = ((y * Width) + x) * 4;
        var da = pixels[i + 3];
        var a = c.A + (da * (1f - c.A));
        if (a <= 0f)
            return;
        pixels[i] = ((c.R * c.A) + (pixels[i] * da * (1f - c.A))) / a;
        pixels[i + 1] = ((c.G * c.A) + (pixels[i + 1] * da * (1f - c.A))) / a;
        pixels[i + 2] = ((c.B * c.A) + (pixels[i + 2] * da * (1f - c.A))) / a;
        pixels[i + 3] = a;
    }

    // ---- shapes ----

    public static Distance Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    /// <summary>A band of <paramref name="width"/> pixels centred on a circle.</summary>
    public static Distance Annulus(Vector2 center, float radius, float width) =>
        p => MathF.Abs(Vector2.Distance(p, center) - radius) - (width / 2f);

    public static Distance RoundedBox(Rect box, float radius)
    {
        var center = box.Center;
        var half = (box.Size / 2f) - new Vector2(radius);
        return p =>
        {
            var q = Vector2.Abs(p - center) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Distance Capsule(Vector2 a, Vector2 b, float width) => p =>
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - (width / 2f);
    };

    /// <summary>A convex polygon given by its corners in either winding.</summary>
    public static Distance Convex(params Vector2[] corners)
    {
        var n = corners.Length;
        var normals = new Vector2[n];
        var offsets = new float[n];
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % n];
            area += (a.X * b.Y) - (b.X * a.Y);
        }
        var sign = area >= 0 ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            var edge = corners[(i + 1) % n] - corners[i];
            // The outward normal, for either winding.
            var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X) * sign);
            normals[i] = normal;
            offsets[i] = Vector2.Dot(normal, corners[i]);
        }
        return p =>
        {
            var d = float.MinValue;
            for (var i = 0; i < n; i++)
                d = MathF.Max(d, Vector2.Dot(normals[i], p) - offsets[i]);
            return d;
        };
    }

    /// <summary>The corners of a regular hexagon with corners at the top and bottom (as the board's cells).</summary>
    public static Vector2[] PointyHexagon(Vector2 center, float radius)
    {
        var corners = new Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var angle = (MathF.PI / 6f) + (i * MathF.PI / 3f);
            corners[i] = center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }
        return corners;
    }

    /// <summary>Inside <paramref name="a"/> but not inside <paramref name="b"/>.</summary>
    public static Distance Subtract(Distance a, Distance b) => p => MathF.Max(a(p), -b(p));

    public static Distance Union(Distance a, Distance b) => p => MathF.Min(a(p), b(p));

    /// <summary>The shape grown (positive) or shrunk (negative) by <paramref name="pixels"/>, with rounded corners when grown.</summary>
    public static Distance Grow(Distance shape, float pixels) => p => shape(p) - pixels;
}

using Tessara.Engine;

namespace Shop;

/// <summary>
/// Paints an <see cref="EmblemDesign"/> into square RGBA pixels: each layer's shapes become a coverage mask, then
/// the layer's shadow, outline and fill are laid over what is below.
/// </summary>
public sealed class BadgeEmblemPainter
{
    private readonly int size;
    private readonly EmblemGeometry geometry;
    private readonly CoverageRasterizer rasterizer;
    private readonly float[] scratch;
    private readonly float[] scratch2;

    public BadgeEmblemPainter(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        this.size = size;
        geometry = new EmblemGeometry(size);
        rasterizer = new CoverageRasterizer(size);
        scratch = new float[size * size];
        scratch2 = new float[size * size];
    }

    public int Size => size;

    public Texture Paint(string name, EmblemDesign design) => Texture.FromPixels(name, size, size, PaintPixels(design));

    /// <summary>RGBA bytes, straight alpha, rows from the top.</summary>
    public byte[] PaintPixels(EmblemDesign design)
    {
        var canvas = new float[size * size * 4];
        var masks = new List<float[]>(design.Layers.Count);
        foreach (var layer in design.Layers)
        {
            var mask = LayerMask(layer, 0f);
            float[]? clip = layer.Clip is { } c && c >= 0 && c < masks.Count ? masks[c] : null;
            Multiply(mask, clip);
            masks.Add(mask);

            float[]? outline = null;
            if (layer.OutlineWidth > 0 && layer.Outline is not null)
            {
                outline = LayerMask(layer, layer.OutlineWidth);
                Multiply(outline, clip);
            }
            if (layer.Shadow is { Length: 2 } shadow)
                Composite(canvas, Shadow(outline ?? mask, shadow[0], shadow[1]), Color.Black.WithAlpha(0.45f * layer.Opacity), null);
            if (outline is not null)
                Composite(canvas, outline, ParseColor(layer.Outline!).WithAlpha(ParseColor(layer.Outline!).A * layer.Opacity), null);
            var fill = ParseColor(layer.Fill);
            var fill2 = layer.Fill2 is null ? (Color?)null : ParseColor(layer.Fill2);
            Composite(canvas, mask, fill.WithAlpha(fill.A * layer.Opacity), fill2?.WithAlpha(fill2.Value.A * layer.Opacity));
        }
        return ToBytes(canvas);
    }

    internal static bool TryParseColor(string text, out Color color) =>
        Color.TryParse(text, out color) && text.TrimStart().StartsWith('#');

    private static Color ParseColor(string text) =>
        TryParseColor(text, out var color) ? color : throw new FormatException($"'{text}' is not a colour of the form #RRGGBB or #RRGGBBAA.");

    /// <summary>The coverage of a layer's shapes, each grown by <paramref name="margin"/> (cut shapes shrunk by it).</summary>
    private float[] LayerMask(EmblemLayer layer, float margin)
    {
        var mask = new float[size * size];
        var batch = new List<System.Numerics.Vector2[]>();
        foreach (var shape in layer.Shapes)
        {
            if (!shape.Cut)
            {
                batch.AddRange(geometry.Grown(shape, margin));
                continue;
            }
            Flush(batch, mask);
            var (solid, removed) = geometry.Shrunk(shape, margin);
            rasterizer.Fill(solid, scratch);
            if (removed.Count > 0)
            {
                rasterizer.Fill(removed, scratch2);
                for (var i = 0; i < scratch.Length; i++)
                    scratch[i] *= 1f - scratch2[i];
            }
            for (var i = 0; i < mask.Length; i++)
                mask[i] *= 1f - scratch[i];
        }
        Flush(batch, mask);
        return mask;
    }

    private void Flush(List<System.Numerics.Vector2[]> batch, float[] mask)
    {
        if (batch.Count == 0)
            return;
        rasterizer.Fill(batch, scratch);
        for (var i = 0; i < mask.Length; i++)
            mask[i] = mask[i] + scratch[i] - (mask[i] * scratch[i]);
        batch.Clear();
    }

    private static void Multiply(float[] mask, float[]? by)
    {
        if (by is null)
            return;
        for (var i = 0; i < mask.Length; i++)
            mask[i] *= by[i];
    }

    /// <summary>The mask moved by the offset and softened with two box blurs.</summary>
    private float[] Shadow(float[] mask, float dx, float dy)
    {
        var scale = size / EmblemGeometry.DesignSize;
        var ox = (int)MathF.Round(dx * scale);
        var oy = (int)MathF.Round(dy * scale);
        var moved = new float[mask.Length];
        for (var y = 0; y < size; y++)
        {
            var sy = y - oy;
            if (sy < 0 || sy >= size)
                continue;
            for (var x = 0; x < size; x++)
            {
                var sx = x - ox;
                if (sx >= 0 && sx < size)
                    moved[(y * size) + x] = mask[(sy * size) + sx];
            }
        }
        var radius = Math.Max(1, size / 96);
        BoxBlur(moved, scratch, radius, horizontal: true);
        BoxBlur(scratch, moved, radius, horizontal: false);
        return moved;
    }

    private void BoxBlur(float[] from, float[] to, int radius, bool horizontal)
    {
        var norm = 1f / ((2 * radius) + 1);
        for (var line = 0; line < size; line++)
        {
            var sum = 0f;
            for (var k = -radius; k <= radius; k++)
                sum += Sample(from, line, k, horizontal);
            for (var i = 0; i < size; i++)
            {
                to[horizontal ? (line * size) + i : (i * size) + line] = sum * norm;
                sum += Sample(from, line, i + radius + 1, horizontal) - Sample(from, line, i - radius, horizontal);
            }
        }
    }

    private float Sample(float[] mask, int line, int i, bool horizontal)
    {
        if (i < 0 || i >= size)
            return 0f;
        return horizontal ? mask[(line * size) + i] : mask[(i * size) + line];
    }

    /// <summary>Lays a colour (a vertical gradient when <paramref name="bottom"/> is set) over the canvas through a mask.</summary>
    private void Composite(float[] canvas, float[] mask, Color top, Color? bottom)
    {
        var (first, last) = RowsCovered(mask);
        if (first > last)
            return;
        for (var y = first; y <= last; y++)
        {
            var color = top;
            if (bottom is { } end)
                color = Color.Lerp(top, end, last == first ? 0f : (y - first) / (float)(last - first));
            for (var x = 0; x < size; x++)
            {
                var coverage = mask[(y * size) + x];
                if (coverage <= 0f)
                    continue;
                var alpha = coverage * color.A;
                var p = ((y * size) + x) * 4;
                var keep = 1f - alpha;
                canvas[p] = (color.R * alpha) + (canvas[p] * keep);
                canvas[p + 1] = (color.G * alpha) + (canvas[p + 1] * keep);
                canvas[p + 2] = (color.B * alpha) + (canvas[p + 2] * keep);
                canvas[p + 3] = alpha + (canvas[p + 3] * keep);
            }
        }
    }

    private (int First, int Last) RowsCovered(float[] mask)
    {
        int first = size, last = -1;
        for (var y = 0; y < size; y++)
        {
            var row = mask.AsSpan(y * size, size);
            if (row.ContainsAnyExcept(0f))
            {
                first = Math.Min(first, y);
                last = y;
            }
        }
        return (first, last);
    }

    private byte[] ToBytes(float[] canvas)
    {
        var bytes = new byte[size * size * 4];
        for (var p = 0; p < bytes.Length; p += 4)
        {
            var a = canvas[p + 3];
            if (a <= 0f)
                continue;
            bytes[p] = ToByte(canvas[p] / a);
            bytes[p + 1] = ToByte(canvas[p + 1] / a);
            bytes[p + 2] = ToByte(canvas[p + 2] / a);
            bytes[p + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

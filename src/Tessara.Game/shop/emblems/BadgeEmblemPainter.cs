/*
 * Turns a layered emblem design into raw pixels or a texture. PaintPixels walks the layers from
 * the bottom up: LayerMask turns shapes into coverage through the geometry and the rasterizer,
 * Shadow derives a moved and blurred copy, and Composite blends each mask into one float canvas,
 * which ToBytes converts at the end. The canvas holds colour already multiplied by alpha, and both
 * Composite and ToBytes depend on that. Masks come from a pool and go back to it, while the
 * scratch buffers hold a result only until the next fill or blur overwrites it.
 */
using System.Numerics;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;

namespace Shop.Emblems;

/// <summary>
/// Paints an <see cref="EmblemDesign"/> into square RGBA pixels: each layer's shapes become a coverage mask, then
/// the layer's shadow, outline and fill are laid over what is below. A painter reuses its buffers from one emblem
/// to the next, so one painter serves one thread.
/// </summary>
public sealed class BadgeEmblemPainter
{
    // Coverage below this is invisible in 8-bit colour; skipping it also keeps denormal floats out of the sums.
    private const float MinCoverage = 1f / 2048;
    private const float ShadowOpacity = 0.45f;

    private readonly int size;
    private readonly EmblemGeometry geometry;
    private readonly CoverageRasterizer rasterizer;
    private readonly float[] canvas;
    /// <summary>
    /// Overwritten by Flush, by cut shapes and by the blur, so its content must be used before the
    /// next of these runs.
    /// </summary>
    private readonly float[] scratch;
    private readonly float[] scratch2;
    /// <summary>
    /// Masks no longer in use; they keep their old coverage until RentMask clears them.
    /// </summary>
    private readonly Stack<float[]> freeMasks = new();
    /// <summary>
    /// Contours of adding shapes that wait for Flush, which fills them together and empties the
    /// list.
    /// </summary>
    private readonly List<Vector2[]> batch = [];

    public BadgeEmblemPainter(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        this.size = size;
        geometry = new EmblemGeometry(size);
        rasterizer = new CoverageRasterizer(size);
        canvas = new float[size * size * 4];
        scratch = new float[size * size];
        scratch2 = new float[size * size];
    }

    public int Size => size;

    /// <summary>
    /// ToBytes allocates a new array on each call, so a later paint does not write into the pixels
    /// given to this texture.
    /// </summary>
    public Texture Paint(string name, EmblemDesign design) => Texture.FromPixels(name, size, size, PaintPixels(design));

    /// <summary>RGBA bytes, straight alpha, rows from the top.</summary>
    public byte[] PaintPixels(EmblemDesign design)
    {
        Array.Clear(canvas);
        var kept = new float[]?[design.Layers.Count];
        // Layers that another layer clips to, whose masks must outlive their own turn; -1 stands
        // for no clip and matches no index.
        var clipped = design.Layers.Select(l => l.Clip ?? -1).ToHashSet();
        for (var l = 0; l < design.Layers.Count; l++)
        {
            var layer = design.Layers[l];
            // Only a layer below can be a clip, because its mask already exists: layer 2 may name
            // 0 or 1, and any other index leaves it unclipped.
            var clip = layer.Clip is { } c && c >= 0 && c < l ? kept[c] : null;
            var mask = LayerMask(layer, 0f, clip);
            // The outline is the whole silhouette grown by the width, not a ring. The fill is laid
            // over it, so a translucent fill lets the outline colour show through.
            var outline = layer.OutlineWidth > 0 && layer.Outline is not null ? LayerMask(layer, layer.OutlineWidth, clip) : null;

            if (layer.Shadow is { Length: 2 } shadow)
            {
                // Taken from the outline when there is one, so the shadow follows the outer edge.
                // The clip was applied before the move and blur, so the shadow can reach outside
                // it.
                var soft = Shadow(outline ?? mask, shadow[0], shadow[1]);
                Composite(soft, Color.Black.WithAlpha(ShadowOpacity * layer.Opacity), null);
                freeMasks.Push(soft);
            }
            if (outline is not null)
            {
                var ink = ParseColor(layer.Outline!);
                Composite(outline, ink.WithAlpha(ink.A * layer.Opacity), null);
                freeMasks.Push(outline);
            }
            var fill = ParseColor(layer.Fill);
            var fill2 = layer.Fill2 is null ? (Color?)null : ParseColor(layer.Fill2);
            Composite(mask, fill.WithAlpha(fill.A * layer.Opacity), fill2?.WithAlpha(fill2.Value.A * layer.Opacity));

            // Several later layers may clip to the same mask, so it returns to the pool only after
            // the last layer.
            if (clipped.Contains(l))
                kept[l] = mask;
            else
                freeMasks.Push(mask);
        }
        foreach (var mask in kept)
        {
            if (mask is not null)
                freeMasks.Push(mask);
        }
        return ToBytes();
    }

    /// <summary>
    /// Demands a leading # (after optional white space) on top of whatever Color.TryParse accepts.
    /// </summary>
    internal static bool TryParseColor(string text, out Color color) =>
        Color.TryParse(text, out color) && text.TrimStart().StartsWith('#');

    private static Color ParseColor(string text) =>
        TryParseColor(text, out var color) ? color : throw new FormatException($"'{text}' is not a colour of the form #RRGGBB or #RRGGBBAA.");

    private float[] RentMask()
    {
        if (!freeMasks.TryPop(out var mask))
            return new float[size * size];
        // Flush combines with what the mask already holds, so leftovers of an earlier layer would
        // show up in this one.
        Array.Clear(mask);
        return mask;
    }

    /// <summary>
    /// The coverage of a layer's shapes, each grown by <paramref name="margin"/> (cut shapes shrunk by it), limited
    /// to <paramref name="clip"/> when given. Shapes in a row that all add are filled as one path, so they join
    /// without seams.
    /// </summary>
    private float[] LayerMask(EmblemLayer layer, float margin, float[]? clip)
    {
        var mask = RentMask();
        foreach (var shape in layer.Shapes)
        {
            if (!shape.Cut)
            {
                batch.AddRange(geometry.Grown(shape, margin));
                continue;
            }
            // A cut removes only from the shapes listed before it, so those must be in the mask
            // first. Flush also writes to scratch, which the cut fills next.
            Flush(mask);
            var (solid, removed) = geometry.Shrunk(shape, margin);
            rasterizer.Fill(solid, scratch);
            if (removed.Count > 0)
            {
                rasterizer.Fill(removed, scratch2);
                // Takes the removed part back out of the cut: 0.8 solid with 0.25 removed cuts by
                // 0.6.
                for (var i = 0; i < scratch.Length; i++)
                    scratch[i] *= 1f - scratch2[i];
            }
            for (var i = 0; i < mask.Length; i++)
                mask[i] = Clean(mask[i] * (1f - scratch[i]));
        }
        Flush(mask);
        if (clip is not null)
        {
            for (var i = 0; i < mask.Length; i++)
                mask[i] = Clean(mask[i] * clip[i]);
        }
        return mask;
    }

    private void Flush(float[] mask)
    {
        if (batch.Count == 0)
            return;
        rasterizer.Fill(batch, scratch);
        // Union of two coverages, which stays within 0 to 1. Two halves give 0.75 here even if
        // they meet along an edge, whereas contours filled in one batch would give 1.
        for (var i = 0; i < mask.Length; i++)
            mask[i] = mask[i] + scratch[i] - (mask[i] * scratch[i]);
        batch.Clear();
    }

    /// <summary>
    /// The exact zero matters to RowsCovered, which counts a row as soon as one value differs from
    /// 0.
    /// </summary>
    private static float Clean(float coverage) => coverage < MinCoverage ? 0f : coverage;

    /// <summary>The mask moved by the offset (design units) and softened with two box blurs.</summary>
    private float[] Shadow(float[] mask, float dx, float dy)
    {
        var scale = size / EmblemGeometry.DesignSize;
        var ox = (int)MathF.Round(dx * scale);
        var oy = (int)MathF.Round(dy * scale);
        var moved = RentMask();
        // Targets whose source lies outside the mask are skipped and stay 0. With size 256 and ox
        // 3, columns 0 to 252 land on 3 to 255.
        for (var y = Math.Max(0, oy); y < Math.Min(size, size + oy); y++)
        {
            var from = Math.Max(0, -ox);
            var to = Math.Min(size, size - ox);
            if (to > from)
                mask.AsSpan(((y - oy) * size) + from, to - from).CopyTo(moved.AsSpan((y * size) + from + ox));
        }
        // Integer division: size 256 gives radius 2, a window of 5 pixels. Sizes below 192 are
        // held at 1, since radius 0 would not blur.
        var radius = Math.Max(1, size / 96);
        BoxBlur(moved, scratch, radius, horizontal: true);
        BoxBlur(scratch, moved, radius, horizontal: false);
        return moved;
    }

    /// <summary>
    /// The two arrays must differ, because the running sum still reads pixels behind the one just
    /// written.
    /// </summary>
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
                to[horizontal ? (line * size) + i : (i * size) + line] = Clean(sum * norm);
                // Slides the window by one pixel, so the cost does not grow with the radius: with
                // radius 2 at i = 10, pixel 13 enters and pixel 8 leaves.
                sum += Sample(from, line, i + radius + 1, horizontal) - Sample(from, line, i - radius, horizontal);
            }
        }
    }

    /// <summary>
    /// Pixels beyond the border count as 0, so a shadow fades towards the edge of the picture.
    /// </summary>
    private float Sample(float[] mask, int line, int i, bool horizontal)
    {
        if (i < 0 || i >= size)
            return 0f;
        return horizontal ? mask[(line * size) + i] : mask[(i * size) + line];
    }

    /// <summary>Lays a colour (a vertical gradient when <paramref name="bottom"/> is set) over the canvas through a mask.</summary>
    private void Composite(float[] mask, Color top, Color? bottom)
    {
        var (first, last) = RowsCovered(mask);
        for (var y = first; y <= last; y++)
        {
            var color = top;
            // The gradient spans the rows this mask touches, not the whole picture: for rows 10 to
            // 20, row 15 is halfway. A single row takes the top colour, which avoids dividing by
            // zero.
            if (bottom is { } end)
                color = Color.Lerp(top, end, last == first ? 0f : (y - first) / (float)(last - first));
            for (var x = 0; x < size; x++)
            {
                var coverage = mask[(y * size) + x];
                if (coverage < MinCoverage)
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

    /// <summary>The first and last rows the mask touches; first above last when it touches none.</summary>
    private (int First, int Last) RowsCovered(float[] mask)
    {
        int first = size, last = -1;
        for (var y = 0; y < size; y++)
        {
            if (!mask.AsSpan(y * size, size).ContainsAnyExcept(0f))
                continue;
            first = Math.Min(first, y);
            last = y;
        }
        return (first, last);
    }

    private byte[] ToBytes()
    {
        var bytes = new byte[size * size * 4];
        for (var p = 0; p < bytes.Length; p += 4)
        {
            var a = canvas[p + 3];
            // Skipped pixels stay transparent black, and the divisions below never meet a zero
            // alpha.
            if (a < MinCoverage)
                continue;
            // Back to straight alpha: a stored 0.25 at alpha 0.5 becomes 0.5, which is byte 128.
            bytes[p] = ToByte(canvas[p] / a);
            bytes[p + 1] = ToByte(canvas[p + 1] / a);
            bytes[p + 2] = ToByte(canvas[p + 2] / a);
            bytes[p + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

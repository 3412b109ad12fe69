/*
 * Scan-converts contours row by row into antialiased coverage. Fill lets BuildEdges turn the
 * contours into edges that run downwards, sorts them by their top and keeps a list of those that
 * reach the current row. On each sub-row it sorts the crossings by x and passes the stretches with
 * non-zero winding to AddSpan, whose sums a last pass over the row turns into mask values. The
 * lists and row buffers are reused, so an instance can run only one Fill at a time.
 */
using System.Numerics;

namespace Shop.Emblems;

/// <summary>
/// Fills closed contours into a coverage mask with the non-zero rule. Each pixel row is sampled on several
/// sub-rows and every sub-row's spans are measured exactly along x, so edges come out smooth in both directions.
/// </summary>
internal sealed class CoverageRasterizer
{
    private const int SubRows = 8;

    private readonly int size;
    private readonly float[] partial;
    /// <summary>
    /// Steps in whole-pixel coverage along the row; their running sum is what each pixel gets from
    /// spans that cross it fully.
    /// </summary>
    private readonly float[] runs;
    private readonly List<Edge> edges = [];
    /// <summary>
    /// Indexes into the sorted edges, so sorting again would make them point at the wrong ones.
    /// </summary>
    private readonly List<int> active = [];
    private readonly List<Crossing> crossings = [];

    public CoverageRasterizer(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        this.size = size;
        partial = new float[size + 1];
        runs = new float[size + 2];
    }

    public int Size => size;

    /// <summary>Writes the coverage of the union of <paramref name="contours"/> (pixel units) into <paramref name="mask"/>, clearing it first.</summary>
    public void Fill(IReadOnlyList<Vector2[]> contours, float[] mask)
    {
        if (mask.Length != size * size)
            throw new ArgumentException($"The mask must hold {size * size} values.", nameof(mask));
        Array.Clear(mask);
        BuildEdges(contours);
        if (edges.Count == 0)
            return;

        edges.Sort(static (a, b) => a.Y0.CompareTo(b.Y0));
        var firstRow = Math.Max(0, (int)MathF.Floor(edges[0].Y0));
        var next = 0;
        active.Clear();
        const float weight = 1f / SubRows;
        for (var row = firstRow; row < size; row++)
        {
            var rowBottom = row + 1f;
            while (next < edges.Count && edges[next].Y0 < rowBottom)
                active.Add(next++);
            active.RemoveAll(i => edges[i].Y1 <= row);
            if (active.Count == 0)
            {
                // An empty row may be a gap between contours; only when no edges are left can the
                // remaining rows be skipped, and they are already 0.
                if (next >= edges.Count)
                    break;
                continue;
            }

            Array.Clear(partial);
            Array.Clear(runs);
            var touched = false;
            for (var s = 0; s < SubRows; s++)
            {
                var y = row + ((s + 0.5f) / SubRows);
                crossings.Clear();
                foreach (var index in active)
                {
                    var e = edges[index];
                    // The top end counts and the bottom end does not, so a vertex joining two
                    // edges is crossed once, not twice.
                    if (y < e.Y0 || y >= e.Y1)
                        continue;
                    crossings.Add(new Crossing(e.X0 + ((y - e.Y0) * e.Slope), e.Winding));
                }
                if (crossings.Count < 2)
                    continue;
                crossings.Sort(static (a, b) => a.X.CompareTo(b.X));
                var winding = 0;
                for (var c = 0; c < crossings.Count - 1; c++)
                {
                    winding += crossings[c].Winding;
                    // Windings +1, +1, -1, -1 add up to 1, 2, 1, 0, so an overlap is filled like
                    // the rest, while contours of opposite direction cancel to a hole.
                    if (winding != 0)
                    {
                        AddSpan(crossings[c].X, crossings[c + 1].X, weight);
                        touched = true;
                    }
                }
            }
            if (!touched)
                continue;

            var run = 0f;
            var offset = row * size;
            for (var x = 0; x < size; x++)
            {
                run += runs[x];
                mask[offset + x] = Math.Min(1f, run + partial[x]);
            }
        }
    }

    private void AddSpan(float xa, float xb, float weight)
    {
        xa = Math.Max(xa, 0f);
        xb = Math.Min(xb, size);
        if (xb <= xa)
            return;
        var ia = (int)xa;
        var ib = (int)xb;
        if (ia == ib)
        {
            partial[ia] += (xb - xa) * weight;
            return;
        }
        // A span from 1.25 to 4.5 adds 0.75 of the weight to pixel 1 and 0.5 to pixel 4; runs
        // rises at 2 and falls at 4, giving pixels 2 and 3 the full weight.
        partial[ia] += (ia + 1 - xa) * weight;
        runs[ia + 1] += weight;
        runs[ib] -= weight;
        if (ib < size)
            partial[ib] += (xb - ib) * weight;
    }

    private void BuildEdges(IReadOnlyList<Vector2[]> contours)
    {
        edges.Clear();
        foreach (var contour in contours)
        {
            for (var i = 0; i < contour.Length; i++)
            {
                var a = contour[i];
                var b = contour[(i + 1) % contour.Length];
                // A level edge crosses no sub-row and would divide by zero in the slope.
                if (a.Y == b.Y || !float.IsFinite(a.X + a.Y + b.X + b.Y))
                    continue;
                var winding = a.Y < b.Y ? 1 : -1;
                var (top, bottom) = a.Y < b.Y ? (a, b) : (b, a);
                // Only edges wholly above or below are dropped. Those to the left or right still
                // count towards the winding, and AddSpan trims their spans.
                if (bottom.Y <= 0 || top.Y >= size)
                    continue;
                edges.Add(new Edge(top.X, top.Y, bottom.Y, (bottom.X - top.X) / (bottom.Y - top.Y), winding));
            }
        }
    }

    private readonly record struct Edge(float X0, float Y0, float Y1, float Slope, int Winding);

    private readonly record struct Crossing(float X, int Winding);
}

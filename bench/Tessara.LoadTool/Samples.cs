/*
 * Keeps latencies in the order they were added and sorts a copy only when a summary is asked for,
 * so adding stays cheap.
 */
namespace Tessara.LoadTool;

/// <summary>Latencies of one kind of request, in milliseconds.</summary>
internal sealed class Samples
{
    private readonly List<double> values = [];

    public int Count => values.Count;

    public void Add(double milliseconds) => values.Add(milliseconds);

    public void AddRange(Samples other) => values.AddRange(other.values);

    public (double Median, double P99, double Max) Summary()
    {
        if (values.Count == 0)
            return (0, 0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return (Percentile(sorted, 0.50), Percentile(sorted, 0.99), sorted[^1]);
    }

    private static double Percentile(double[] sorted, double fraction)
    {
        // Nearest rank as a zero-based index: for 150 samples P99 is ceil(148.5) - 1 = 148, the
        // 149th smallest.
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}

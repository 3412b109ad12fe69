using System.Globalization;

namespace Tessara.Desktop;

/// <summary>Collects the CPU time of a fixed number of frames and summarises it.</summary>
internal sealed class FrameTimes
{
    private readonly double[] seconds;

    public FrameTimes(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        seconds = new double[frames];
    }

    public int Count { get; private set; }

    public bool IsFull => Count == seconds.Length;

    public void Add(double frameSeconds)
    {
        if (!IsFull)
            seconds[Count++] = frameSeconds;
    }

    /// <summary>The value below which <paramref name="fraction"/> of the frames lie (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0)
            return 0;
        var sorted = seconds[..Count];
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(fraction * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"Frame CPU time over {Count} frames: median {Percentile(0.5) * 1000:0.000} ms, 99th percentile {Percentile(0.99) * 1000:0.000} ms, worst {Percentile(1) * 1000:0.000} ms");
}

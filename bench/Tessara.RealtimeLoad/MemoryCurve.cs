using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tessara.RealtimeLoad;

/// <summary>
/// The servers' memory through a run: working set and managed heap (after a full collection) every few seconds,
/// with how busy the tables were, printed at the end and written to a CSV file. Flat after the warm-up means the
/// matches played leave nothing behind.
/// </summary>
internal sealed class MemoryCurve(Func<Task<MemoryFigures?>> measure, Func<(int Matches, int Written)> progress)
{
    private readonly List<Point> points = [];

    public IReadOnlyList<Point> Points => points;

    public async Task SampleUntilAsync(long start, TimeSpan every, Task done)
    {
        while (true)
        {
            if (await measure() is { } figures)
            {
                var (matches, written) = progress();
                points.Add(new Point(Stopwatch.GetElapsedTime(start).TotalSeconds, figures.WorkingSet, figures.ManagedHeap, matches, written));
            }
            if (await Task.WhenAny(done, Task.Delay(every)) == done)
                return;
        }
    }

    /// <summary>The growth from the first point at or after <paramref name="warmup"/> seconds to the last, in bytes.</summary>
    public (long WorkingSet, long ManagedHeap)? GrowthAfter(double warmup)
    {
        var after = points.Where(p => p.Seconds >= warmup).ToList();
        if (after.Count < 2)
            return null;
        return (after[^1].WorkingSet - after[0].WorkingSet, after[^1].ManagedHeap - after[0].ManagedHeap);
    }

    public void Print()
    {
        Console.WriteLine("  seconds  working set MiB  managed heap MiB  matches finished  changes written");
        foreach (var p in points)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {p.Seconds,7:0} {Mib(p.WorkingSet),16:0.0} {Mib(p.ManagedHeap),17:0.0} {p.Matches,17} {p.Written,16}"));
    }

    public void WriteCsv(string path)
    {
        var csv = new StringBuilder("seconds,working_set_bytes,managed_heap_bytes,matches_finished,changes_written\n");
        foreach (var p in points)
            csv.Append(CultureInfo.InvariantCulture, $"{p.Seconds:0.0},{p.WorkingSet},{p.ManagedHeap},{p.Matches},{p.Written}\n");
        File.WriteAllText(path, csv.ToString());
    }

    private static double Mib(long bytes) => bytes / 1024.0 / 1024.0;

    internal sealed record Point(double Seconds, long WorkingSet, long ManagedHeap, int Matches, int Written);
}

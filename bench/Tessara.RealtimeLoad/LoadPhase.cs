/*
 * Runs one timed load and turns the pairs' ledgers into a PhaseResult. Each pair has its own
 * PlayAsync task, while RunAsync reads processor time around the measured window, prints progress
 * and then drains. The ledgers decide which latencies count, so they must be built with Window and
 * LedgerCapacity from the same options and start. Points in time are Stopwatch timestamps.
 */
using Tessara.LoadTool;
using System.Diagnostics;

namespace Tessara.RealtimeLoad;

/// <summary>
/// Plays the pairs' moves: every pair writes one move a second, the pairs' seconds spread evenly so that the
/// load is steady; the first seconds warm up and are not measured. Afterwards it waits a little for changes
/// still on the way, and what never came counts as lost.
/// </summary>
internal static class LoadPhase
{
    private static readonly TimeSpan Drain = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan Progress = TimeSpan.FromSeconds(5);

    /// <summary>
    /// With 3 s of warm-up and 20 s measured there is room for 25 moves; a pair plays 23, so two
    /// are spare.
    /// </summary>
    public static int LedgerCapacity(LoadOptions options) =>
        ((int)Math.Ceiling((options.Warmup + options.Duration).TotalSeconds) + 2) * MoveWrites.PerMove;

    public static (long MeasureFrom, long MeasureUntil) Window(LoadOptions options, long start) =>
        (start + Ticks(options.Warmup), start + Ticks(options.Warmup + options.Duration));

    public static async Task<PhaseResult> RunAsync(string name, IReadOnlyList<ILoadPair> pairs, LoadOptions options, long start,
        Func<TimeSpan?> serverProcessorTime)
    {
        var (measureFrom, measureUntil) = Window(options, start);
        var second = Stopwatch.Frequency;
        // Four pairs start 0, 0.25, 0.5 and 0.75 s after start. ToArray sets them all going now; a
        // lazy query would start them only at WhenAll, after the warm-up.
        var players = pairs.Select((pair, i) => PlayAsync(pair, start + second * i / pairs.Count, measureUntil)).ToArray();
        var untilMeasured = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), measureFrom);
        if (untilMeasured > TimeSpan.Zero)
            await Task.Delay(untilMeasured);
        // Read at the end of the warm-up, so that its processor time is left out.
        var cpuBefore = serverProcessorTime();
        var clientCpuBefore = ThisProcessorTime();
        var playing = Task.WhenAll(players);
        while (await Task.WhenAny(playing, Task.Delay(Progress)) != playing)
        {
            Console.WriteLine($"  {Stopwatch.GetElapsedTime(start).TotalSeconds,5:0} s: {pairs.Sum(p => p.Ledger.Sent)} written, "
                + $"{pairs.Sum(p => p.Ledger.Relayed)} relayed, {pairs.Sum(p => p.Errors)} errors");
        }
        // Read before the drain, whose idle wait would stretch the measured time; the difference
        // is null when the server's time is unknown.
        var cpuAfter = serverProcessorTime();
        var clientCpu = ThisProcessorTime() - clientCpuBefore;
        var measured = Stopwatch.GetElapsedTime(measureFrom);

        var drainUntil = Stopwatch.GetTimestamp() + Ticks(Drain);
        // Stops early once nothing is missing. A change that arrives here still adds its latency
        // if it was written inside the window.
        while (pairs.Sum(p => p.Ledger.Missing) > 0 && Stopwatch.GetTimestamp() < drainUntil)
            await Task.Delay(200);

        var latencies = new Samples();
        foreach (var pair in pairs)
            latencies.AddRange(pair.Ledger.Latencies);
        return new PhaseResult(
            name,
            pairs.Count * 2,
            pairs.Sum(p => p.Ledger.Sent),
            latencies,
            pairs.Sum(p => p.Ledger.Missing),
            pairs.Sum(p => p.Ledger.Duplicated),
            pairs.Sum(p => p.Ledger.OutOfOrder),
            pairs.Sum(p => p.Ledger.Unexpected),
            pairs.Sum(p => p.Errors),
            cpuAfter - cpuBefore,
            clientCpu,
            measured);
    }

    /// <summary>Keeps the pair's second whatever its writes take; done when the last move is written.</summary>
    private static async Task PlayAsync(ILoadPair pair, long firstDue, long stopAt)
    {
        var moves = new List<Task>();
        // Due times step from firstDue, not from the last write, so delays don't add up: a pair
        // 2.5 s behind sends its overdue moves at once and is back on its timetable.
        for (var (move, due) = (0, firstDue); due < stopAt; move++, due += Stopwatch.Frequency)
        {
            // Negative once the due time has passed, and Task.Delay throws on most negative spans.
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
            if (wait > TimeSpan.Zero)
                await Task.Delay(wait);
            // Not awaited here, so a slow write can't hold up the next move; moves of one pair may
            // overlap.
            moves.Add(pair.WriteMove(move));
        }
        await Task.WhenAll(moves);
    }

    private static TimeSpan ThisProcessorTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    /// <summary>
    /// Stopwatch ticks, whose length depends on the platform, not the 100 ns ticks of TimeSpan.
    /// </summary>
    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);
}

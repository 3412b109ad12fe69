/*
 * Plays one trial per seed on a set of worker threads and condenses the outcomes into a report.
 * Run fills a shared queue with the seeds, and each worker takes the next one until the queue is
 * empty, adding its result to a shared bag. Once the workers have been joined, the results are put
 * in seed order and handed to TrialReport, which computes its counts and summary from them on each
 * read.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Tessara.ReconnectTrials;

/// <summary>Plays trials a few at a time on threads of their own (each steps its two games in turn) and sums them up.</summary>
public static class TrialRunner
{
    /// <param name="stories">Every trial's story is written to <paramref name="progress"/>, not only those that differ.</param>
    public static TrialReport Run(TrialServer server, IReadOnlyList<int> seeds, int parallel, TextWriter? progress = null, bool stories = false)
    {
        ArgumentNullException.ThrowIfNull(seeds);
        var queue = new ConcurrentQueue<int>(seeds);
        var results = new ConcurrentBag<TrialResult>();
        var watch = Stopwatch.StartNew();
        // At least one worker starts even when parallel is zero or negative. As background threads
        // they do not keep the process alive once its foreground threads have ended.
        var workers = Enumerable.Range(0, Math.Max(1, parallel)).Select(_ => new Thread(Work) { IsBackground = true, Name = "reconnect trials" }).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        // Trials finish in no fixed order; sorting by seed gives the report a stable one.
        return new TrialReport([.. results.OrderBy(r => r.Seed)], watch.Elapsed, parallel);

        void Work()
        {
            while (queue.TryDequeue(out var seed))
            {
                var result = ReconnectTrial.Run(server, seed);
                results.Add(result);
                if (progress is not null && (!result.Identical || stories || results.Count % 50 == 0))
                {
                    // The workers share this writer, so the lock keeps one trial's story of many
                    // lines from mixing with another's.
                    lock (progress)
                    {
                        if (!result.Identical || stories)
                            progress.WriteLine(result.Describe(withStory: true));
                        if (results.Count % 50 == 0)
                            progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{results.Count} of {seeds.Count} played in {watch.Elapsed.TotalSeconds:0} s"));
                    }
                }
            }
        }
    }
}

/// <summary>What a run of trials found.</summary>
public sealed record TrialReport(IReadOnlyList<TrialResult> Results, TimeSpan Elapsed, int Parallel)
{
    public int Identical => Results.Count(r => r.Identical);

    /// <summary>
    /// Also true for a run without results, as 0 equals 0.
    /// </summary>
    public bool AllIdentical => Identical == Results.Count;

    public IEnumerable<TrialResult> Different => Results.Where(r => !r.Identical);

    public string Summary
    {
        get
        {
            var durations = Results.Select(r => r.Duration.TotalSeconds).Order().ToList();
            // An even count takes the upper middle: four durations give index 2, the third
            // shortest. An empty run gives 0 instead of indexing an empty list.
            var median = durations.Count == 0 ? 0 : durations[durations.Count / 2];
            var byMoment = string.Join(", ", Results.GroupBy(r => r.Moment).OrderBy(g => g.Key)
                .Select(g => $"{g.Key} {g.Count(r => r.Identical)}/{g.Count()}"));
            return string.Create(CultureInfo.InvariantCulture,
                $"{Identical} of {Results.Count} identical in {Elapsed.TotalSeconds:0.0} s ({Parallel} at a time; a trial takes {median:0.00} s median, "
                + $"{(durations.Count == 0 ? 0 : durations[^1]):0.00} s at most; {Results.Sum(r => r.Moves)} moves, {Results.Sum(r => r.Cuts)} cuts; {byMoment})");
        }
    }
}

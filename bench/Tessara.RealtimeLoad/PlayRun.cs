/*
 * Plays many two-player matches at once against the target servers and reduces them to one
 * PlayResult. RunAsync logs in and connects two clients per table, hands them to MatchTable
 * objects that share one PlayPlan, and samples memory and prints progress while they play. Once
 * the tables have ended it checks the matches through SettlementCheck, totals the counters and
 * closes the clients. Print needs only that finished result and the options. PlayResult.Clean
 * turns the counts into the pass or fail that becomes the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Tessara.LoadTool;

namespace Tessara.RealtimeLoad;

/// <summary>
/// The play mode: every room is a real refereed match between two players who keep their own boards and choose
/// random legal moves; a finished match is followed by a new one in a fresh room, so the rooms stay busy for the
/// whole run. Measures the relay as the move mode does, counts refused honest writes, samples the servers' memory,
/// and at the end checks every match against what the referee settled in the backend's database.
/// </summary>
internal static class PlayRun
{
    private static readonly TimeSpan Progress = TimeSpan.FromSeconds(10);

    public static async Task<PlayResult> RunAsync(LoadOptions options, LoadTarget target)
    {
        // The random part gives the run account names of its own, so the statistics checked at the
        // end hold no counts from earlier runs.
        var version = "play-" + Guid.NewGuid().ToString("N")[..8];
        // Reaching 60 seconds back leaves room for a database whose clock runs behind this
        // machine's. Older matches caught by the wider window are dropped later, because
        // SettlementCheck keeps only rows with this run's room names.
        var sinceMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000;
        var clients = new MatchClient[options.Rooms * 2];
        var accounts = target.ServerUrls.Select(url => new Accounts(url)).ToArray();
        var watch = Stopwatch.StartNew();
        // In a cluster the two players of a table sit on different servers.
        await Parallel.ForEachAsync(Enumerable.Range(0, clients.Length), Parallelism(options), async (i, _) =>
        {
            // With two servers, clients 0 and 1 of table 0 get servers 0 and 1; with three,
            // clients 2 and 3 of table 1 get servers 2 and 0. A single server takes them all.
            var server = i % target.ServerUrls.Count;
            var (account, token) = await accounts[server].NewAsync($"realtime-play-{version}-{i}");
            clients[i] = new MatchClient(target.ServerUrls[server], account, token, version, "Player" + i.ToString(CultureInfo.InvariantCulture));
        });
        // These are needed only for logging in; from here on the clients work with the tokens they
        // were given.
        foreach (var http in accounts)
            http.Dispose();
        Say($"{clients.Length} accounts logged in in {watch.Elapsed.TotalSeconds:0.0} s");
        watch.Restart();
        await Parallel.ForEachAsync(clients, Parallelism(options), async (client, _) => await client.ConnectAsync());
        Say($"{clients.Length} clients connected in {watch.Elapsed.TotalSeconds:0.0} s");

        var second = Stopwatch.Frequency;
        // A fifth of a second ahead, so that the tables and the samplers are set up before the
        // first move is due.
        var start = Stopwatch.GetTimestamp() + (second / 5);
        var measureFrom = start + Ticks(options.Warmup);
        var stopAt = measureFrom + Ticks(options.Duration);
        var plan = new PlayPlan(new MatchTimes(options.TurnSeconds, options.BonusSeconds, options.SeatKeepMilliseconds),
            Ticks(options.MoveEvery), measureFrom, stopAt, stopAt, options.SurrenderShare, options.TimeOutShare, options.Referee);
        // Table i seats clients 2i and 2i + 1, the neighbours that were put on different servers
        // above. Adding i to the seed gives the tables different random sequences that the same
        // seed option brings back.
        var tables = Enumerable.Range(0, options.Rooms)
            .Select(i => new MatchTable(clients[2 * i], clients[(2 * i) + 1], plan, options.Seed + i)).ToArray();
        // Spreads the first moves evenly over one move interval, so the tables do not all write at
        // the same instant. With 100 tables and a move every 2 s, table 50 starts 1 s after table
        // 0.
        var playing = Task.WhenAll(tables.Select((t, i) => t.RunAsync(start + (Ticks(options.MoveEvery) * i / tables.Length))));

        // The second function is a live reading of matches finished and changes written, taken
        // while the tables are still playing.
        var memory = new MemoryCurve(target.MemoryAsync, () => (tables.Sum(t => t.Played.Count(m => m.Finished)), tables.Sum(t => t.WrittenNow)));
        var sampling = memory.SampleUntilAsync(start, options.MemoryEvery, playing);
        var cpuBefore = target.ProcessorTime();
        var clientCpuBefore = ThisProcessorTime();
        // WhenAny returns either the tables' task, which ends the loop, or the ten-second delay,
        // which prints a progress line and waits again.
        while (await Task.WhenAny(playing, Task.Delay(Progress)) != playing)
        {
            Say($"  {Stopwatch.GetElapsedTime(start).TotalSeconds,5:0} s: {tables.Sum(t => t.Played.Count(m => m.Finished))} matches finished, "
                + $"{tables.Sum(t => t.WrittenNow)} changes written, {tables.Sum(t => t.RelayedNow)} relayed, "
                + $"{clients.Sum(c => c.Refused)} refused, {tables.Count(t => t.Failure is not null)} tables stopped");
        }
        // WhenAny does not throw when the task it returns has failed; this await brings such an
        // exception out.
        await playing;
        // Counts from the planned start, so it includes the warm-up and is the divisor for both
        // processor figures. The latency figures leave the warm-up out.
        var measured = Stopwatch.GetElapsedTime(start);
        var serverCpu = target.ProcessorTime() - cpuBefore;
        var clientCpu = ThisProcessorTime() - clientCpuBefore;
        await sampling;

        var played = tables.SelectMany(t => t.Played).ToList();
        // Stays null when the rooms have no referee or the database is not known here. The clients
        // are still connected during the check, which may wait for late settlements.
        var settlement = options.Referee && target.Database is { } database ? await SettlementCheck.RunAsync(database, played, sinceMs) : null;
        var latencies = new Samples();
        foreach (var table in tables)
            latencies.AddRange(table.Latencies);
        // Sums and lists are computed here, before the clients are closed, so the tool's own
        // closing cannot count as a lost connection. Reading WinType without a check relies on a
        // finished match having one.
        var result = new PlayResult(
            options.Rooms,
            played.Count,
            played.Count(m => m.Finished),
            played.Where(m => m.Finished).GroupBy(m => m.WinType!.Value).ToDictionary(g => g.Key, g => g.Count()),
            played.Where(m => m.Finished).Sum(m => m.Moves),
            tables.Sum(t => t.Written),
            latencies,
            tables.Sum(t => t.Lost),
            tables.Sum(t => t.Duplicated),
            tables.Sum(t => t.OutOfOrder),
            tables.Sum(t => t.Unexpected),
            clients.Sum(c => c.Refused),
            [.. clients.SelectMany(c => c.RefusalReasons).Take(5)],
            clients.Count(c => c.Disconnected is not null),
            [.. tables.Select(t => t.Failure).OfType<string>().Distinct().Take(5)],
            tables.Count(t => t.Failure is not null),
            settlement,
            memory,
            serverCpu,
            clientCpu,
            measured);
        await Parallel.ForEachAsync(clients, Parallelism(options), async (client, _) => await client.DisposeAsync());
        return result;
    }

    public static void Print(PlayResult r, LoadOptions options)
    {
        var (median, p99, max) = r.Latencies.Summary();
        Say("");
        Say($"tables {r.Tables}: {r.Matches} matches played, {r.Finished} finished ("
            + string.Join(", ", r.Ends.OrderBy(e => e.Key).Select(e => $"{EndName(e.Key)} {e.Value}")) + $"), {r.Moves} moves");
        Say($"changes {r.Written}: median {median:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms (after {options.Warmup.TotalSeconds:0} s of warm-up); "
            + $"lost {r.Lost}, duplicated {r.Duplicated}, out of order {r.OutOfOrder}, never written {r.Unexpected}");
        Say($"refused honest writes {r.Refused}{(r.RefusalReasons.Count > 0 ? " (" + string.Join("; ", r.RefusalReasons) + ")" : "")}; "
            + $"connections lost {r.Disconnected}; tables stopped {r.TablesStopped}{(r.Failures.Count > 0 ? " (" + string.Join("; ", r.Failures) + ")" : "")}");
        if (r.Settlement is { } s)
        {
            Say($"settled by the referee: {s.Settled} of {s.Started} started ({s.Finished} finished by their players); "
                + $"not recorded {s.Unrecorded}, recorded twice {s.RecordedTwice}, never settled {s.Unsettled}, another end {s.OtherEnd}, "
                + $"moves stored differ {s.MovesDiffer}, statistics wrong {s.StatisticsWrong}");
            foreach (var difference in s.Differences)
                Say("  " + difference);
        }
        else
        {
            Say(options.Referee ? "settlements not checked: the server's database is not known here" : "rooms not refereed (--no-referee): nothing is settled");
        }
        // Processor seconds divided by elapsed seconds: 30 s of processor time over a 60 s run
        // print as 0.50 cores, and a process busy on several cores goes above 1.
        Say($"processor: server {r.ServerCpu?.TotalSeconds / r.Measured.TotalSeconds:0.00} cores, clients {r.ClientCpu.TotalSeconds / r.Measured.TotalSeconds:0.00} cores");
        if (r.Memory.Points.Count > 0)
        {
            Say("server memory:");
            r.Memory.Print();
            // Starts a minute after the warm-up, so that memory taken while the rooms fill up does
            // not pass for steady growth.
            if (r.Memory.GrowthAfter(options.Warmup.TotalSeconds + 60) is { } growth)
                Say($"growth from a minute after the warm-up to the end: working set {growth.WorkingSet / 1048576.0:0.0} MiB, managed heap {growth.ManagedHeap / 1048576.0:0.0} MiB");
            if (options.MemoryCsv is { } csv)
            {
                r.Memory.WriteCsv(csv);
                Say($"memory curve written to {csv}");
            }
        }
    }

    private static string EndName(int winType) => winType switch
    {
        WinTypes.TimeUp => "time up",
        WinTypes.NoLegalCell => "no legal cell",
        WinTypes.ScoreGained => "score goal",
        WinTypes.Surrender => "surrender",
        _ => winType.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Limits how many logins, connects or closes run at the same time, so opening thousands of
    /// clients does not flood the servers.
    /// </summary>
    private static ParallelOptions Parallelism(LoadOptions options) => new() { MaxDegreeOfParallelism = options.Batch };

    /// <summary>
    /// Gives Stopwatch units, not TimeSpan ticks, because the result is added to Stopwatch
    /// timestamps. At a frequency of 1,000,000,000 per second, 2 s become 2,000,000,000.
    /// </summary>
    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    private static TimeSpan ThisProcessorTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    private static void Say(string text) => Console.WriteLine(text);
}

/// <summary>What a play run came to; <see cref="Clean"/> when nothing was refused, lost or settled wrongly.</summary>
internal sealed record PlayResult(
    int Tables,
    int Matches,
    int Finished,
    IReadOnlyDictionary<int, int> Ends,
    int Moves,
    int Written,
    Samples Latencies,
    int Lost,
    int Duplicated,
    int OutOfOrder,
    int Unexpected,
    int Refused,
    IReadOnlyList<string> RefusalReasons,
    int Disconnected,
    IReadOnlyList<string> Failures,
    int TablesStopped,
    SettlementReport? Settlement,
    MemoryCurve Memory,
    TimeSpan? ServerCpu,
    TimeSpan ClientCpu,
    TimeSpan Measured)
{
    /// <summary>
    /// The counts cannot be negative, so a zero sum means that each one is zero. A null settlement
    /// gives null != false, which is true: a run that was not checked can still pass.
    /// </summary>
    public bool Clean => Lost + Duplicated + OutOfOrder + Unexpected + Refused + Disconnected + TablesStopped == 0
        && Settlement?.Clean != false;
}

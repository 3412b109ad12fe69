using System.Diagnostics;
using Tessara.LoadTool;
using Tessara.Realtime.Wire;

namespace Tessara.RealtimeLoad;

/// <summary>
/// The room changes of one match, by writer: what each seat wrote, in order, and how far the other seat (and the
/// writer itself, which hears its own writes too) has heard it. A match writes real values, so a change is known by
/// its keys and encoded values: an arrival must be the next change of one of the two writers; anything else came
/// twice, came early, or was never written. Both seats' main threads report here, so it locks.
/// </summary>
internal sealed class MatchStream(long measureFrom, long measureUntil)
{
    private readonly List<Written>[] written = [[], []];
    // heard[receiver][writer]: how many of the writer's changes the receiver has heard in order.
    private readonly int[][] heard = [new int[2], new int[2]];
    private readonly Lock gate = new();

    /// <summary>From a write to the other seat hearing it, for writes in the measured window; read once the match is over.</summary>
    public Samples Latencies { get; } = new();

    public int Duplicated { get; private set; }

    public int OutOfOrder { get; private set; }

    public int Unexpected { get; private set; }

    /// <summary>Changes the other seat heard.</summary>
    public int Relayed { get; private set; }

    public int Sent
    {
        get
        {
            lock (gate)
                return written[0].Count + written[1].Count;
        }
    }

    /// <summary>Called by the writer just before it hands the change to its client.</summary>
    public void Wrote(int writer, PropertyEntry[] change)
    {
        lock (gate)
            written[writer].Add(new Written(change, Stopwatch.GetTimestamp()));
    }

    public void Heard(int receiver, IReadOnlyDictionary<string, object?> change, long at)
    {
        var entries = change.Select(c => PropertyEntry.Of(c.Key, c.Value)).ToArray();
        lock (gate)
        {
            // The other seat's writes first: it is the relay being measured.
            foreach (var writer in new[] { 1 - receiver, receiver })
            {
                var list = written[writer];
                var next = heard[receiver][writer];
                if (next < list.Count && Same(list[next].Change, entries))
                {
                    heard[receiver][writer] = next + 1;
                    if (writer != receiver)
                    {
                        Relayed++;
                        if (list[next].At >= measureFrom && list[next].At < measureUntil)
                            Latencies.Add(Stopwatch.GetElapsedTime(list[next].At, at).TotalMilliseconds);
                    }
                    return;
                }
            }
            foreach (var writer in new[] { 1 - receiver, receiver })
            {
                var list = written[writer];
                var next = heard[receiver][writer];
                for (var i = 0; i < list.Count; i++)
                {
                    if (i != next && Same(list[i].Change, entries))
                    {
                        if (i < next)
                        {
                            Duplicated++;
                        }
                        else
                        {
                            // Heard before the changes written ahead of it: those are skipped and count as out of order.
                            OutOfOrder++;
                            heard[receiver][writer] = i + 1;
                        }
                        return;
                    }
                }
            }
            Unexpected++;
        }
    }

    /// <summary>Changes one seat wrote that the other has not heard (yet).</summary>
    public int Missing
    {
        get
        {
            lock (gate)
                return written[0].Count - heard[1][0] + (written[1].Count - heard[0][1]);
        }
    }

    private static bool Same(PropertyEntry[] a, PropertyEntry[] b)
    {
        if (a.Length != b.Length)
            return false;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i].Key != b[i].Key || !a[i].Value.AsSpan().SequenceEqual(b[i].Value))
                return false;
        }
        return true;
    }

    private sealed record Written(PropertyEntry[] Change, long At);
}

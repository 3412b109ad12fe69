using Tessara.LoadTool;
using System.Diagnostics;

namespace Tessara.RealtimeLoad;

/// <summary>
/// One room's changes: when each was written, and what reached the client that did not write it. Both clients'
/// threads report here, so it locks; a room's two clients rarely meet in it.
/// </summary>
internal sealed class ChangeLedger(int capacity, long measureFrom, long measureUntil)
{
    private readonly long[] sentAt = new long[capacity];
    private readonly byte[] arrivals = new byte[capacity];
    private readonly int[] lastArrived = [-1, -1];
    private readonly Lock gate = new();
    private int sent;

    public Samples Latencies { get; } = new();

    /// <summary>Changes that reached the other client, counted without a lock (for progress lines).</summary>
    public int Relayed { get; private set; }

    public int Duplicated { get; private set; }

    public int OutOfOrder { get; private set; }

    /// <summary>Changes that arrived but were never written (or not by the other client).</summary>
    public int Unexpected { get; private set; }

    public int Sent
    {
        get
        {
            lock (gate)
                return sent;
        }
    }

    public void Written(int counter, long at)
    {
        lock (gate)
        {
            sentAt[counter] = at;
            sent++;
        }
    }

    public void Arrived(int receiver, int counter, long at)
    {
        lock (gate)
        {
            if (counter < 0 || counter >= capacity || sentAt[counter] == 0)
            {
                Unexpected++;
                return;
            }
            // Every member hears its own writes too; only the other client's arrival is the relay.
            if (MoveWrites.WriterOf(counter) == receiver)
                return;
            Relayed++;
            if (++arrivals[counter] > 1)
            {
                Duplicated++;
                return;
            }
            if (counter < lastArrived[receiver])
                OutOfOrder++;
            lastArrived[receiver] = Math.Max(lastArrived[receiver], counter);
            if (sentAt[counter] >= measureFrom && sentAt[counter] < measureUntil)
                Latencies.Add(Stopwatch.GetElapsedTime(sentAt[counter], at).TotalMilliseconds);
        }
    }

    /// <summary>Written changes that have not reached the other client (yet).</summary>
    public int Missing
    {
        get
        {
            lock (gate)
            {
                var missing = 0;
                for (var i = 0; i < capacity; i++)
                {
                    if (sentAt[i] != 0 && arrivals[i] == 0)
                        missing++;
                }
                return missing;
            }
        }
    }
}

namespace Tessara.Server.Realtime.Connections;

/// <summary>
/// Puts one room's messages to one connection back into the room's order: each message names the sequence number
/// of the message sent before it, so a message that overtook another waits for it, for a while.
/// </summary>
internal sealed class RoomStream
{
    private readonly Dictionary<long, (long Seq, byte[] Message)> waiting = [];
    private long last = long.MinValue;
    private DateTime waitingSince;

    public readonly record struct Ready(long Previous, byte[] Message);

    public IEnumerable<Ready> Accept(long previous, long seq, byte[] message, DateTime now, TimeSpan patience)
    {
        var ready = new List<Ready>();
        if (previous == -1)
        {
            // A fresh start of the stream (a join): what waited belongs to an older stream.
            waiting.Clear();
            last = seq;
            ready.Add(new Ready(previous, message));
        }
        else if (previous == last)
        {
            last = seq;
            ready.Add(new Ready(previous, message));
        }
        else
        {
            if (waiting.Count == 0)
                waitingSince = now;
            waiting[previous] = (seq, message);
        }
        while (waiting.Remove(last, out var next))
        {
            ready.Add(new Ready(last, next.Message));
            last = next.Seq;
        }
        if (waiting.Count > 0 && now - waitingSince > patience)
            ready.AddRange(FlushAll());
        return ready;
    }

    public IEnumerable<Ready> FlushIfStale(DateTime now, TimeSpan patience) =>
        waiting.Count > 0 && now - waitingSince > patience ? FlushAll() : [];

    private List<Ready> FlushAll()
    {
        var ready = new List<Ready>();
        foreach (var (previous, next) in waiting.OrderBy(w => w.Value.Seq))
        {
            ready.Add(new Ready(previous, next.Message));
            last = next.Seq;
        }
        waiting.Clear();
        return ready;
    }
}

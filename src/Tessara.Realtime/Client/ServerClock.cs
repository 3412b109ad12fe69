using System.Diagnostics;

namespace Tessara.Realtime.Client;

/// <summary>
/// The service's clock as this client estimates it: each keep-alive's answer is one sample of the offset, taken
/// as if the server answered half-way through the round trip; the sample of the shortest recent round trip wins.
/// </summary>
internal sealed class ServerClock
{
    private const int Samples = 8;
    private readonly (long RoundTrip, long Offset)[] samples = new (long, long)[Samples];
    private readonly Stopwatch local = Stopwatch.StartNew();
    private int count;
    private int next;
    private long offset;

    public long LocalMilliseconds => local.ElapsedMilliseconds;

    /// <summary>The service's time now, in milliseconds.</summary>
    public long Now => LocalMilliseconds + Volatile.Read(ref offset);

    public bool IsSynchronised => count > 0;

    public long RoundTrip { get; private set; }

    public void Add(long serverTime, long sentAt, long receivedAt)
    {
        var roundTrip = Math.Max(0, receivedAt - sentAt);
        samples[next] = (roundTrip, serverTime + roundTrip / 2 - receivedAt);
        next = (next + 1) % Samples;
        count = Math.Min(count + 1, Samples);
        var best = samples[0];
        for (var i = 1; i < count; i++)
        {
            if (samples[i].RoundTrip < best.RoundTrip)
                best = samples[i];
        }
        RoundTrip = best.RoundTrip;
        Volatile.Write(ref offset, best.Offset);
    }
}

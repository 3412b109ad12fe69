namespace Tessara.Server.Tests.Support;

/// <summary>A clock that stands still until a test moves it (or, made running, goes with real time as well).</summary>
public sealed class ManualClock : TimeProvider
{
    private readonly System.Diagnostics.Stopwatch running = new();
    private long ticks = DateTimeOffset.UtcNow.UtcTicks;

    /// <summary>A clock that runs like a real one and can still be moved forward.</summary>
    public static ManualClock Running()
    {
        var clock = new ManualClock();
        clock.running.Start();
        return clock;
    }

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks) + running.Elapsed.Ticks, TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}

namespace Tessara.Fuzz.Support;

/// <summary>The system's clock, put forward on request: keep-times and turn clocks then run out without waiting for them.</summary>
public sealed class SteppingClock : TimeProvider
{
    private long offsetTicks;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow().AddTicks(Interlocked.Read(ref offsetTicks));

    public void Advance(TimeSpan by) => Interlocked.Add(ref offsetTicks, by.Ticks);
}

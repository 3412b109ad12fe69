namespace Tessara.Server.Realtime;

/// <summary>The real-time service's clock: milliseconds of the server's clock, the same for every member.</summary>
public sealed class ServiceClock(TimeProvider time)
{
    public long NowMilliseconds => time.GetUtcNow().ToUnixTimeMilliseconds();
}

using System.Threading.RateLimiting;

namespace Tessara.Server.Functions;

/// <summary>
/// How many server events an account may have recorded per window. A call past it still runs: only its event is
/// left out, so a client that asks for an event with every call cannot fill the table, and play goes on.
/// </summary>
internal sealed class ServerEventBudget(RateLimitOptions limits) : IDisposable
{
    private readonly PartitionedRateLimiter<string> limiter = PartitionedRateLimiter.Create<string, string>(account =>
        RateLimitPartition.GetFixedWindowLimiter(account, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, limits.ServerEventPermits),
            Window = limits.ServerEventWindow > TimeSpan.Zero ? limits.ServerEventWindow : TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    public bool TryTake(string accountId)
    {
        using var lease = limiter.AttemptAcquire(accountId);
        return lease.IsAcquired;
    }

    public void Dispose() => limiter.Dispose();
}

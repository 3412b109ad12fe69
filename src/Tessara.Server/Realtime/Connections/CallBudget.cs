using System.Threading.RateLimiting;

namespace Tessara.Server.Realtime.Connections;

/// <summary>What a call of a connection may do under its budget.</summary>
internal enum CallVerdict
{
    Allowed,

    /// <summary>Refused to the caller alone; the connection stays.</summary>
    Refused,

    /// <summary>Refused once too often: the connection is closed.</summary>
    Drop,
}

/// <summary>
/// The calls one connection may make: a token bucket that allows a burst and then an average rate, and a window
/// counting the refusals, past which the connection is only hammering. Neither limiter has a timer of its own: each
/// is topped up by the time passed whenever the connection calls, so twenty thousand idle connections cost nothing.
/// </summary>
internal sealed class CallBudget : IDisposable
{
    private readonly TokenBucketRateLimiter calls;
    private readonly FixedWindowRateLimiter refusals;

    public CallBudget(RealtimeLimitOptions limits)
    {
        // Whole tokens per period at the rate asked for, also below one a second.
        var tokens = (int)Math.Min(Math.Ceiling(limits.WritesPerSecond), int.MaxValue);
        calls = new TokenBucketRateLimiter(new TokenBucketRateLimiterOptions
        {
            TokenLimit = limits.WriteBurst,
            TokensPerPeriod = tokens,
            ReplenishmentPeriod = TimeSpan.FromSeconds(tokens / limits.WritesPerSecond),
            AutoReplenishment = false,
            QueueLimit = 0,
        });
        refusals = new FixedWindowRateLimiter(new FixedWindowRateLimiterOptions
        {
            PermitLimit = limits.RefusalsBeforeDrop,
            Window = limits.RefusalWindow,
            AutoReplenishment = false,
            QueueLimit = 0,
        });
    }

    /// <summary>Takes one call from the budget; a closed connection has none left.</summary>
    public CallVerdict Take()
    {
        try
        {
            return TakeOne();
        }
        catch (ObjectDisposedException)
        {
            return CallVerdict.Drop;
        }
    }

    private CallVerdict TakeOne()
    {
        calls.TryReplenish();
        using (var lease = calls.AttemptAcquire())
        {
            if (lease.IsAcquired)
                return CallVerdict.Allowed;
        }
        refusals.TryReplenish();
        using var strike = refusals.AttemptAcquire();
        return strike.IsAcquired ? CallVerdict.Refused : CallVerdict.Drop;
    }

    public void Dispose()
    {
        calls.Dispose();
        refusals.Dispose();
    }
}

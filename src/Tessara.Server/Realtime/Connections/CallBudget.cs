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
    /// <summary>
    /// Keep-alives and leaves a second that are never refused; the library sends one keep-alive a second (a few with a
    /// short interval), so more than this is a flood, and past it each counts as a refusal.
    /// </summary>
    private const int UnrefusedPerSecond = 10;

    private readonly TokenBucketRateLimiter calls;
    private readonly TokenBucketRateLimiter unrefused;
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
        unrefused = new TokenBucketRateLimiter(new TokenBucketRateLimiterOptions
        {
            TokenLimit = 2 * UnrefusedPerSecond,
            TokensPerPeriod = UnrefusedPerSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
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
    public CallVerdict Take() => Guarded(() => TakeFrom(calls) ? CallVerdict.Allowed : Strike());

    /// <summary>A call that is carried out whatever the budget says (a keep-alive, a leave): only a flood is judged.</summary>
    public CallVerdict TakeUnrefused() => Guarded(() => TakeFrom(unrefused) || Strike() == CallVerdict.Refused
        ? CallVerdict.Allowed
        : CallVerdict.Drop);

    private static CallVerdict Guarded(Func<CallVerdict> take)
    {
        try
        {
            return take();
        }
        catch (ObjectDisposedException)
        {
            return CallVerdict.Drop;
        }
    }

    private static bool TakeFrom(TokenBucketRateLimiter bucket)
    {
        bucket.TryReplenish();
        using var lease = bucket.AttemptAcquire();
        return lease.IsAcquired;
    }

    /// <summary>Counts a refusal: the connection stays until it has had too many.</summary>
    private CallVerdict Strike()
    {
        refusals.TryReplenish();
        using var strike = refusals.AttemptAcquire();
        return strike.IsAcquired ? CallVerdict.Refused : CallVerdict.Drop;
    }

    public void Dispose()
    {
        calls.Dispose();
        unrefused.Dispose();
        refusals.Dispose();
    }
}

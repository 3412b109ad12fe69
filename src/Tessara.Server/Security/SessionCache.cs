using System.Collections.Concurrent;
using System.Security.Claims;

namespace Tessara.Server.Security;

/// <summary>
/// Session tokens already checked, by their exact text: a client sends the same token with every call, and checking
/// its signature each time is the largest part of a small request. An entry is used only until the token's own
/// expiry and for at most a minute, so that a deleted account's tokens soon stop working even when another
/// process deleted it; the map is emptied when it grows past its bound.
/// </summary>
internal sealed class SessionCache(TimeProvider clock)
{
    private const int MaxEntries = 20_000;
    private static readonly TimeSpan MaxReuse = TimeSpan.FromMinutes(1);
    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private int added;

    public ClaimsPrincipal? Find(ReadOnlySpan<char> token)
    {
        var lookup = entries.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!lookup.TryGetValue(token, out var entry))
            return null;
        if (clock.GetUtcNow().UtcDateTime < entry.Expires)
            return entry.Principal;
        lookup.TryRemove(token, out _);
        return null;
    }

    public void Remember(string token, ClaimsPrincipal principal, DateTime expiresUtc)
    {
        if (Interlocked.Increment(ref added) > MaxEntries)
        {
            entries.Clear();
            Interlocked.Exchange(ref added, 0);
        }
        var reuseEnd = clock.GetUtcNow().UtcDateTime + MaxReuse;
        entries[token] = new Entry(principal, expiresUtc < reuseEnd ? expiresUtc : reuseEnd);
    }

    private sealed record Entry(ClaimsPrincipal Principal, DateTime Expires);
}

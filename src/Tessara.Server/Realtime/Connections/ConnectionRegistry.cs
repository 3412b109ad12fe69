/*
 * Holds the sessions the hub adds on connect and removes on disconnect, beside a count of
 * authenticated users that the hub raises through an admission check and removal lowers again.
 */
using System.Collections.Concurrent;

namespace Tessara.Server.Realtime.Connections;

/// <summary>The connections this server holds, by connection id.</summary>
internal sealed class ConnectionRegistry
{
    private readonly ConcurrentDictionary<string, ConnectionSession> sessions = new(StringComparer.Ordinal);
    private int authenticated;

    public int Count => sessions.Count;

    public int AuthenticatedCount => Volatile.Read(ref authenticated);

    /// <summary>
    /// A snapshot copied at each read, so later adds and removals do not show in it.
    /// </summary>
    public IEnumerable<ConnectionSession> All => sessions.Values;

    public void Add(ConnectionSession session) => sessions[session.ConnectionId] = session;

    public ConnectionSession? Find(string connectionId) => sessions.GetValueOrDefault(connectionId);

    /// <summary>Counts an authentication; false (and nothing counted) when the server takes no more users.</summary>
    public bool TryAdmit(int limit)
    {
        while (true)
        {
            var now = Volatile.Read(ref authenticated);
            if (now >= limit)
                return false;
            // Succeeds only if the count is still the one checked. With a limit of 100 and 99
            // counted, two racing callers cannot both enter: the loser rereads 100 and gets false.
            if (Interlocked.CompareExchange(ref authenticated, now + 1, now) == now)
                return true;
        }
    }

    public ConnectionSession? Remove(string connectionId)
    {
        // Only one caller gets the session out, so a repeated removal returns null and cannot
        // lower the count twice.
        if (!sessions.TryRemove(connectionId, out var session))
            return null;
        if (session.IsAuthenticated)
            Interlocked.Decrement(ref authenticated);
        return session;
    }
}

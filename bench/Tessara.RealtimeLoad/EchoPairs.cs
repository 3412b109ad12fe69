using System.Collections.Concurrent;

namespace Tessara.RealtimeLoad;

/// <summary>Which two echo connections belong together, as a room of two does.</summary>
internal sealed class EchoPairs
{
    private readonly ConcurrentDictionary<int, string[]> pairs = new();
    private readonly ConcurrentDictionary<string, string[]> byConnection = new(StringComparer.Ordinal);

    public void Enter(int pair, string connectionId)
    {
        var members = pairs.GetOrAdd(pair, _ => new string[2]);
        lock (members)
        {
            members[members[0] is null ? 0 : 1] = connectionId;
        }
        byConnection[connectionId] = members;
    }

    /// <summary>Both connections of the caller's pair (the caller included, as a room sends to every member).</summary>
    public IReadOnlyList<string>? MembersOf(string connectionId)
    {
        if (!byConnection.TryGetValue(connectionId, out var members))
            return null;
        lock (members)
            return members[1] is null ? [members[0]] : [members[0], members[1]];
    }

    public void Leave(string connectionId) => byConnection.TryRemove(connectionId, out _);
}

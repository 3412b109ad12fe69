using Tessara.Realtime.Wire;

namespace Tessara.Server.Realtime.Grains;

/// <summary>
/// The default lobby of one game version. It keeps every room's latest listing (also of closed and hidden rooms,
/// which join-at-random must skip) and tells watching connections what changed: open, visible rooms as they
/// are, any other as removed.
/// </summary>
internal sealed class LobbyGrain(ServerOptions serverOptions) : Grain, ILobbyGrain
{
    private readonly Dictionary<string, RoomListEntry?> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IRealtimeObserver> watchers = new(StringComparer.Ordinal);

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // The lobby holds the only list of its rooms: it stays for as long as the server runs.
        DelayDeactivation(TimeSpan.FromDays(3650));
        return Task.CompletedTask;
    }

    public Task<bool> Reserve(string roomName)
    {
        if (rooms.ContainsKey(roomName))
            return Task.FromResult(true);
        if (rooms.Count >= serverOptions.Realtime.MaxRooms)
            return Task.FromResult(false);
        rooms[roomName] = null;
        return Task.FromResult(true);
    }

    public Task Update(byte[] entry)
    {
        RoomListEntry listing;
        try
        {
            listing = WireFormat.Decode<RoomListEntry>(entry);
        }
        catch (FormatException)
        {
            return Task.CompletedTask;
        }
        if (rooms.TryGetValue(listing.Name, out var known) && known is not null && known.Seq > listing.Seq)
            return Task.CompletedTask;
        // A room with nobody left in it is gone (its grain closed it): its slot is free again.
        if (listing.Removed && listing.PlayerCount == 0)
            rooms.Remove(listing.Name);
        else
            rooms[listing.Name] = listing;
        if (watchers.Count > 0)
        {
            var bytes = WireFormat.Encode(new LobbyUpdate { Rooms = [Visible(listing)] });
            foreach (var watcher in watchers.Values)
                _ = watcher.OnLobbyUpdate(bytes);
        }
        return Task.CompletedTask;
    }

    public Task Watch(string connectionId, IRealtimeObserver observer)
    {
        watchers[connectionId] = observer;
        var full = new LobbyUpdate
        {
            Full = true,
            Rooms = [.. rooms.Values.OfType<RoomListEntry>().Where(r => !r.Removed)],
        };
        _ = observer.OnLobbyUpdate(WireFormat.Encode(full));
        return Task.CompletedTask;
    }

    public Task Unwatch(string connectionId)
    {
        watchers.Remove(connectionId);
        return Task.CompletedTask;
    }

    public Task<string[]> FindRandom(byte[] filter, int count)
    {
        PropertyEntry[] wanted;
        try
        {
            wanted = filter.Length == 0 ? [] : WireFormat.Decode<PropertyEntry[]>(filter);
        }
        catch (FormatException)
        {
            wanted = [];
        }
        var candidates = rooms.Values.OfType<RoomListEntry>()
            .Where(r => !r.Removed && r.IsOpen && r.PlayerCount < r.MaxPlayers && Matches(r, wanted))
            .Select(r => r.Name)
            .ToArray();
        Random.Shared.Shuffle(candidates);
        return Task.FromResult(candidates.Length <= count ? candidates : candidates[..count]);
    }

    private static bool Matches(RoomListEntry room, PropertyEntry[] wanted) =>
        wanted.All(w => room.Properties.Any(p => p.Key == w.Key && p.Value.AsSpan().SequenceEqual(w.Value)));

    private static RoomListEntry Visible(RoomListEntry listing) => listing.Removed
        ? new RoomListEntry { Name = listing.Name, Removed = true, Seq = listing.Seq }
        : listing;
}

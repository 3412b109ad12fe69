using Orleans.Concurrency;

namespace Tessara.Server.Realtime.Grains;

/// <summary>The default lobby of one game version: the list of its rooms and the connections watching it.</summary>
public interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary>Claims a room slot; false when the version already has as many rooms as the server takes.</summary>
    Task<bool> Reserve(string roomName);

    /// <summary>A room's listing changed (encoded <see cref="Tessara.Realtime.Wire.RoomListEntry"/>).</summary>
    [OneWay]
    Task Update([Immutable] byte[] entry);

    Task Watch(string connectionId, IRealtimeObserver observer);

    Task Unwatch(string connectionId);

    /// <summary>Names of open, visible rooms with a free seat whose lobby properties match the filter, shuffled.</summary>
    Task<string[]> FindRandom([Immutable] byte[] filter, int count);
}

using Orleans.Concurrency;

namespace Tessara.Server.Realtime.Grains;

/// <summary>
/// A connection as rooms and lobbies see it, on whichever server of the cluster holds it. Delivery is
/// best-effort and one-way: a room never waits for a member.
/// </summary>
public interface IRealtimeObserver : IGrainObserver
{
    /// <summary>A room message for this connection; <paramref name="previousSeq"/> is the one sent to it before.</summary>
    [OneWay]
    Task OnRoomMessage(string roomKey, long previousSeq, long seq, [Immutable] byte[] message);

    [OneWay]
    Task OnLobbyUpdate([Immutable] byte[] update);

    /// <summary>The connection's seat was taken by another connection of the same account.</summary>
    [OneWay]
    Task OnReplaced(string roomKey);
}

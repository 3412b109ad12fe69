namespace Tessara.Server.Realtime.Grains;

/// <summary>An account on the real-time service: the one connection that speaks for it, on any server of the cluster.</summary>
public interface IPlayerGrain : IGrainWithStringKey
{
    /// <summary>The account's connection from now on; the one it replaces (to be closed), or null.</summary>
    Task<IRealtimeObserver?> Connected(string connectionId, IRealtimeObserver observer);

    Task Disconnected(string connectionId);
}

namespace Tessara.Server.Realtime.Grains;

/// <summary>
/// Keeps one live connection per account: a player who comes back on a new connection (the old one half-open
/// after a network change) takes over, and the old connection is closed instead of lingering in a room.
/// </summary>
internal sealed class PlayerGrain : Grain, IPlayerGrain
{
    private string connectionId = string.Empty;
    private IRealtimeObserver? observer;

    public Task<IRealtimeObserver?> Connected(string connection, IRealtimeObserver newObserver)
    {
        var previous = connectionId != connection ? observer : null;
        connectionId = connection;
        observer = newObserver;
        return Task.FromResult(previous);
    }

    public Task Disconnected(string connection)
    {
        if (connectionId == connection)
        {
            connectionId = string.Empty;
            observer = null;
            DeactivateOnIdle();
        }
        return Task.CompletedTask;
    }
}

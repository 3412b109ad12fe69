using System.Diagnostics;
using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;

namespace Tessara.RealtimeLoad;

/// <summary>
/// One player: a client of the real-time library whose calls and callbacks all run in order on a "main thread"
/// of its own (a serial scheduler on the thread pool), as the game's do on its frame thread.
/// </summary>
internal sealed class LoadClient : IRealtimeCallbacks, IAsyncDisposable
{
    private readonly TaskFactory mainThread = new(CancellationToken.None, TaskCreationOptions.HideScheduler,
        TaskContinuationOptions.None, new ConcurrentExclusiveSchedulerPair().ExclusiveScheduler);
    private readonly TaskCompletionSource connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<string> joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource partnerEntered = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public LoadClient(Uri server, string accountId, string token, string version, int side)
    {
        Side = side;
        Client = new RealtimeClient(new RealtimeSettings
        {
            ServerAddress = server,
            AppVersion = version,
            NickName = "Load" + side,
            UserName = accountId,
            Token = token,
        }, work => mainThread.StartNew(work));
        Client.AddCallbackTarget(this);
    }

    public RealtimeClient Client { get; }

    /// <summary>0 for the room's creator, 1 for the one who joins.</summary>
    public int Side { get; }

    public ChangeLedger? Ledger { get; set; }

    /// <summary>Why the connection ended, if it did.</summary>
    public DisconnectCause? Disconnected { get; private set; }

    public int Refused { get; private set; }

    public Task Post(Action work) => mainThread.StartNew(work);

    public Task ConnectAsync()
    {
        Post(() =>
        {
            if (!Client.Connect())
                connected.TrySetException(new InvalidOperationException("The client would not connect."));
        });
        return connected.Task;
    }

    public Task<string> CreateRoomAsync()
    {
        Post(() =>
        {
            if (!Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2 }))
                joined.TrySetException(new InvalidOperationException("The client would not create a room."));
        });
        return joined.Task;
    }

    public Task<string> JoinRoomAsync(string name)
    {
        Post(() =>
        {
            if (!Client.JoinRoom(name))
                joined.TrySetException(new InvalidOperationException("The client would not join the room."));
        });
        return joined.Task;
    }

    /// <summary>Completes when the other player has entered this client's room.</summary>
    public Task PartnerEntered => partnerEntered.Task;

    void IRealtimeCallbacks.OnConnectedToMaster() => connected.TrySetResult();

    void IRealtimeCallbacks.OnJoinedRoom()
    {
        var room = Client.CurrentRoom!;
        if (room.PlayerCount > 1)
            partnerEntered.TrySetResult();
        joined.TrySetResult(room.Name);
    }

    void IRealtimeCallbacks.OnPlayerEnteredRoom(Tessara.Realtime.Client.Player player) => partnerEntered.TrySetResult();

    void IRealtimeCallbacks.OnCreateRoomFailed(int code, string message) =>
        joined.TrySetException(new InvalidOperationException($"Create failed: {code} {message}"));

    void IRealtimeCallbacks.OnJoinRoomFailed(int code, string message) =>
        joined.TrySetException(new InvalidOperationException($"Join failed: {code} {message}"));

    void IRealtimeCallbacks.OnDisconnected(DisconnectCause cause)
    {
        Disconnected = cause;
        var lost = new InvalidOperationException($"Disconnected: {cause}");
        connected.TrySetException(lost);
        joined.TrySetException(lost);
        partnerEntered.TrySetException(lost);
    }

    void IRealtimeCallbacks.OnOperationRefused(string operation, int code, string message) => Refused++;

    void IRealtimeCallbacks.OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        var at = Stopwatch.GetTimestamp();
        if (Ledger is { } ledger && changed.Count > 0)
        {
            var (key, value) = changed.First();
            ledger.Arrived(Side, MoveWrites.CounterOf(key, value), at);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Client.RemoveCallbackTarget(this);
        await Client.DisposeAsync();
    }
}

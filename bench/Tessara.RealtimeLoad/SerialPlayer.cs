using System.Diagnostics;
using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;

namespace Tessara.RealtimeLoad;

/// <summary>
/// One player of the load tool: a client of the real-time library whose calls and callbacks all run in order on a
/// "main thread" of its own (a serial scheduler on the thread pool), as the game's do on its frame thread. It
/// connects, enters rooms and tells when the other player is in; what it does with a room's changes is its own.
/// </summary>
internal abstract class SerialPlayer : IRealtimeCallbacks, IAsyncDisposable
{
    private readonly TaskFactory mainThread = new(CancellationToken.None, TaskCreationOptions.HideScheduler,
        TaskContinuationOptions.None, new ConcurrentExclusiveSchedulerPair().ExclusiveScheduler);
    private readonly TaskCompletionSource connected = Signal();
    private TaskCompletionSource<string> joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TaskCompletionSource partnerEntered = Signal();

    protected SerialPlayer(Uri server, string accountId, string token, string version, string nickName)
    {
        Client = new RealtimeClient(new RealtimeSettings
        {
            ServerAddress = server,
            AppVersion = version,
            NickName = nickName,
            UserName = accountId,
            Token = token,
        }, work => mainThread.StartNew(work));
        Client.AddCallbackTarget(this);
    }

    public RealtimeClient Client { get; }

    /// <summary>Why the connection ended, if it did.</summary>
    public DisconnectCause? Disconnected { get; private set; }

    /// <summary>Writes the service refused.</summary>
    public int Refused { get; private set; }

    /// <summary>Completes when the room holds the other player too.</summary>
    public Task PartnerEntered => partnerEntered.Task;

    public Task Post(Action work) => mainThread.StartNew(work);

    public Task<T> Post<T>(Func<T> work) => mainThread.StartNew(work);

    public Task ConnectAsync()
    {
        Post(() =>
        {
            if (!Client.Connect())
                connected.TrySetException(new InvalidOperationException("The client would not connect."));
        });
        return connected.Task;
    }

    /// <summary>Creates a room with these options; its name once this client is in it.</summary>
    public Task<string> CreateRoomAsync(RoomOptions options) => EnterAsync(() => Client.CreateRoom(null, options), "create a room");

    /// <summary>Joins the room of that name; its name once this client is in it.</summary>
    public Task<string> JoinRoomAsync(string name) => EnterAsync(() => Client.JoinRoom(name), "join the room");

    private async Task<string> EnterAsync(Func<bool> enter, string what)
    {
        await Post(() =>
        {
            joined = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            partnerEntered = Signal();
            if (!enter())
                joined.TrySetException(new InvalidOperationException($"The client would not {what}."));
        });
        return await joined.Task;
    }

    /// <summary>A change of the room's properties, with the moment it arrived.</summary>
    protected abstract void RoomChanged(IReadOnlyDictionary<string, object?> changed, long arrivedAt);

    /// <summary>The service refused a write of this client.</summary>
    protected virtual void WriteRefused(string operation, int code, string message)
    {
    }

    /// <summary>The connection ended; every wait of this client has failed already.</summary>
    protected virtual void ConnectionLost(DisconnectCause cause)
    {
    }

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
        ConnectionLost(cause);
    }

    void IRealtimeCallbacks.OnOperationRefused(string operation, int code, string message)
    {
        Refused++;
        WriteRefused(operation, code, message);
    }

    void IRealtimeCallbacks.OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) =>
        RoomChanged(changed, Stopwatch.GetTimestamp());

    public async ValueTask DisposeAsync()
    {
        Client.RemoveCallbackTarget(this);
        await Client.DisposeAsync();
    }

    protected static TaskCompletionSource Signal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}

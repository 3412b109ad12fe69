using System.Diagnostics;
using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;

namespace Tessara.RealtimeLoad;

/// <summary>
/// One player of the play mode, connected for the whole run: a client of the real-time library whose calls and
/// callbacks all run in order on a "main thread" of its own (a serial scheduler on the thread pool), as the game's
/// do on its frame thread. It goes from room to room; the seat of its current match hears the room's callbacks.
/// </summary>
internal sealed class MatchClient : IRealtimeCallbacks, IAsyncDisposable
{
    private readonly TaskFactory mainThread = new(CancellationToken.None, TaskCreationOptions.HideScheduler,
        TaskContinuationOptions.None, new ConcurrentExclusiveSchedulerPair().ExclusiveScheduler);
    private readonly TaskCompletionSource connected = Signal();
    private TaskCompletionSource<string> joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TaskCompletionSource partnerEntered = Signal();
    private TaskCompletionSource left = Signal();

    public MatchClient(Uri server, string accountId, string token, string version, string nickName)
    {
        AccountId = accountId;
        NickName = nickName;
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

    public string AccountId { get; }

    public string NickName { get; }

    /// <summary>The seat of the match in this client's room, set before the room is entered.</summary>
    public MatchSeat? Seat { get; set; }

    public DisconnectCause? Disconnected { get; private set; }

    /// <summary>Writes the service refused, with the first few reasons.</summary>
    public int Refused { get; private set; }

    public List<string> RefusalReasons { get; } = [];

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

    /// <summary>Creates a room for two as the lobby does (refereed unless told not), the match's times among its properties; its name.</summary>
    public async Task<string> CreateRoomAsync(MatchTimes times, bool refereed)
    {
        await Post(() =>
        {
            ExpectRoom();
            var options = new RoomOptions
            {
                MaxPlayers = 2,
                IsVisible = false,
                Rules = refereed ? Tessara.Contracts.RoomRulesNames.OnlineMatch : null,
                CustomRoomProperties =
                [
                    KeyValuePair.Create<string, object?>("TimeDurationOnStart", times.TurnSeconds),
                    KeyValuePair.Create<string, object?>("BonusDurationTime", times.BonusSeconds),
                ],
            };
            if (!Client.CreateRoom(null, options))
                joined.TrySetException(new InvalidOperationException("The client would not create a room."));
        });
        return await joined.Task;
    }

    public async Task JoinRoomAsync(string name)
    {
        await Post(() =>
        {
            ExpectRoom();
            if (!Client.JoinRoom(name))
                joined.TrySetException(new InvalidOperationException("The client would not join the room."));
        });
        await joined.Task;
    }

    /// <summary>Completes when the room holds the other player too.</summary>
    public Task PartnerEntered => partnerEntered.Task;

    /// <summary>Leaves the room for good, as a player leaves a finished match; done when back at the master server.</summary>
    public async Task LeaveRoomAsync()
    {
        var leaving = await Post(() =>
        {
            left = Signal();
            return Client.LeaveRoom(becomeInactive: false) ? left.Task : Task.CompletedTask;
        });
        await leaving;
        Seat = null;
    }

    private void ExpectRoom()
    {
        joined = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        partnerEntered = Signal();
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

    void IRealtimeCallbacks.OnLeftRoom() => left.TrySetResult();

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
        left.TrySetResult();
        Seat?.OnRefused("the connection was lost: " + cause);
    }

    void IRealtimeCallbacks.OnOperationRefused(string operation, int code, string message)
    {
        Refused++;
        if (RefusalReasons.Count < 5)
            RefusalReasons.Add($"{operation} {code} {message} (seat {Seat?.Side}, ply {Seat?.Position.Ply})");
        Seat?.OnRefused(message);
    }

    void IRealtimeCallbacks.OnLoadScene(int sceneIndex) => Seat?.OnLoadScene(sceneIndex);

    void IRealtimeCallbacks.OnPlayerPropertiesUpdate(Tessara.Realtime.Client.Player player, IReadOnlyDictionary<string, object?> changed) =>
        Seat?.OnPlayerPropertiesUpdate();

    void IRealtimeCallbacks.OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) =>
        Seat?.OnRoomPropertiesUpdate(changed, Stopwatch.GetTimestamp());

    public async ValueTask DisposeAsync()
    {
        Client.RemoveCallbackTarget(this);
        await Client.DisposeAsync();
    }

    private static TaskCompletionSource Signal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}

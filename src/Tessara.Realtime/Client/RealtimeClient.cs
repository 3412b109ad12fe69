/*
 * Keeps one SignalR connection to the room service and turns what arrives into local state and
 * callbacks. Connect opens a hub and an operation queue; ConnectAsync authenticates in the
 * background, then starts one loop that sends the queue and one that pings. Answers come back
 * through Post, which drops work belonging to an ended connection by comparing generation numbers.
 * Room messages are numbered: Apply takes them in turn, and after a gap ApplyState merges in a
 * full snapshot. Offline mode needs no hub and feeds locally built messages to the same Apply.
 * EndConnection tears a connection down, after which Connect may be called again.
 */
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Tessara.Realtime.Wire;

namespace Tessara.Realtime.Client;

/// <summary>
/// The client of the real-time service. Operations are called on the game's main thread and return at once;
/// they go to the server one after another in the order called. Everything the service sends, and every
/// callback, is handed to the dispatcher given at construction (the game's main thread), so the client's state
/// changes only there. A lost connection is reported with its cause; the client never reconnects by itself.
/// </summary>
public sealed class RealtimeClient : IAsyncDisposable
{
    /// <summary>
    /// Must run actions one at a time and in the order given: the state below has no locks, and
    /// message numbering relies on arrival order.
    /// </summary>
    private readonly Action<Action> dispatch;
    private readonly List<IRealtimeCallbacks> targets = [];
    private readonly Dictionary<string, RoomInfo> roomList = new(StringComparer.Ordinal);
    private readonly ServerClock clock = new();
    private HubConnection? connection;
    /// <summary>
    /// Made anew by each Connect and completed when the connection ends, after which Send returns
    /// false.
    /// </summary>
    private Channel<Func<HubConnection, Task>>? outgoing;
    private CancellationTokenSource? lifetime;
    /// <summary>
    /// Number of the current connection, raised when one starts and again when it ends. Background
    /// work remembers the value it started with, and Post compares the two.
    /// </summary>
    private int generation;
    /// <summary>
    /// The reason the service gave before closing. The first notice wins, and it takes precedence
    /// over what the transport's own error suggests; Connect clears it.
    /// </summary>
    private DisconnectCause? pendingCause;
    /// <summary>
    /// Which operation led to the Joining state. EnterRoom needs it because the message that brings
    /// the room does not go through the code that sent the request.
    /// </summary>
    private JoinKind pendingJoin;
    private bool offlineMode;

    private enum JoinKind { None, Create, Join, Random, Rejoin }

    /// <param name="settings">What to connect with; read at every <see cref="Connect"/>.</param>
    /// <param name="dispatch">Runs work on the game's main thread; null runs it in order on a thread of the client's own.</param>
    public RealtimeClient(RealtimeSettings settings, Action<Action>? dispatch = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.dispatch = dispatch ?? SerialDispatcher.Create();
    }

    public RealtimeSettings Settings { get; }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Connected and not in the middle of connecting or leaving.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.JoinedLobby or ClientState.Joined;

    /// <summary>
    /// Stays true while joining or leaving a room, and is true in offline mode too, where State
    /// rests at ConnectedToMaster without any hub.
    /// </summary>
    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting or ClientState.Authenticating);

    public bool InLobby => State == ClientState.JoinedLobby;

    /// <summary>
    /// Set by EnterRoom and kept while Leaving, so messages that arrive before the leave is
    /// confirmed still have a room to apply to.
    /// </summary>
    public Room? CurrentRoom { get; private set; }

    public Player? LocalPlayer => CurrentRoom?.LocalPlayer;

    public bool IsMasterClient => CurrentRoom is { } room && room.MasterClientId == room.LocalActor;

    /// <summary>The lobby's open, visible rooms by name.</summary>
    public IReadOnlyDictionary<string, RoomInfo> RoomList => roomList;

    /// <summary>The service's clock in milliseconds.</summary>
    public long ServerTimeMilliseconds => clock.Now;

    /// <summary>The service's clock in milliseconds as a 32-bit number that wraps (differences stay right).</summary>
    public int ServerTimestamp => unchecked((int)clock.Now);

    public double ServerTime => clock.Now / 1000.0;

    /// <summary>The service time of the last keep-alive this client saw answered; it stops changing while the line is silent.</summary>
    public int LastAcknowledgementTimestamp { get; private set; }

    public long RoundTripMilliseconds => clock.RoundTrip;

    /// <summary>Follow the master's scene loads (and load the room's scene when joining).</summary>
    public bool AutomaticallySyncScene { get; set; } = true;

    /// <summary>
    /// Offline, the client plays a room of its own without a server: turning it on leaves any connection; turning
    /// it off leaves the offline room.
    /// </summary>
    public bool OfflineMode
    {
        get => offlineMode;
        set
        {
            if (value == offlineMode)
                return;
            // Has to run before offlineMode is set: with the flag already true, Disconnect would
            // take its offline branch and the real connection would stay open.
            if (value && State != ClientState.Disconnected)
                Disconnect();
            offlineMode = value;
            CurrentRoom = null;
            State = value ? ClientState.ConnectedToMaster : ClientState.Disconnected;
            if (value)
                Raise(t => t.OnConnectedToMaster());
        }
    }

    public void AddCallbackTarget(IRealtimeCallbacks target)
    {
        // A target registered twice would otherwise get every callback twice. Targets are called
        // in the order they were added.
        if (!targets.Contains(target))
            targets.Add(target);
    }

    public void RemoveCallbackTarget(IRealtimeCallbacks target) => targets.Remove(target);

    /// <summary>Starts connecting; false when the client is not disconnected.</summary>
    public bool Connect()
    {
        if (State != ClientState.Disconnected || offlineMode)
            return false;
        // Actions still queued from an earlier connection carry a lower number and are dropped
        // from here on.
        var current = ++generation;
        pendingCause = null;
        State = ClientState.Connecting;
        lifetime = new CancellationTokenSource();
        // Nothing reads this queue until authentication succeeds; the operations check State
        // first, so none is queued before then.
        outgoing = Channel.CreateUnbounded<Func<HubConnection, Task>>(new UnboundedChannelOptions { SingleReader = true });
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(Settings.ServerAddress, HubNames.Path), options =>
                options.Transports = HttpTransportType.WebSockets | HttpTransportType.LongPolling)
            .AddMessagePackProtocol(protocol => protocol.SerializerOptions = WireFormat.Options)
            .Build();
        // The transport's own limit on silence. With a ResendLimit of 3 it is seven keep-alive
        // timeouts, while KeepAliveAsync gives up at the fourth failed ping in a row.
        hub.ServerTimeout = Settings.KeepAliveTimeout * (Settings.ResendLimit + 4);
        // The handlers are attached before the hub starts, so no early message finds them missing.
        // They run on SignalR's threads and therefore only hand work to Post.
        hub.On<long, byte[]>(HubNames.OnRoomMessage, (previous, bytes) => Post(current, () => OnRoomMessage(previous, bytes)));
        hub.On<byte[]>(HubNames.OnLobbyUpdate, bytes => Post(current, () => OnLobbyUpdate(bytes)));
        hub.On<OperationRefused>(HubNames.OnOperationRefused, refused => Post(current, () => OnRefused(refused)));
        hub.On<DisconnectNotice>(HubNames.OnDisconnect, notice => Post(current, () => pendingCause ??= notice.Cause));
        hub.Closed += error =>
        {
            Post(current, () => OnClosed(error));
            return Task.CompletedTask;
        };
        connection = hub;
        _ = Task.Run(() => ConnectAsync(hub, current, lifetime.Token));
        return true;
    }

    /// <summary>Closes the connection; the disconnection is reported with the cause "by client logic".</summary>
    public void Disconnect()
    {
        // Offline there is no hub to close; the OfflineMode setter drops the room and sets State
        // to Disconnected without raising OnDisconnected.
        if (offlineMode)
        {
            OfflineMode = false;
            return;
        }
        if (State == ClientState.Disconnected)
            return;
        // Only a passing state: EndConnection sets Disconnected before this method returns, while
        // OnDisconnected goes through the dispatcher.
        State = ClientState.Disconnecting;
        EndConnection(DisconnectCause.DisconnectByClientLogic);
    }

    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToMaster || offlineMode)
            return false;
        State = ClientState.JoiningLobby;
        // No reply is awaited. The lobby counts as joined when OnLobbyUpdate receives a full list,
        // and OnRefused puts the state back if the service declines.
        return Send(hub => hub.SendAsync(HubNames.JoinLobby));
    }

    public bool LeaveLobby()
    {
        if (State is not (ClientState.JoinedLobby or ClientState.JoiningLobby))
            return false;
        var current = generation;
        return Send(async hub =>
        {
            await hub.InvokeAsync(HubNames.LeaveLobby).ConfigureAwait(false);
            Post(current, () =>
            {
                // Checked again because the answer comes later: a room join started meanwhile has
                // moved State on, and resetting it here would break that join.
                if (State is not (ClientState.JoinedLobby or ClientState.JoiningLobby))
                    return;
                State = ClientState.ConnectedToMaster;
                roomList.Clear();
                Raise(t => t.OnLeftLobby());
            });
        });
    }

    /// <summary>Creates a room and joins it; a null or empty name lets the service choose a unique one.</summary>
    public bool CreateRoom(string? name, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Null when a key is empty or a value has an unsupported type; the whole request is then
        // refused instead of being sent without that entry.
        var properties = Entries(options.CustomRoomProperties);
        if (properties is null || !CanJoin())
            return false;
        if (offlineMode)
            return EnterOfflineRoom(name, options, properties);
        var request = new CreateRoomRequest
        {
            Name = name,
            MaxPlayers = options.MaxPlayers,
            PlayerTtl = options.PlayerTtl,
            EmptyRoomTtl = options.EmptyRoomTtl,
            IsOpen = options.IsOpen,
            IsVisible = options.IsVisible,
            PublishUserId = options.PublishUserId,
            LobbyKeys = [.. options.PropertiesListedInLobby],
            Properties = properties,
            Rules = options.Rules,
        };
        return StartJoin(JoinKind.Create, hub => hub.InvokeAsync<JoinReply>(HubNames.CreateRoom, request));
    }

    /// <summary>
    /// Offline this returns false, as does RejoinRoom; only CreateRoom and JoinRandomRoom can open
    /// the offline room.
    /// </summary>
    public bool JoinRoom(string name) =>
        CanJoin() && !offlineMode && StartJoin(JoinKind.Join, hub => hub.InvokeAsync<JoinReply>(HubNames.JoinRoom, name));

    /// <summary>Back into the room as the same actor, while the room keeps this player's seat.</summary>
    public bool RejoinRoom(string name) =>
        CanJoin() && !offlineMode && StartJoin(JoinKind.Rejoin, hub => hub.InvokeAsync<JoinReply>(HubNames.RejoinRoom, name));

    /// <summary>Joins an open, visible room with a free seat whose lobby properties equal the filter's.</summary>
    public bool JoinRandomRoom(IEnumerable<KeyValuePair<string, object?>>? filter = null)
    {
        var entries = Entries(filter ?? []);
        if (entries is null || !CanJoin())
            return false;
        // The filter has been validated but is not matched against anything: offline there is no
        // list of rooms, so a new one with default options is entered.
        if (offlineMode)
            return EnterOfflineRoom(null, new RoomOptions(), []);
        return StartJoin(JoinKind.Random, hub => hub.InvokeAsync<JoinReply>(HubNames.JoinRandomRoom, entries));
    }

    /// <summary>Leaves the room; with <paramref name="becomeInactive"/> the seat is kept for the room's keep-time.</summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (State != ClientState.Joined || CurrentRoom is null)
            return false;
        // Set before sending, so further writes and a second LeaveRoom are refused while the
        // answer is outstanding. LeftRoom completes the change only from this state.
        State = ClientState.Leaving;
        if (offlineMode)
        {
            dispatch(LeftRoom);
            return true;
        }
        var current = generation;
        return Send(async hub =>
        {
            await hub.InvokeAsync(HubNames.LeaveRoom, becomeInactive).ConfigureAwait(false);
            Post(current, LeftRoom);
        });
    }

    /// <summary>One change of the room's properties, in the given order; a null value removes a key.</summary>
    public bool SetRoomProperties(IEnumerable<KeyValuePair<string, object?>> changes)
    {
        // Refuses both null (a bad key or value) and an empty set of changes. CustomProperties is
        // not touched here; it changes when the RoomProperties message reaches Apply, so reading
        // it straight after this call can still give the old value.
        if (Entries(changes) is not { Length: > 0 } entries || CurrentRoom is null || State != ClientState.Joined)
            return false;
        if (offlineMode)
            return Offline(new RoomMessage { Kind = RoomMessageKind.RoomProperties, Actor = CurrentRoom.LocalActor, Changes = entries });
        return Send(hub => hub.SendAsync(HubNames.SetRoomProperties, entries));
    }

    public bool SetRoomProperties(params (string Key, object? Value)[] changes) =>
        SetRoomProperties(changes.Select(c => KeyValuePair.Create(c.Key, c.Value)));

    /// <summary>One change of the local player's properties.</summary>
    public bool SetLocalPlayerProperties(IEnumerable<KeyValuePair<string, object?>> changes)
    {
        // The same refusals as for room properties. The local player's own values likewise change
        // only when the message is applied, not at the call.
        if (Entries(changes) is not { Length: > 0 } entries || CurrentRoom is not { } room || State != ClientState.Joined)
            return false;
        if (offlineMode)
        {
            return Offline(new RoomMessage
            {
                Kind = RoomMessageKind.PlayerProperties,
                Actor = room.LocalActor,
                TargetActor = room.LocalActor,
                Changes = entries,
            });
        }
        return Send(hub => hub.SendAsync(HubNames.SetPlayerProperties, room.LocalActor, entries));
    }

    public bool SetLocalPlayerProperties(params (string Key, object? Value)[] changes) =>
        SetLocalPlayerProperties(changes.Select(c => KeyValuePair.Create(c.Key, c.Value)));

    /// <summary>Raises an event with a one-byte code and an optional payload of a property value's type.</summary>
    public bool RaiseEvent(byte code, object? payload, ReceiverGroup receivers)
    {
        if (CurrentRoom is not { } room || State != ClientState.Joined || !PropertyValue.IsSupported(payload))
            return false;
        // Encoded before queuing, so the send loop handles only the finished bytes and not the
        // caller's payload object.
        var data = PropertyValue.Encode(payload);
        if (offlineMode)
        {
            // Offline nobody else is in the room, so an event for the others succeeds without
            // doing anything; for other receiver groups it comes back to the local player.
            return receivers == ReceiverGroup.Others
                || Offline(new RoomMessage { Kind = RoomMessageKind.Event, Actor = room.LocalActor, EventCode = code, EventData = data });
        }
        return Send(hub => hub.SendAsync(HubNames.RaiseEvent, code, data, (byte)receivers));
    }

    public bool SetRoomOpen(bool open) => SetFlags(new RoomFlagsChange { IsOpen = open });

    public bool SetRoomVisible(bool visible) => SetFlags(new RoomFlagsChange { IsVisible = visible });

    public bool SetPlayerTtl(int milliseconds) => SetFlags(new RoomFlagsChange { PlayerTtl = milliseconds });

    public bool SetEmptyRoomTtl(int milliseconds) => SetFlags(new RoomFlagsChange { EmptyRoomTtl = milliseconds });

    /// <summary>
    /// The four setters above each fill in one field and pass through here. Apply hands the change
    /// to the room without raising a callback, so code that displays these flags has to read them
    /// from the room.
    /// </summary>
    public bool SetFlags(RoomFlagsChange change)
    {
        if (CurrentRoom is null || State != ClientState.Joined)
            return false;
        if (offlineMode)
            return Offline(new RoomMessage { Kind = RoomMessageKind.Flags, Flags = change });
        return Send(hub => hub.SendAsync(HubNames.SetRoomFlags, change));
    }

    /// <summary>
    /// The master loads a scene here and on every member that follows the master's scene; here too once the service
    /// has it, so the scene starts on a room with everything written before.
    /// </summary>
    public bool LoadLevel(int sceneIndex)
    {
        // A negative index is refused because EnterRoom takes a negative SceneIndex to mean that
        // the room has no scene to load.
        if (CurrentRoom is not { } room || !IsMasterClient || sceneIndex < 0)
            return false;
        // Recorded at once, ahead of the service's answer; the LoadScene message sets it again
        // when it arrives.
        room.SceneIndex = sceneIndex;
        if (offlineMode)
        {
            dispatch(() => Raise(t => t.OnLoadScene(sceneIndex)));
            return true;
        }
        // The load comes back in the room's order, after every change this client wrote before it.
        return Send(hub => hub.SendAsync(HubNames.LoadScene, sceneIndex));
    }

    public async ValueTask DisposeAsync()
    {
        // Raised first, so the Closed event that disposing the hub brings about is dropped by Post
        // and no OnDisconnected is raised.
        generation++;
        lifetime?.Cancel();
        outgoing?.Writer.TryComplete();
        if (connection is { } hub)
            await hub.DisposeAsync().ConfigureAwait(false);
        connection = null;
    }

    /// <summary>
    /// Runs on a pool thread, so it changes client state only inside posted actions. After
    /// Disconnect the generation no longer matches and whatever it still posts is ignored.
    /// </summary>
    private async Task ConnectAsync(HubConnection hub, int current, CancellationToken cancellation)
    {
        try
        {
            await hub.StartAsync(cancellation).ConfigureAwait(false);
        }
        catch (Exception)
        {
            Post(current, () => EndConnection(DisconnectCause.ExceptionOnConnect));
            return;
        }
        Post(current, () => State = ClientState.Authenticating);
        ConnectReply reply;
        // Send and receive times are taken here, next to the call, and not in the posted action;
        // otherwise the wait for the main thread would count as network delay.
        var sentAt = clock.LocalMilliseconds;
        try
        {
            reply = await hub.InvokeAsync<ConnectReply>(HubNames.Authenticate, new ConnectRequest
            {
                UserName = Settings.UserName,
                Token = Settings.Token,
                ApplicationId = Settings.ApplicationId,
                AppVersion = Settings.AppVersion,
                NickName = Settings.NickName,
            }, cancellation).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The cause is read when the action runs, so a notice the service posted before
            // closing is already in pendingCause and replaces the general one.
            Post(current, () => EndConnection(pendingCause ?? DisconnectCause.Exception));
            return;
        }
        var receivedAt = clock.LocalMilliseconds;
        Post(current, () =>
        {
            if (reply.Cause != DisconnectCause.None)
            {
                EndConnection(reply.Cause);
                return;
            }
            // The clock, State and both loops are ready before the callback, so a target may read
            // the server time or queue a join from inside OnConnectedToMaster.
            clock.Add(reply.ServerTime, sentAt, receivedAt);
            LastAcknowledgementTimestamp = ServerTimestamp;
            State = ClientState.ConnectedToMaster;
            _ = Task.Run(() => SendLoopAsync(hub, outgoing!, cancellation));
            _ = Task.Run(() => KeepAliveAsync(hub, current, cancellation));
            Raise(t => t.OnConnectedToMaster());
        });
    }

    private async Task SendLoopAsync(HubConnection hub, Channel<Func<HubConnection, Task>> queue, CancellationToken cancellation)
    {
        try
        {
            // Each operation is awaited before the next is taken, which keeps the order of calls.
            // One that waits for a reply, such as a join, holds back those queued behind it.
            await foreach (var operation in queue.Reader.ReadAllAsync(cancellation).ConfigureAwait(false))
                await operation(hub).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The connection is going; its end is reported by the close.
        }
    }

    /// <summary>
    /// Pings at intervals to measure the clock and to notice a silent line. The delay comes first,
    /// so the first ping goes out one interval after authentication, which has already given the
    /// clock a sample.
    /// </summary>
    private async Task KeepAliveAsync(HubConnection hub, int current, CancellationToken cancellation)
    {
        var unanswered = 0;
        while (!cancellation.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Settings.KeepAliveInterval, cancellation).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var sentAt = clock.LocalMilliseconds;
            try
            {
                // Linked to the connection's token, so a ping ends either at its own timeout or
                // when the connection does; the two catch blocks below tell these apart.
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
                timeout.CancelAfter(Settings.KeepAliveTimeout);
                var serverTime = await hub.InvokeAsync<long>(HubNames.Ping, sentAt, timeout.Token).ConfigureAwait(false);
                var receivedAt = clock.LocalMilliseconds;
                // Only failures in a row count: with a ResendLimit of 3, three missed pings and
                // then an answer start the count again from zero.
                unanswered = 0;
                Post(current, () =>
                {
                    clock.Add(serverTime, sentAt, receivedAt);
                    LastAcknowledgementTimestamp = ServerTimestamp;
                });
            }
            catch (Exception) when (!cancellation.IsCancellationRequested)
            {
                // Increments before comparing, so a ResendLimit of 3 tolerates three failures and
                // ends the connection at the fourth.
                if (++unanswered > Settings.ResendLimit)
                {
                    Post(current, () => EndConnection(DisconnectCause.ClientTimeout));
                    return;
                }
            }
            catch (Exception)
            {
                return;
            }
        }
    }

    private void OnClosed(Exception? error)
    {
        if (State == ClientState.Disconnected)
            return;
        // The service's notice comes first. Without one, a close with no error counts as a server
        // timeout, and the transport's TimeoutException, raised when ServerTimeout runs out, as a
        // client timeout.
        var cause = pendingCause ?? error switch
        {
            null => DisconnectCause.ServerTimeout,
            TimeoutException => DisconnectCause.ClientTimeout,
            _ => DisconnectCause.Exception,
        };
        EndConnection(cause);
    }

    /// <summary>The connection is over: state cleared, the transport closed behind, and the cause reported once.</summary>
    private void EndConnection(DisconnectCause cause)
    {
        // Raised before anything else, so the Closed event, a late ping or a join reply from this
        // connection can no longer reach the state and report a second end.
        generation++;
        lifetime?.Cancel();
        outgoing?.Writer.TryComplete();
        // Disposed on a pool thread so that the main thread does not wait for the transport to
        // shut down.
        if (connection is { } hub)
            _ = Task.Run(() => hub.DisposeAsync().AsTask());
        connection = null;
        CurrentRoom = null;
        roomList.Clear();
        pendingJoin = JoinKind.None;
        State = ClientState.Disconnected;
        // Goes straight to the dispatcher and not through Post, which would drop it now that the
        // generation has moved on.
        dispatch(() => Raise(t => t.OnDisconnected(cause)));
    }

    /// <summary>
    /// The pattern's "or" joins only the two states; "&amp;&amp;" applies to the whole test. A room
    /// must therefore be absent in either state.
    /// </summary>
    private bool CanJoin() => State is ClientState.ConnectedToMaster or ClientState.JoinedLobby && CurrentRoom is null;

    /// <summary>
    /// Sets State and pendingJoin before sending, so the Joined message finds them whenever it
    /// arrives. That message, not the reply, brings the client into the room; the reply matters
    /// only when it reports a failure.
    /// </summary>
    private bool StartJoin(JoinKind kind, Func<HubConnection, Task<JoinReply>> call)
    {
        var current = generation;
        var stateBefore = State;
        State = ClientState.Joining;
        pendingJoin = kind;
        return Send(async hub =>
        {
            var reply = await call(hub).ConfigureAwait(false);
            Post(current, () => OnJoinReply(kind, stateBefore, reply));
        });
    }

    private void OnJoinReply(JoinKind kind, ClientState stateBefore, JoinReply reply)
    {
        // On success the Joined message does the work, whether it comes before or after this
        // reply. If State is no longer Joining, there is nothing left to undo.
        if (reply.Code == ResultCode.Ok || State != ClientState.Joining)
            return;
        pendingJoin = JoinKind.None;
        // CanJoin lets a join start only from these two states, so the choice covers both.
        State = stateBefore == ClientState.JoinedLobby ? ClientState.JoinedLobby : ClientState.ConnectedToMaster;
        // The service leaves the lobby only for a room it has joined; a failed join stays where it was.
        switch (kind)
        {
            case JoinKind.Create:
                Raise(t => t.OnCreateRoomFailed(reply.Code, reply.Message));
                break;
            case JoinKind.Random:
                Raise(t => t.OnJoinRandomFailed(reply.Code, reply.Message));
                break;
            // Join and Rejoin share this callback.
            default:
                Raise(t => t.OnJoinRoomFailed(reply.Code, reply.Message));
                break;
        }
    }

    /// <summary>
    /// A call the service did not carry out. Most change nothing here; a refused lobby join or state request would
    /// otherwise leave the client waiting for an answer that never comes.
    /// </summary>
    private void OnRefused(OperationRefused refused)
    {
        if (refused.Operation == HubNames.JoinLobby && State == ClientState.JoiningLobby)
            State = ClientState.ConnectedToMaster;
        // The next message with a gap asks again.
        if (refused.Operation == HubNames.RequestRoomState && CurrentRoom is { } room)
            room.Resyncing = false;
        // Raised after the corrections above, so a target that tries again from this callback
        // finds State already put back.
        Raise(t => t.OnOperationRefused(refused.Operation, refused.Code, refused.Message));
    }

    /// <summary>
    /// Takes the number of the message before this one along with the bytes. The order of the
    /// checks matters: a room's first snapshot needs no current room, and a full state is accepted
    /// even during a resync, because it is what ends one.
    /// </summary>
    private void OnRoomMessage(long previous, byte[] bytes)
    {
        RoomMessage message;
        try
        {
            message = WireFormat.Decode<RoomMessage>(bytes);
        }
        catch (FormatException)
        {
            // LastSeq stays as it was, so the next message does not follow on from it and triggers
            // a resync that makes up for the unreadable one.
            return;
        }
        if (message.Kind == RoomMessageKind.Joined)
        {
            // A snapshot that arrives in any other state belongs to a join this client is no
            // longer waiting for.
            if (State == ClientState.Joining && message.Snapshot is { } snapshot)
                EnterRoom(new Room(snapshot, message.Seq));
            return;
        }
        // Messages are still applied while Leaving, until the service confirms; those for a room
        // with another name are ignored.
        if (CurrentRoom is not { } room || message.RoomName != room.Name || State is not (ClientState.Joined or ClientState.Leaving))
            return;
        if (message.Kind == RoomMessageKind.State)
        {
            if (message.Snapshot is { } state)
                ApplyState(room, state, message.Seq);
            return;
        }
        // Changes are skipped until the snapshot arrives, since applying them on top of a gap
        // would build on incomplete data.
        if (room.Resyncing)
            return;
        // With LastSeq at 7, a message that follows 7 and is numbered 8 is applied and LastSeq
        // becomes 8. If the next one says it follows 9, number 9 never arrived and the full room
        // is requested.
        if (previous != room.LastSeq)
        {
            // Something went missing: the room as the service holds it replaces what this client has.
            room.Resyncing = true;
            Send(hub => hub.SendAsync(HubNames.RequestRoomState));
            return;
        }
        // Moved on before applying, so an exception from a callback does not make the next message
        // look like a gap.
        room.LastSeq = message.Seq;
        Apply(room, message);
    }

    private void EnterRoom(Room room)
    {
        var kind = pendingJoin;
        pendingJoin = JoinKind.None;
        CurrentRoom = room;
        // Entering a room leaves the lobby, whose updates are ignored from here on, so the list
        // would only go stale.
        roomList.Clear();
        State = ClientState.Joined;
        if (kind == JoinKind.Create)
            Raise(t => t.OnCreatedRoom());
        Raise(t => t.OnJoinedRoom());
        // Members who arrive later are brought to the scene the room is already in. The master is
        // left out, being the one who chooses the scene.
        if (AutomaticallySyncScene && room.SceneIndex >= 0 && room.MasterClientId != room.LocalActor)
            Raise(t => t.OnLoadScene(room.SceneIndex));
    }

    /// <summary>
    /// Changes the room first and then raises the callback, so targets see the new state. A message
    /// whose guard fails, for example one about an unknown player, changes nothing, though
    /// OnRoomMessage has already counted it.
    /// </summary>
    private void Apply(Room room, RoomMessage message)
    {
        switch (message.Kind)
        {
            case RoomMessageKind.PlayerEntered when message.Player is { } info:
                var entered = room.Add(info);
                Raise(t => t.OnPlayerEnteredRoom(entered));
                break;
            case RoomMessageKind.PlayerLeft:
                if (message.Inactive)
                {
                    if (room.GetPlayer(message.Actor) is { } absent)
                    {
                        // The player stays in the room's list with the flag set, since the seat is
                        // kept.
                        absent.IsInactive = true;
                        Raise(t => t.OnPlayerLeftRoom(absent));
                    }
                }
                else if (room.Remove(message.Actor) is { } gone)
                {
                    // A player who went inactive earlier gets a second OnPlayerLeftRoom when the
                    // seat is given up; clearing the flag lets targets recognise this one as
                    // final.
                    gone.IsInactive = false;
                    Raise(t => t.OnPlayerLeftRoom(gone));
                }
                break;
            case RoomMessageKind.RoomProperties:
                var changed = Room.Apply(room.CustomProperties, message.Changes ?? []);
                Raise(t => t.OnRoomPropertiesUpdate(changed));
                break;
            case RoomMessageKind.PlayerProperties when room.GetPlayer(message.TargetActor) is { } target:
                var playerChanged = Room.Apply(target.CustomProperties, message.Changes ?? []);
                Raise(t => t.OnPlayerPropertiesUpdate(target, playerChanged));
                break;
            case RoomMessageKind.MasterSwitched:
                room.SetMaster(message.Actor);
                if (room.MasterClient is { } master)
                    Raise(t => t.OnMasterClientSwitched(master));
                break;
            case RoomMessageKind.Event:
                var data = new EventData(message.EventCode, message.Actor, SafeDecode(message.EventData));
                Raise(t => t.OnEvent(data));
                break;
            case RoomMessageKind.LoadScene:
                room.SceneIndex = message.SceneIndex;
                // The member who sent the load gets it even with synchronisation off, because
                // LoadLevel raises nothing itself when online.
                if (AutomaticallySyncScene || message.Actor == room.LocalActor)
                    Raise(t => t.OnLoadScene(message.SceneIndex));
                break;
            case RoomMessageKind.Flags when message.Flags is { } flags:
                room.ApplyFlags(flags);
                break;
        }
    }

    /// <summary>The whole room again, applied as one change: only what differs is reported.</summary>
    private void ApplyState(Room room, RoomSnapshot snapshot, long seq)
    {
        // Copies, because Reset changes the room's contents and the comparison below needs the
        // earlier values.
        var before = new Dictionary<string, object?>(room.CustomProperties, StringComparer.Ordinal);
        var playersBefore = room.Players.Values.ToDictionary(p => p.ActorNumber,
            p => (p.IsInactive, Properties: new Dictionary<string, object?>(p.CustomProperties, StringComparer.Ordinal)));
        var masterBefore = room.MasterClientId;
        room.Reset(snapshot);
        room.LastSeq = seq;
        room.Resyncing = false;

        var changed = Differences(before, room.CustomProperties);
        if (changed.Count > 0)
            Raise(t => t.OnRoomPropertiesUpdate(changed));
        foreach (var (actor, old) in playersBefore)
        {
            if (room.GetPlayer(actor) is not { } now)
            {
                // The room no longer holds this player, so a stand-alone one is built from the
                // number alone; targets should identify it by ActorNumber and not by name.
                var gone = new Player(new PlayerInfo { Actor = actor }, room.LocalActor);
                Raise(t => t.OnPlayerLeftRoom(gone));
            }
            else if (now.IsInactive != old.IsInactive)
            {
                // Becoming inactive is reported as leaving and coming back as entering. The cast
                // gives the conditional a delegate type, which two method groups alone do not
                // supply.
                Raise(t => (now.IsInactive ? (Action<Player>)t.OnPlayerLeftRoom : t.OnPlayerEnteredRoom)(now));
            }
        }
        foreach (var player in room.Players.Values)
        {
            if (!playersBefore.TryGetValue(player.ActorNumber, out var old))
            {
                // No property callback follows for a newcomer, whose properties can already be
                // read from the player passed here.
                Raise(t => t.OnPlayerEnteredRoom(player));
                continue;
            }
            var playerChanged = Differences(old.Properties, player.CustomProperties);
            if (playerChanged.Count > 0)
                Raise(t => t.OnPlayerPropertiesUpdate(player, playerChanged));
        }
        // Reported last, when targets have already heard of a new master who joined during the
        // gap.
        if (room.MasterClientId != masterBefore && room.MasterClient is { } master)
            Raise(t => t.OnMasterClientSwitched(master));
    }

    /// <summary>
    /// Gives the changes that lead from one set to the other, a removed key being null: from a=1,
    /// b=2 to a=1, c=3 the result is c=3, b=null. Values are compared by their encoded bytes,
    /// because comparing them as objects would go by reference.
    /// </summary>
    private static Dictionary<string, object?> Differences(Dictionary<string, object?> before, Dictionary<string, object?> after)
    {
        var changed = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in after)
        {
            if (!before.TryGetValue(key, out var old) || !PropertyValue.Encode(old).AsSpan().SequenceEqual(PropertyValue.Encode(value)))
                changed[key] = value;
        }
        foreach (var key in before.Keys)
        {
            if (!after.ContainsKey(key))
                changed[key] = null;
        }
        return changed;
    }

    private void OnLobbyUpdate(byte[] bytes)
    {
        LobbyUpdate update;
        try
        {
            update = WireFormat.Decode<LobbyUpdate>(bytes);
        }
        catch (FormatException)
        {
            return;
        }
        // Only a full list completes the join; a partial update received while still joining is
        // ignored, as there is no list yet for it to change.
        var joining = State == ClientState.JoiningLobby && update.Full;
        if (!joining && State != ClientState.JoinedLobby)
            return;
        if (update.Full)
            roomList.Clear();
        var changed = new List<RoomInfo>(update.Rooms.Length);
        foreach (var entry in update.Rooms)
        {
            var info = new RoomInfo(entry);
            // Skips an entry older than the one held: with 5 known, 4 is ignored while 5 and 6 are
            // taken.
            if (roomList.TryGetValue(info.Name, out var known) && known.Seq > info.Seq)
                continue;
            if (info.RemovedFromList)
                roomList.Remove(info.Name);
            else
                roomList[info.Name] = info;
            // Removed rooms are passed on too, so targets can take them off their own display.
            changed.Add(info);
        }
        // The list is complete before anyone hears of the lobby, so a page can read it at once.
        if (joining)
        {
            State = ClientState.JoinedLobby;
            Raise(t => t.OnJoinedLobby());
        }
        // An empty full list is still reported, which tells a page that the lobby has no rooms and
        // not that the list is yet to come.
        if (changed.Count > 0 || update.Full)
            Raise(t => t.OnRoomListUpdate(changed));
    }

    private void LeftRoom()
    {
        // Offline this is dispatched without a generation check, so the state test is what stops
        // it when offline mode was switched off in between.
        if (State != ClientState.Leaving)
            return;
        CurrentRoom = null;
        // The client does not go back to the lobby it may have come from; JoinLobby has to be
        // called again to get a room list.
        State = ClientState.ConnectedToMaster;
        Raise(t => t.OnLeftRoom());
        // Back at the master server, as after connecting.
        Raise(t => t.OnConnectedToMaster());
    }

    private bool EnterOfflineRoom(string? name, RoomOptions options, PropertyEntry[] properties)
    {
        const int localActor = 1;
        var snapshot = new RoomSnapshot
        {
            Name = string.IsNullOrEmpty(name) ? "offline room" : name,
            MaxPlayers = options.MaxPlayers,
            IsOpen = options.IsOpen,
            IsVisible = options.IsVisible,
            PlayerTtl = options.PlayerTtl,
            EmptyRoomTtl = options.EmptyRoomTtl,
            LobbyKeys = [.. options.PropertiesListedInLobby],
            Properties = properties,
            Players = [new PlayerInfo { Actor = localActor, NickName = Settings.NickName }],
            MasterActor = localActor,
            LocalActor = localActor,
        };
        // Joining blocks a second call before the dispatched entry has run. The kind is Create
        // even for a random join, so OnCreatedRoom is raised before OnJoinedRoom.
        State = ClientState.Joining;
        pendingJoin = JoinKind.Create;
        dispatch(() => EnterRoom(new Room(snapshot, 0)));
        return true;
    }

    /// <summary>Offline the client is its own room: a change comes back as the service would send it.</summary>
    private bool Offline(RoomMessage message)
    {
        dispatch(() =>
        {
            // Tested when the action runs: a LeaveRoom made in the meantime drops the change,
            // although the caller has already been told true.
            if (CurrentRoom is { } room && State == ClientState.Joined)
                Apply(room, message);
        });
        return true;
    }

    /// <summary>
    /// True means queued, not carried out. False means that no connection was ever started or that
    /// the queue has been completed; an unbounded channel is never full.
    /// </summary>
    private bool Send(Func<HubConnection, Task> operation) => outgoing is { } queue && queue.Writer.TryWrite(operation);

    /// <summary>Work for the main thread, dropped when it belongs to a connection that has since ended.</summary>
    private void Post(int current, Action action) => dispatch(() =>
    {
        // Compared when the action runs, not when it is queued: a ping answer posted by connection
        // 3 is dropped if Disconnect has raised the number to 4 by then.
        if (current == generation)
            action();
    });

    private void Raise(Action<IRealtimeCallbacks> callback)
    {
        // Loops over a copy so that a callback may add or remove targets; one removed during the
        // round still gets the current call.
        foreach (var target in targets.ToArray())
            callback(target);
    }

    /// <summary>
    /// Turns the changes into wire entries in the order given, or returns null if any one is
    /// unacceptable. An empty input gives an empty array, which suits a join filter but is refused
    /// by the property setters.
    /// </summary>
    private static PropertyEntry[]? Entries(IEnumerable<KeyValuePair<string, object?>> changes)
    {
        var entries = new List<PropertyEntry>();
        foreach (var (key, value) in changes)
        {
            if (string.IsNullOrEmpty(key) || !PropertyValue.IsSupported(value))
                return null;
            entries.Add(PropertyEntry.Of(key, value));
        }
        return [.. entries];
    }

    /// <summary>
    /// Turns an unreadable payload into null, so the event is still raised with its code and
    /// sender.
    /// </summary>
    private static object? SafeDecode(byte[]? bytes)
    {
        try
        {
            return PropertyValue.Decode(bytes);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}

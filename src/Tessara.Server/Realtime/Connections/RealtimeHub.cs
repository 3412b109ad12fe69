using Microsoft.AspNetCore.SignalR;
using Tessara.Realtime.Wire;
using Tessara.Server.Realtime.Grains;
using Tessara.Server.Security;

namespace Tessara.Server.Realtime.Connections;

/// <summary>
/// The real-time service's endpoint. A connection first authenticates with its backend account id and real-time
/// token; until then every other call is refused. Room calls go to the room's grain; what rooms and the lobby send
/// back reaches the connection through its session.
/// </summary>
internal sealed class RealtimeHub(
    ConnectionRegistry registry,
    IGrainFactory grains,
    IHubContext<RealtimeHub> hubContext,
    TokenService tokens,
    ServerOptions serverOptions,
    ServiceClock clock,
    ILogger<RealtimeHub> log) : Hub
{
    private const int MaxRoomNameLength = 64;
    private const int MaxNickNameLength = 64;
    private const int MaxVersionLength = 64;
    private const int RandomCandidates = 8;
    private const string SessionItem = "session";
    private const string TooManyCalls = "Too many calls: slow down.";
    private static readonly TimeSpan NoticePatience = TimeSpan.FromSeconds(3);

    private RealtimeOptions Options => serverOptions.Realtime;

    public override Task OnConnectedAsync()
    {
        var session = new ConnectionSession(Context.ConnectionId, Context, hubContext, Options.Limits, log);
        session.Reference = grains.CreateObjectReference<IRealtimeObserver>(session);
        session.Replaced = OnSeatReplaced;
        // Called inside the room's turn that found it behind: the leaving runs outside it.
        session.FellBehind = behind => _ = Task.Run(() => LeaveEverythingAsync(behind, dropped: true));
        Context.Items[SessionItem] = session;
        registry.Add(session);
        _ = CloseUnauthenticatedAsync(session, Options.AuthenticationTimeout);
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (registry.Remove(Context.ConnectionId) is not { } session)
            return;
        session.Close();
        await LeaveEverythingAsync(session, dropped: true);
        if (session.AccountId is { } account)
            await grains.GetGrain<IPlayerGrain>(account).Disconnected(session.ConnectionId);
        grains.DeleteObjectReference<IRealtimeObserver>(session.Reference);
    }

    public async Task<ConnectReply> Authenticate(ConnectRequest request)
    {
        var session = Session();
        if (session.IsAuthenticated)
            return new ConnectReply { Cause = DisconnectCause.None, ServerTime = clock.NowMilliseconds };
        var cause = await CheckAsync(request);
        if (cause == DisconnectCause.None && !registry.TryAdmit(Options.MaxConcurrentUsers))
            cause = DisconnectCause.MaxCcuReached;
        if (cause != DisconnectCause.None)
        {
            log.LogInformation("Real-time connection {Connection} refused: {Cause}", Context.ConnectionId, cause);
            _ = DisconnectSoonAsync(session, cause, "The connection was refused.");
            return new ConnectReply { Cause = cause, ServerTime = clock.NowMilliseconds };
        }
        session.AppVersion = request.AppVersion;
        session.NickName = request.NickName ?? string.Empty;
        session.AccountId = request.UserName;
        if (await grains.GetGrain<IPlayerGrain>(request.UserName).Connected(session.ConnectionId, session.Reference) is { } previous)
            _ = previous.OnReplaced(string.Empty);
        return new ConnectReply { Cause = DisconnectCause.None, ServerTime = clock.NowMilliseconds };
    }

    /// <summary>The keep-alive: answers with the service's clock, from which the client learns its offset.</summary>
    public long Ping(long clientTime)
    {
        var session = Session();
        Count(session, HubNames.Ping);
        session.FlushStaleGaps();
        return clock.NowMilliseconds;
    }

    public async Task JoinLobby()
    {
        var session = Authenticated();
        if (session is null || session.RoomKey is not null || !Allowed(session, HubNames.JoinLobby))
            return;
        session.InLobby = true;
        await grains.GetGrain<ILobbyGrain>(session.AppVersion).Watch(session.ConnectionId, session.Reference);
    }

    public async Task LeaveLobby()
    {
        var session = Session();
        Count(session, HubNames.LeaveLobby);
        if (session is { IsAuthenticated: true, InLobby: true })
            await LeaveLobbyAsync(session);
    }

    public async Task<JoinReply> CreateRoom(CreateRoomRequest? request)
    {
        if (Precheck(HubNames.CreateRoom, out var session) is { } refused)
            return refused;
        // A client may send nil for the options: a refusal, as for options that cannot be read.
        if (request is null)
            return Failed(ResultCode.InvalidRequestParameters, "The room's options are missing.");
        var named = !string.IsNullOrEmpty(request.Name);
        if (named && request.Name!.Length > MaxRoomNameLength)
            return Failed(ResultCode.InvalidRequestParameters, "The room's name is too long.");
        var bytes = WireFormat.Encode(request);
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var name = named ? request.Name! : RoomNames.Next();
            var result = await Reaching(session, () => Room(session, name).Create(bytes, session.Ticket()));
            if (result.Code == ResultCode.GameIdAlreadyExists && !named)
                continue;
            return await EnteredAsync(session, name, result);
        }
        return Failed(ResultCode.GameIdAlreadyExists, "No free room name was found.");
    }

    public async Task<JoinReply> JoinRoom(string name)
    {
        if (Precheck(HubNames.JoinRoom, out var session) is { } refused)
            return refused;
        if (!IsRoomName(name))
            return Failed(ResultCode.GameDoesNotExist, "No room of that name.");
        return await EnteredAsync(session, name, await Reaching(session, () => Room(session, name).Join(session.Ticket())));
    }

    public async Task<JoinReply> RejoinRoom(string name)
    {
        if (Precheck(HubNames.RejoinRoom, out var session) is { } refused)
            return refused;
        if (!IsRoomName(name))
            return Failed(ResultCode.GameDoesNotExist, "No room of that name.");
        return await EnteredAsync(session, name, await Reaching(session, () => Room(session, name).Rejoin(session.Ticket())));
    }

    public async Task<JoinReply> JoinRandomRoom(PropertyEntry[]? filter)
    {
        if (Precheck(HubNames.JoinRandomRoom, out var session) is { } refused)
            return refused;
        var lobby = grains.GetGrain<ILobbyGrain>(session.AppVersion);
        var candidates = await lobby.FindRandom(filter is { Length: > 0 } ? WireFormat.Encode(filter) : [], RandomCandidates);
        foreach (var name in candidates)
        {
            var result = await Reaching(session, () => Room(session, name).Join(session.Ticket()));
            if (result.Succeeded)
                return await EnteredAsync(session, name, result);
        }
        return Failed(ResultCode.NoRandomMatchFound, "No open room with a free seat was found.");
    }

    public async Task LeaveRoom(bool becomeInactive)
    {
        Count(Session(), HubNames.LeaveRoom);
        if (Authenticated() is not { RoomKey: { } key } session)
            return;
        session.RoomKey = null;
        await grains.GetGrain<IRoomGrain>(key).Leave(session.ConnectionId, becomeInactive);
        session.ForgetRoom(key);
    }

    public Task SetRoomProperties(PropertyEntry[] changes) =>
        InRoomAsync(HubNames.SetRoomProperties, (room, session) =>
            room.SetRoomProperties(session.ConnectionId, WireFormat.Encode(changes ?? [])));

    public Task SetPlayerProperties(int actor, PropertyEntry[] changes) =>
        InRoomAsync(HubNames.SetPlayerProperties, (room, session) =>
            room.SetPlayerProperties(session.ConnectionId, actor, WireFormat.Encode(changes ?? [])));

    public Task RaiseEvent(byte code, byte[]? data, byte receivers) =>
        InRoomAsync(HubNames.RaiseEvent, (room, session) => room.RaiseEvent(session.ConnectionId, code, data, receivers));

    public Task SetRoomFlags(RoomFlagsChange change) =>
        InRoomAsync(HubNames.SetRoomFlags, (room, session) =>
            room.SetFlags(session.ConnectionId, WireFormat.Encode(change ?? new RoomFlagsChange())));

    public Task LoadScene(int sceneIndex) =>
        InRoomAsync(HubNames.LoadScene, (room, session) => room.LoadScene(session.ConnectionId, sceneIndex));

    public async Task RequestRoomState()
    {
        if (Authenticated() is { } session && session.CurrentRoom(grains) is { } room && Allowed(session, HubNames.RequestRoomState))
            await room.RequestState(session.ConnectionId);
    }

    private async Task InRoomAsync(string operation, Func<IRoomGrain, ConnectionSession, Task<OperationResult>> call)
    {
        var session = Session();
        OperationResult result;
        if (!session.IsAuthenticated)
            result = new(ResultCode.CustomAuthenticationFailed, "Not authenticated.");
        else if (session.CurrentRoom(grains) is not { } room)
            result = new(ResultCode.NotInRoom, "Not in a room.");
        else if (!Allowed(session, operation))
            return;
        else
            result = await CallRoomAsync(room, session, operation, call);
        if (!result.Succeeded)
            session.Send(HubNames.OnOperationRefused, new OperationRefused { Operation = operation, Code = result.Code, Message = result.Message });
    }

    /// <summary>
    /// The room's answer; while the room cannot be reached (its server died and another is taking it over) the writer
    /// is told its change did not happen, instead of the change vanishing without a word.
    /// </summary>
    private Task<OperationResult> CallRoomAsync(IRoomGrain room, ConnectionSession session, string operation,
        Func<IRoomGrain, ConnectionSession, Task<OperationResult>> call) =>
        Reaching(session, () => call(room, session), operation);

    /// <summary>The room's answer to a join: a failed join the client can try again while the room cannot be reached.</summary>
    private Task<OperationResult> Reaching(ConnectionSession session, Func<Task<OperationResult>> call) =>
        Reaching(session, call, "joining a room");

    private async Task<OperationResult> Reaching(ConnectionSession session, Func<Task<OperationResult>> call, string operation)
    {
        try
        {
            return await call();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogWarning(e, "Real-time connection {Connection}: its room could not be reached for {Operation}", session.ConnectionId, operation);
            return new(ResultCode.InternalServerError, "The room could not be reached; try again.");
        }
    }

    private JoinReply? Precheck(string operation, out ConnectionSession session)
    {
        session = Session();
        if (!session.IsAuthenticated)
            return Failed(ResultCode.CustomAuthenticationFailed, "Not authenticated.");
        if (session.RoomKey is not null)
            return Failed(ResultCode.InvalidOperation, "Already in a room: leave it first.");
        return Spend(session, operation) ? null : Failed(ResultCode.OperationLimitReached, TooManyCalls);
    }

    /// <summary>
    /// Takes a call of a room or lobby operation from the connection's budget; a refusal is told to the caller alone,
    /// as a refused operation.
    /// </summary>
    private bool Allowed(ConnectionSession session, string operation)
    {
        if (Spend(session, operation))
            return true;
        session.Send(HubNames.OnOperationRefused, new OperationRefused
        {
            Operation = operation,
            Code = ResultCode.OperationLimitReached,
            Message = TooManyCalls,
        });
        return false;
    }

    /// <summary>
    /// The keep-alive and leaving are never refused, since a client refused them would lose its connection or its
    /// place; they have an allowance of their own, past which each counts as a refusal, so a flood of them is closed
    /// like any other.
    /// </summary>
    private void Count(ConnectionSession session, string operation)
    {
        if (session.Budget.TakeUnrefused() == CallVerdict.Drop)
            CloseHammering(session, operation);
    }

    /// <summary>
    /// The connection's budget for calls that cost the server work. Past it a call is refused; a connection that goes
    /// on calling through its refusals is closed as disconnected by server logic.
    /// </summary>
    private bool Spend(ConnectionSession session, string operation)
    {
        var verdict = session.Budget.Take();
        if (verdict == CallVerdict.Allowed)
            return true;
        if (verdict == CallVerdict.Drop)
            CloseHammering(session, operation);
        else
            log.LogDebug("Real-time connection {Connection}: {Operation} refused for its limit", session.ConnectionId, operation);
        return false;
    }

    private void CloseHammering(ConnectionSession session, string operation)
    {
        if (!session.TryStartDropping())
            return;
        log.LogInformation("Real-time connection {Connection} ({Account}) closed: it kept calling past its limit ({Operation})",
            session.ConnectionId, session.AccountId, operation);
        _ = DisconnectSoonAsync(session, DisconnectCause.DisconnectByServerLogic, "Too many calls.");
    }

    private async Task<JoinReply> EnteredAsync(ConnectionSession session, string name, OperationResult result)
    {
        if (!result.Succeeded)
            return Failed(result.Code, result.Message);
        var key = RoomKey.Of(session.AppVersion, name);
        if (session.IsClosed)
        {
            // The connection went away while the room seated it: the seat is absent from the start.
            await grains.GetGrain<IRoomGrain>(key).Dropped(session.ConnectionId);
            return Failed(ResultCode.InvalidOperation, "The connection closed.");
        }
        session.RoomKey = key;
        if (session.InLobby)
            await LeaveLobbyAsync(session);
        return new JoinReply { Code = ResultCode.Ok, RoomName = name };
    }

    private async Task LeaveLobbyAsync(ConnectionSession session)
    {
        session.InLobby = false;
        await grains.GetGrain<ILobbyGrain>(session.AppVersion).Unwatch(session.ConnectionId);
    }

    private async Task LeaveEverythingAsync(ConnectionSession session, bool dropped)
    {
        try
        {
            if (session.RoomKey is { } key)
            {
                session.RoomKey = null;
                var room = grains.GetGrain<IRoomGrain>(key);
                await (dropped ? room.Dropped(session.ConnectionId) : room.Leave(session.ConnectionId, becomeInactive: true));
            }
            if (session.InLobby)
                await LeaveLobbyAsync(session);
        }
        catch (Exception e)
        {
            log.LogWarning(e, "Real-time connection {Connection}: its room or lobby could not be told it left", session.ConnectionId);
        }
    }

    /// <summary>
    /// A newer connection of the same account took this one's seat (or, for an empty room key, took over the
    /// account): this connection has nothing left to do.
    /// </summary>
    private void OnSeatReplaced(ConnectionSession session, string roomKey)
    {
        if (roomKey.Length > 0)
        {
            if (session.RoomKey != roomKey)
                return;
            session.RoomKey = null;
        }
        _ = DisconnectSoonAsync(session, DisconnectCause.DisconnectByServerLogic, "This player connected again elsewhere.");
    }

    private async Task<DisconnectCause> CheckAsync(ConnectRequest? request)
    {
        if (request is null || string.IsNullOrEmpty(request.UserName) || string.IsNullOrEmpty(request.Token))
            return DisconnectCause.CustomAuthenticationFailed;
        // Signature, expiry and audience are the token's; the subject must be the account that presents it.
        var account = await tokens.ValidateRealtimeTokenAsync(request.Token);
        if (account is null || !string.Equals(account, request.UserName, StringComparison.Ordinal))
            return DisconnectCause.CustomAuthenticationFailed;
        if (!string.Equals(request.ApplicationId, Options.ApplicationId, StringComparison.Ordinal))
            return DisconnectCause.InvalidAuthentication;
        if (request.AppVersion is null || request.AppVersion.Length > MaxVersionLength
            || (request.NickName?.Length ?? 0) > MaxNickNameLength
            || (request.NickName is { } nick && !Api.Validation.IsShowableName(nick)))
            return DisconnectCause.OperationNotAllowedInCurrentState;
        return DisconnectCause.None;
    }

    private async Task DisconnectSoonAsync(ConnectionSession session, DisconnectCause cause, string message)
    {
        session.Send(HubNames.OnDisconnect, new DisconnectNotice { Cause = cause, Message = message });
        // The notice goes out first, however busy the server (a client that does not read gets a few seconds at most),
        // and has a moment to reach the client; then the connection is closed.
        await session.SentAsync(NoticePatience);
        await Task.Delay(TimeSpan.FromMilliseconds(200));
        session.Context.Abort();
    }

    private async Task CloseUnauthenticatedAsync(ConnectionSession session, TimeSpan timeout)
    {
        try
        {
            await Task.Delay(timeout, session.Closed);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!session.IsAuthenticated)
            await DisconnectSoonAsync(session, DisconnectCause.CustomAuthenticationFailed, "No authentication in time.");
    }

    private ConnectionSession Session() => (ConnectionSession)Context.Items[SessionItem]!;

    private ConnectionSession? Authenticated() => Session() is { IsAuthenticated: true } session ? session : null;

    private IRoomGrain Room(ConnectionSession session, string name) =>
        grains.GetGrain<IRoomGrain>(RoomKey.Of(session.AppVersion, name));

    private static bool IsRoomName(string? name) => !string.IsNullOrEmpty(name) && name.Length <= MaxRoomNameLength;

    private static JoinReply Failed(int code, string message) => new() { Code = code, Message = message };
}

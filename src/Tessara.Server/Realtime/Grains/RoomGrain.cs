using Tessara.Realtime.Wire;
using Tessara.Server.Realtime.Connections;
using Tessara.Server.Realtime.Rules;

namespace Tessara.Server.Realtime.Grains;

/// <summary>
/// One room of the real-time service and the only writer of its state. Every change gets the room's next sequence
/// number and is encoded once; the same bytes go to each member's connection, on whichever server it is.
/// </summary>
internal sealed class RoomGrain : Grain, IRoomGrain, IRoomView
{
    private static readonly TimeSpan HousekeepingPeriod = TimeSpan.FromMilliseconds(250);
    private const int MaxKeepTime = 24 * 60 * 60 * 1000;
    private const long MoveRecordIntervalMilliseconds = 1000;

    private readonly RealtimeOptions options;
    private readonly ServiceClock clock;
    private readonly RoomRulesCatalog rulesCatalog;
    private readonly MatchMoveRecorder moves;
    private readonly ConnectionRegistry localConnections;
    private readonly ILogger<RoomGrain> log;
    private readonly OrderedDictionary<string, byte[]> properties = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, RoomMember> members = [];

    private string roomKey = string.Empty;
    private string appVersion = string.Empty;
    private string name = string.Empty;
    private bool exists;
    private int maxPlayers;
    private int playerTtl;
    private int emptyRoomTtl;
    private bool isOpen;
    private bool isVisible;
    private bool publishUserId;
    private string[] lobbyKeys = [];
    private int nextActor = 1;
    private int masterActor;
    private long seq;
    private int sceneIndex = -1;
    private long? emptyDeadline;
    private IRoomRules? rules;
    private IGrainTimer? housekeeping;
    private RoomListEntry? lastListing;
    private long lastMoveRecordedAt = long.MinValue / 2;

    public RoomGrain(ServerOptions serverOptions, ServiceClock clock, RoomRulesCatalog rulesCatalog, MatchMoveRecorder moves,
        ConnectionRegistry localConnections, ILogger<RoomGrain> log)
    {
        options = serverOptions.Realtime;
        this.clock = clock;
        this.rulesCatalog = rulesCatalog;
        this.moves = moves;
        this.localConnections = localConnections;
        this.log = log;
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        roomKey = this.GetPrimaryKeyString();
        (appVersion, name) = RoomKey.Split(roomKey);
        return Task.CompletedTask;
    }

    string IRoomView.Name => name;

    int IRoomView.MasterActor => masterActor;

    long IRoomView.ServerTime => clock.NowMilliseconds;

    byte[]? IRoomView.RoomProperty(string key) => properties.GetValueOrDefault(key);

    string? IRoomView.AccountOf(int actor) => members.GetValueOrDefault(actor)?.AccountId;

    IEnumerable<int> IRoomView.Actors => members.Keys;

    bool IRoomView.IsInactive(int actor) => members.GetValueOrDefault(actor)?.Inactive ?? true;

    private ILobbyGrain Lobby => GrainFactory.GetGrain<ILobbyGrain>(appVersion);

    public async Task<OperationResult> Create(byte[] request, MemberTicket creator)
    {
        if (exists)
            return new(ResultCode.GameIdAlreadyExists, "A room of that name exists.");
        CreateRoomRequest create;
        try
        {
            create = WireFormat.Decode<CreateRoomRequest>(request);
        }
        catch (FormatException)
        {
            return new(ResultCode.InvalidRequestParameters, "The room's options cannot be read.");
        }
        if (CheckCreate(create) is { } problem)
            return new(ResultCode.InvalidRequestParameters, problem);
        var rulesName = string.IsNullOrEmpty(create.Rules) ? options.DefaultRoomRules : create.Rules;
        if (!string.IsNullOrEmpty(rulesName) && !rulesCatalog.Knows(rulesName))
            return new(ResultCode.InvalidRequestParameters, "No such room rules.");
        if (!await Lobby.Reserve(name))
            return new(ResultCode.ServerFull, "The server holds as many rooms as it can.");

        exists = true;
        maxPlayers = create.MaxPlayers <= 0 ? options.MaxPlayersPerRoom : create.MaxPlayers;
        playerTtl = create.PlayerTtl;
        emptyRoomTtl = create.EmptyRoomTtl;
        isOpen = create.IsOpen;
        isVisible = create.IsVisible;
        publishUserId = create.PublishUserId;
        lobbyKeys = create.LobbyKeys;
        rules = rulesCatalog.Create(rulesName);
        PropertyLimits.Apply(create.Properties, properties);
        housekeeping = this.RegisterGrainTimer(HousekeepAsync, new GrainTimerCreationOptions
        {
            DueTime = HousekeepingPeriod,
            Period = HousekeepingPeriod,
            KeepAlive = true,
        });
        log.LogInformation("Room {Room} created (version {Version})", name, appVersion);
        Seat(creator);
        return OperationResult.Ok;
    }

    public Task<OperationResult> Join(MemberTicket member)
    {
        if (!exists)
            return Task.FromResult(new OperationResult(ResultCode.GameDoesNotExist, "No room of that name."));
        if (FindByAccount(member.AccountId) is { } seat)
            return Task.FromResult(Return(seat, member));
        if (!isOpen)
            return Task.FromResult(new OperationResult(ResultCode.GameClosed, "The room is closed."));
        if (members.Count >= maxPlayers)
            return Task.FromResult(new OperationResult(ResultCode.GameFull, "The room is full."));
        Seat(member);
        return Task.FromResult(OperationResult.Ok);
    }

    public Task<OperationResult> Rejoin(MemberTicket member)
    {
        if (!exists)
            return Task.FromResult(new OperationResult(ResultCode.GameDoesNotExist, "No room of that name."));
        return Task.FromResult(FindByAccount(member.AccountId) is { } seat
            ? Return(seat, member)
            : new OperationResult(ResultCode.SlotError, "No seat of this player is kept in the room."));
    }

    public Task Leave(string connectionId, bool becomeInactive)
    {
        if (FindByConnection(connectionId) is { } member)
        {
            if (becomeInactive && playerTtl != 0)
                MakeAbsent(member);
            else
                Remove(member);
        }
        return Task.CompletedTask;
    }

    public Task Dropped(string connectionId)
    {
        if (FindByConnection(connectionId) is { } member)
        {
            if (playerTtl != 0)
                MakeAbsent(member);
            else
                Remove(member);
        }
        return Task.CompletedTask;
    }

    public Task<OperationResult> SetRoomProperties(string connectionId, byte[] changes)
    {
        if (FindByConnection(connectionId) is not { } writer)
            return NotInRoom();
        if (!TryDecodeChanges(changes, out var entries))
            return Bad("The change cannot be read.");
        if (PropertyLimits.Check(entries, properties, options.MaxRoomKeys, options) is { } problem)
            return Bad(problem);
        if (Referee(r => r.CheckRoomProperties(this, writer.Actor, entries)) is { } refusal)
            return Refused(refusal);
        PropertyLimits.Apply(entries, properties);
        Broadcast(new RoomMessage { Kind = RoomMessageKind.RoomProperties, Actor = writer.Actor, Changes = entries });
        if (Array.Exists(entries, e => e.Key == MatchMoveRecorder.LastMoveKey))
            RecordMove();
        if (Array.Exists(entries, e => Array.IndexOf(lobbyKeys, e.Key) >= 0))
            PublishListing();
        return Task.FromResult(OperationResult.Ok);
    }

    public Task<OperationResult> SetPlayerProperties(string connectionId, int targetActor, byte[] changes)
    {
        if (FindByConnection(connectionId) is not { } writer)
            return NotInRoom();
        // Each client writes its own player's properties only: nobody edits another player's profile.
        if (targetActor != writer.Actor)
            return Task.FromResult(new OperationResult(ResultCode.InvalidOperation, "Only your own player's properties can be written."));
        if (!TryDecodeChanges(changes, out var entries))
            return Bad("The change cannot be read.");
        if (PropertyLimits.Check(entries, writer.Properties, options.MaxPlayerKeys, options) is { } problem)
            return Bad(problem);
        if (Referee(r => r.CheckPlayerProperties(this, writer.Actor, targetActor, entries)) is { } refusal)
            return Refused(refusal);
        PropertyLimits.Apply(entries, writer.Properties);
        Broadcast(new RoomMessage
        {
            Kind = RoomMessageKind.PlayerProperties,
            Actor = writer.Actor,
            TargetActor = targetActor,
            Changes = entries,
        });
        return Task.FromResult(OperationResult.Ok);
    }

    public Task<OperationResult> RaiseEvent(string connectionId, byte code, byte[]? data, byte receivers)
    {
        if (FindByConnection(connectionId) is not { } sender)
            return NotInRoom();
        if (!Enum.IsDefined((ReceiverGroup)receivers))
            return Bad("Unknown receivers.");
        if (data is not null && (data.Length > options.MaxValueBytes || !PropertyValue.IsWellFormed(data)))
            return Bad("The event's payload is too large or not a value.");
        var group = (ReceiverGroup)receivers;
        if (Referee(r => r.CheckEvent(this, sender.Actor, code, data, group)) is { } refusal)
            return Refused(refusal);
        var message = new RoomMessage { Kind = RoomMessageKind.Event, Actor = sender.Actor, EventCode = code, EventData = data };
        Broadcast(message, group switch
        {
            ReceiverGroup.All => null,
            ReceiverGroup.MasterClient => m => m.Actor == masterActor,
            _ => m => m.Actor != sender.Actor,
        });
        return Task.FromResult(OperationResult.Ok);
    }

    public Task<OperationResult> SetFlags(string connectionId, byte[] flags)
    {
        if (FindByConnection(connectionId) is null)
            return NotInRoom();
        RoomFlagsChange change;
        try
        {
            change = WireFormat.Decode<RoomFlagsChange>(flags);
        }
        catch (FormatException)
        {
            return Bad("The flags cannot be read.");
        }
        if (change.PlayerTtl is < -1 or > MaxKeepTime || change.EmptyRoomTtl is < 0 or > MaxKeepTime)
            return Bad("A keep-time is out of range.");
        isOpen = change.IsOpen ?? isOpen;
        isVisible = change.IsVisible ?? isVisible;
        playerTtl = change.PlayerTtl ?? playerTtl;
        emptyRoomTtl = change.EmptyRoomTtl ?? emptyRoomTtl;
        Broadcast(new RoomMessage { Kind = RoomMessageKind.Flags, Flags = change });
        PublishListing();
        return Task.FromResult(OperationResult.Ok);
    }

    public Task<OperationResult> LoadScene(string connectionId, int index)
    {
        if (FindByConnection(connectionId) is not { } member)
            return NotInRoom();
        if (member.Actor != masterActor)
            return Task.FromResult(new OperationResult(ResultCode.InvalidOperation, "Only the master client loads a scene for everyone."));
        if (index < 0)
            return Bad("No such scene.");
        sceneIndex = index;
        // The master hears its own load too, after every change it wrote before it: its scene starts on the same room.
        Broadcast(new RoomMessage { Kind = RoomMessageKind.LoadScene, Actor = member.Actor, SceneIndex = index });
        return Task.FromResult(OperationResult.Ok);
    }

    public Task RequestState(string connectionId)
    {
        if (FindByConnection(connectionId) is { } member)
            SendSnapshot(member, RoomMessageKind.State);
        return Task.CompletedTask;
    }

    private string? CheckCreate(CreateRoomRequest create)
    {
        if (create.MaxPlayers > options.MaxPlayersPerRoom)
            return $"At most {options.MaxPlayersPerRoom} players a room.";
        if (create.PlayerTtl is < -1 or > MaxKeepTime || create.EmptyRoomTtl is < 0 or > MaxKeepTime)
            return "A keep-time is out of range.";
        if (create.LobbyKeys is null || create.LobbyKeys.Length > options.MaxRoomKeys
            || Array.Exists(create.LobbyKeys, k => string.IsNullOrEmpty(k) || k.Length > options.MaxKeyLength))
            return "The lobby keys are not valid.";
        if (create.Properties is null)
            return "No properties.";
        return create.Properties.Length == 0 ? null : PropertyLimits.Check(create.Properties, properties, options.MaxRoomKeys, options);
    }

    /// <summary>A new seat with the next actor number; numbers are never given twice in a room.</summary>
    private void Seat(MemberTicket ticket)
    {
        var member = new RoomMember(nextActor++, ticket.AccountId)
        {
            NickName = ticket.NickName,
            ConnectionId = ticket.ConnectionId,
            Observer = ticket.Observer,
        };
        members.Add(member.Actor, member);
        // The rules hear of an arrival or a departure before any member does.
        Notify(r => r.OnJoined(this, member.Actor, member.AccountId));
        Broadcast(new RoomMessage { Kind = RoomMessageKind.PlayerEntered, Actor = member.Actor, Player = member.ToInfo(publishUserId) },
            m => m != member);
        Arrived(member);
    }

    /// <summary>The account's kept seat taken up again by a new connection, as the same actor with its properties.</summary>
    private OperationResult Return(RoomMember seat, MemberTicket ticket)
    {
        if (seat.Observer is { } previous && seat.ConnectionId != ticket.ConnectionId)
            _ = previous.OnReplaced(roomKey);
        var wasInactive = seat.Inactive;
        seat.ConnectionId = ticket.ConnectionId;
        seat.Observer = ticket.Observer;
        seat.NickName = ticket.NickName;
        seat.SeatDeadline = null;
        Notify(r => r.OnJoined(this, seat.Actor, seat.AccountId));
        if (wasInactive)
            Broadcast(new RoomMessage { Kind = RoomMessageKind.PlayerEntered, Actor = seat.Actor, Player = seat.ToInfo(publishUserId) },
                m => m != seat);
        Arrived(seat);
        return OperationResult.Ok;
    }

    private void Arrived(RoomMember member)
    {
        emptyDeadline = null;
        if (masterActor == 0 || members.GetValueOrDefault(masterActor) is not { Inactive: false })
        {
            masterActor = member.Actor;
            Broadcast(new RoomMessage { Kind = RoomMessageKind.MasterSwitched, Actor = masterActor }, m => m != member);
        }
        SendSnapshot(member, RoomMessageKind.Joined);
        PublishListing();
    }

    private void MakeAbsent(RoomMember member)
    {
        member.Observer = null;
        member.ConnectionId = string.Empty;
        member.SeatDeadline = playerTtl < 0 ? null : clock.NowMilliseconds + playerTtl;
        Notify(r => r.OnLeft(this, member.Actor, inactive: true));
        Broadcast(new RoomMessage { Kind = RoomMessageKind.PlayerLeft, Actor = member.Actor, Inactive = true });
        Departed(member.Actor);
    }

    private void Remove(RoomMember member)
    {
        members.Remove(member.Actor);
        Notify(r => r.OnLeft(this, member.Actor, inactive: false));
        Broadcast(new RoomMessage { Kind = RoomMessageKind.PlayerLeft, Actor = member.Actor, Inactive = false });
        Departed(member.Actor);
    }

    private void Departed(int actor)
    {
        if (actor == masterActor)
        {
            masterActor = members.Values.FirstOrDefault(m => !m.Inactive)?.Actor ?? 0;
            if (masterActor != 0)
                Broadcast(new RoomMessage { Kind = RoomMessageKind.MasterSwitched, Actor = masterActor });
        }
        if (!members.Values.Any(m => !m.Inactive))
        {
            emptyDeadline = clock.NowMilliseconds + emptyRoomTtl;
            if (emptyRoomTtl == 0)
            {
                Close();
                return;
            }
        }
        PublishListing();
    }

    private Task HousekeepAsync(CancellationToken cancellation)
    {
        if (!exists)
            return Task.CompletedTask;
        var now = clock.NowMilliseconds;
        foreach (var expired in members.Values.Where(m => m.Inactive && m.SeatDeadline <= now).ToList())
        {
            log.LogInformation("Room {Room}: the seat of actor {Actor} expired", name, expired.Actor);
            Remove(expired);
            if (!exists)
                return Task.CompletedTask;
        }
        if (emptyDeadline <= now)
        {
            Close();
            return Task.CompletedTask;
        }
        Notify(r => r.OnTick(this));
        return Task.CompletedTask;
    }

    /// <summary>The room is gone: absent seats go with it, and a later join or rejoin finds nothing.</summary>
    private void Close()
    {
        log.LogInformation("Room {Room} is gone", name);
        exists = false;
        PublishListing();
        housekeeping?.Dispose();
        housekeeping = null;
        members.Clear();
        properties.Clear();
        rules = null;
        lastListing = null;
        lastMoveRecordedAt = long.MinValue / 2;
        nextActor = 1;
        masterActor = 0;
        sceneIndex = -1;
        emptyDeadline = null;
        DeactivateOnIdle();
    }

    private void SendSnapshot(RoomMember member, RoomMessageKind kind)
    {
        if (member.Observer is not { } observer)
            return;
        var message = new RoomMessage
        {
            Seq = seq,
            Kind = kind,
            Actor = member.Actor,
            RoomName = name,
            Snapshot = new RoomSnapshot
            {
                Name = name,
                MaxPlayers = maxPlayers,
                IsOpen = isOpen,
                IsVisible = isVisible,
                PlayerTtl = playerTtl,
                EmptyRoomTtl = emptyRoomTtl,
                LobbyKeys = lobbyKeys,
                Properties = PropertyLimits.ToEntries(properties),
                Players = [.. members.Values.Select(m => m.ToInfo(publishUserId))],
                MasterActor = masterActor,
                SceneIndex = sceneIndex,
                LocalActor = member.Actor,
            },
        };
        // A join starts the member's stream afresh; a state answer continues it.
        var previous = kind == RoomMessageKind.Joined ? -1 : member.LastSentSeq;
        Deliver(member, observer, previous, seq, WireFormat.Encode(message));
        member.LastSentSeq = seq;
    }

    /// <summary>Gives the message the room's next sequence number and sends its bytes to every active member chosen.</summary>
    private void Broadcast(RoomMessage message, Func<RoomMember, bool>? to = null)
    {
        message.Seq = ++seq;
        message.RoomName = name;
        byte[]? bytes = null;
        foreach (var member in members.Values)
        {
            if (member.Observer is not { } observer || (to is not null && !to(member)))
                continue;
            bytes ??= WireFormat.Encode(message);
            Deliver(member, observer, member.LastSentSeq, message.Seq, bytes);
            member.LastSentSeq = message.Seq;
        }
    }

    /// <summary>
    /// A member's connection on this server is handed its message at once; one on another server of the cluster is
    /// reached through its observer. Going through the observer for a local connection would copy the message and
    /// pass it through the runtime's single client pump, which under thousands of rooms becomes the bottleneck.
    /// </summary>
    private void Deliver(RoomMember member, IRealtimeObserver observer, long previous, long seq, byte[] bytes)
    {
        if (localConnections.Find(member.ConnectionId) is { } session)
            _ = session.OnRoomMessage(roomKey, previous, seq, bytes);
        else
            _ = observer.OnRoomMessage(roomKey, previous, seq, bytes);
    }

    private void PublishListing()
    {
        var listing = new RoomListEntry
        {
            Name = name,
            Properties = [.. lobbyKeys.Where(properties.ContainsKey).Select(k => new PropertyEntry { Key = k, Value = properties[k] })],
            PlayerCount = members.Count,
            MaxPlayers = maxPlayers,
            IsOpen = isOpen,
            Removed = !exists || !isOpen || !isVisible,
            Seq = seq,
        };
        if (lastListing is not null && SameListing(lastListing, listing))
            return;
        lastListing = listing;
        _ = Lobby.Update(WireFormat.Encode(listing));
    }

    private static bool SameListing(RoomListEntry a, RoomListEntry b) =>
        a.PlayerCount == b.PlayerCount && a.MaxPlayers == b.MaxPlayers && a.IsOpen == b.IsOpen && a.Removed == b.Removed
        && a.Properties.Length == b.Properties.Length
        && a.Properties.Zip(b.Properties).All(p => p.First.Key == p.Second.Key && p.First.Value.AsSpan().SequenceEqual(p.Second.Value));

    private RoomMember? FindByConnection(string connectionId) =>
        string.IsNullOrEmpty(connectionId) ? null : members.Values.FirstOrDefault(m => m.ConnectionId == connectionId);

    private RoomMember? FindByAccount(string accountId) => members.Values.FirstOrDefault(m => m.AccountId == accountId);

    /// <summary>
    /// Tells the backend of a move for every seat of the room, at most once a second: the escape check counts in
    /// minutes, and a client that writes moves without end costs the database one write a second, not one a message.
    /// </summary>
    private void RecordMove()
    {
        var now = clock.NowMilliseconds;
        if (now - lastMoveRecordedAt < MoveRecordIntervalMilliseconds)
            return;
        lastMoveRecordedAt = now;
        moves.MoveMade(name, [.. members.Values.Select(m => m.AccountId)]);
    }

    private string? Referee(Func<IRoomRules, string?> check)
    {
        if (rules is null)
            return null;
        try
        {
            return check(rules);
        }
        catch (Exception e)
        {
            log.LogError(e, "Room {Room}: the rules failed on a write; it is refused", name);
            return "The room's rules failed.";
        }
    }

    private void Notify(Action<IRoomRules> notice)
    {
        if (rules is null)
            return;
        try
        {
            notice(rules);
        }
        catch (Exception e)
        {
            log.LogError(e, "Room {Room}: the rules failed on a notice", name);
        }
    }

    private Task<OperationResult> Refused(string reason)
    {
        log.LogInformation("Room {Room}: a write was refused by its rules: {Reason}", name, reason);
        return Task.FromResult(new OperationResult(ResultCode.RefusedByRules, reason));
    }

    private static bool TryDecodeChanges(byte[] bytes, out PropertyEntry[] entries)
    {
        try
        {
            entries = WireFormat.Decode<PropertyEntry[]>(bytes);
            return true;
        }
        catch (FormatException)
        {
            entries = [];
            return false;
        }
    }

    private static Task<OperationResult> NotInRoom() =>
        Task.FromResult(new OperationResult(ResultCode.NotInRoom, "Not in this room."));

    private static Task<OperationResult> Bad(string problem) =>
        Task.FromResult(new OperationResult(ResultCode.InvalidRequestParameters, problem));
}

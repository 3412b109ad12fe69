using Orleans.Storage;
using Tessara.Realtime.Wire;
using Tessara.Server.Realtime.Connections;
using Tessara.Server.Realtime.Persistence;
using Tessara.Server.Realtime.Rules;

namespace Tessara.Server.Realtime.Grains;

/// <summary>
/// One room of the real-time service and the only writer of its state. Every change gets the room's next sequence
/// number and is encoded once; the same bytes go to each member's connection, on whichever server it is.
/// Where rooms are stored, each change is applied, then the room's record is written, and only then are the members
/// told: nobody hears of a change a server's death could lose. A change whose record cannot be written is undone
/// (the room goes back to its last record) and refused to its writer alone. Another server that takes the room over
/// reads the record and goes on: the same actors, seats, keep-times, sequence and rules.
/// A room lives on the server of the connection that made it, where its creator's messages need no extra hop; a
/// room taken over after a server's death lives on the server of the first call that reaches it.
/// </summary>
[Orleans.Placement.PreferLocalPlacement]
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
    private readonly IPersistentState<RoomRecord> record;
    private readonly RoomStore store;
    private readonly ServerLiveness liveness;
    private readonly List<Action> untold = [];
    private readonly List<Action> afterStored = [];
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
    private string? rulesName;
    private bool changed;
    /// <summary>The record last written, which a change that cannot be written goes back to.</summary>
    private RoomRecord? lastStored;
    private IGrainTimer? housekeeping;
    private RoomListEntry? lastListing;
    private long lastMoveRecordedAt = long.MinValue / 2;

    public RoomGrain(ServerOptions serverOptions, ServiceClock clock, RoomRulesCatalog rulesCatalog, MatchMoveRecorder moves,
        ConnectionRegistry localConnections, RoomStore store, ServerLiveness liveness, ILogger<RoomGrain> log,
        [PersistentState(RoomStore.StateName, RoomStore.StorageName)] IPersistentState<RoomRecord> record)
    {
        options = serverOptions.Realtime;
        this.clock = clock;
        this.rulesCatalog = rulesCatalog;
        this.moves = moves;
        this.localConnections = localConnections;
        this.store = store;
        this.liveness = liveness;
        this.log = log;
        this.record = record;
    }

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        roomKey = this.GetPrimaryKeyString();
        (appVersion, name) = RoomKey.Split(roomKey);
        if (!store.Enabled || !record.RecordExists)
            return;
        lastStored = record.State;
        RestoreFrom(lastStored, taken: true);
        log.LogInformation("Room {Room} taken up from its record: {Seats} seats, sequence {Seq}", name, members.Count, seq);
        // Seats whose connections were on a server that died are absent from now, kept for their keep-time.
        SeatsOfGoneServersAbsent();
        PublishListing();
        await StoreThenTellAsync(OperationResult.Ok);
    }

    string IRoomView.Name => name;

    int IRoomView.MasterActor => masterActor;

    long IRoomView.ServerTime => clock.NowMilliseconds;

    byte[]? IRoomView.RoomProperty(string key) => properties.GetValueOrDefault(key);

    string? IRoomView.AccountOf(int actor) => members.GetValueOrDefault(actor)?.AccountId;

    IEnumerable<int> IRoomView.Actors => members.Keys;

    bool IRoomView.IsInactive(int actor) => members.GetValueOrDefault(actor)?.Inactive ?? true;

    long? IRoomView.AbsentSince(int actor) => members.GetValueOrDefault(actor)?.AbsentSince;

    void IRoomView.AfterStored(Action action)
    {
        changed = true;
        afterStored.Add(action);
    }

    private ILobbyGrain Lobby => GrainFactory.GetGrain<ILobbyGrain>(appVersion);

    public async Task<OperationResult> Create(byte[] request, MemberTicket creator)
    {
        var before = Mark();
        return await StoreThenTellAsync(await CreateAsync(request, creator), before);
    }

    private async Task<OperationResult> CreateAsync(byte[] request, MemberTicket creator)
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
        this.rulesName = string.IsNullOrEmpty(rulesName) ? null : rulesName;
        rules = rulesCatalog.Create(rulesName);
        PropertyLimits.Apply(create.Properties, properties);
        StartHousekeeping();
        log.LogInformation("Room {Room} created (version {Version})", name, appVersion);
        Seat(creator);
        return OperationResult.Ok;
    }

    public Task<OperationResult> Join(MemberTicket member)
    {
        if (!exists)
            return Task.FromResult(new OperationResult(ResultCode.GameDoesNotExist, "No room of that name."));
        var before = Mark();
        if (FindByAccount(member.AccountId) is { } seat)
            return StoreThenTellAsync(Return(seat, member), before);
        if (!isOpen)
            return Task.FromResult(new OperationResult(ResultCode.GameClosed, "The room is closed."));
        if (members.Count >= maxPlayers)
            return Task.FromResult(new OperationResult(ResultCode.GameFull, "The room is full."));
        Seat(member);
        return StoreThenTellAsync(OperationResult.Ok, before);
    }

    public Task<OperationResult> Rejoin(MemberTicket member)
    {
        if (!exists)
            return Task.FromResult(new OperationResult(ResultCode.GameDoesNotExist, "No room of that name."));
        var before = Mark();
        return FindByAccount(member.AccountId) is { } seat
            ? StoreThenTellAsync(Return(seat, member), before)
            : Task.FromResult(new OperationResult(ResultCode.SlotError, "No seat of this player is kept in the room."));
    }

    public Task Leave(string connectionId, bool becomeInactive)
    {
        if (FindByConnection(connectionId) is not { } member)
            return Task.CompletedTask;
        if (becomeInactive && playerTtl != 0)
            MakeAbsent(member);
        else
            Remove(member);
        return StoreThenTellAsync(OperationResult.Ok);
    }

    public Task Dropped(string connectionId)
    {
        if (FindByConnection(connectionId) is not { } member)
            return Task.CompletedTask;
        if (playerTtl != 0)
            MakeAbsent(member);
        else
            Remove(member);
        return StoreThenTellAsync(OperationResult.Ok);
    }

    public Task Wake()
    {
        if (!exists)
        {
            DeactivateOnIdle();
            return Task.CompletedTask;
        }
        // The lobby's list may have died with a server: the room tells the lobby of itself again, at once, as its
        // listing is no change of the room's.
        lastListing = null;
        PublishListing(now: true);
        return Task.CompletedTask;
    }

    public Task<OperationResult> SetRoomProperties(string connectionId, byte[] changes)
    {
        if (FindByConnection(connectionId) is not { } writer)
            return NotInRoom();
        var before = Mark();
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
        return StoreThenTellAsync(OperationResult.Ok, before);
    }

    public Task<OperationResult> SetPlayerProperties(string connectionId, int targetActor, byte[] changes)
    {
        if (FindByConnection(connectionId) is not { } writer)
            return NotInRoom();
        var before = Mark();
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
        return StoreThenTellAsync(OperationResult.Ok, before);
    }

    public Task<OperationResult> RaiseEvent(string connectionId, byte code, byte[]? data, byte receivers)
    {
        if (FindByConnection(connectionId) is not { } sender)
            return NotInRoom();
        var before = Mark();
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
        return StoreThenTellAsync(OperationResult.Ok, before);
    }

    public Task<OperationResult> SetFlags(string connectionId, byte[] flags)
    {
        if (FindByConnection(connectionId) is null)
            return NotInRoom();
        var before = Mark();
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
        return StoreThenTellAsync(OperationResult.Ok, before);
    }

    public Task<OperationResult> LoadScene(string connectionId, int index)
    {
        if (FindByConnection(connectionId) is not { } member)
            return NotInRoom();
        var before = Mark();
        if (member.Actor != masterActor)
            return Task.FromResult(new OperationResult(ResultCode.InvalidOperation, "Only the master client loads a scene for everyone."));
        if (index < 0)
            return Bad("No such scene.");
        sceneIndex = index;
        // The master hears its own load too, after every change it wrote before it: its scene starts on the same room.
        Broadcast(new RoomMessage { Kind = RoomMessageKind.LoadScene, Actor = member.Actor, SceneIndex = index });
        return StoreThenTellAsync(OperationResult.Ok, before);
    }

    public Task RequestState(string connectionId)
    {
        if (FindByConnection(connectionId) is { } member)
            SendSnapshot(member, RoomMessageKind.State);
        // The answer changes nothing of the room's: it goes out without a write.
        Tell();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Where the room stands before a writer's change, to go back to when the change cannot be stored: the last record
    /// when everything since is stored, else the room as it is now. Null where rooms store nothing.
    /// </summary>
    private Mark? Mark()
    {
        if (!store.Enabled)
            return null;
        return new Mark(exists ? (changed || lastStored is null ? Capture() : lastStored) : null, untold.Count, afterStored.Count, changed);
    }

    /// <summary>
    /// Stores the room if anything changed, then tells the members and runs what waited for the store. A writer's
    /// change (<paramref name="before"/> given) that cannot be stored is undone and refused to the writer; what
    /// happened without a writer (a dropped connection, a keep-time that ran out) stays and is stored again with the
    /// next change or the next housekeeping turn, its messages held until then.
    /// </summary>
    private async Task<OperationResult> StoreThenTellAsync(OperationResult result, Mark? before = null)
    {
        if (store.Enabled && changed && !await StoreAsync())
        {
            if (before is null)
                return result;
            Rewind(before);
            return new(ResultCode.InternalServerError, "The room could not keep the change; try again.");
        }
        Tell();
        return result;
    }

    private async Task<bool> StoreAsync()
    {
        var gone = !exists;
        var state = gone ? null : Capture();
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                if (gone)
                {
                    await record.ClearStateAsync();
                    lastStored = null;
                }
                else
                {
                    record.State = state!;
                    await record.WriteStateAsync();
                    lastStored = state;
                }
                changed = false;
                return true;
            }
            catch (InconsistentStateException e)
            {
                // Another server holds a newer record of this room: this copy must not go on. It is dropped, and the
                // next call reaches the room as that record has it.
                log.LogError(e, "Room {Room}: its record was written by another server; this copy is dropped", name);
                DeactivateOnIdle();
                return false;
            }
            catch (Exception e) when (attempt < store.WriteAttempts)
            {
                log.LogWarning(e, "Room {Room}: its record could not be written; trying again", name);
                await Task.Delay(TimeSpan.FromMilliseconds(50 * attempt));
            }
            catch (Exception e)
            {
                log.LogError(e, "Room {Room}: its record could not be written", name);
                return false;
            }
        }
    }

    /// <summary>Goes back to where a writer's change began: its messages and what waited for the store are dropped.</summary>
    private void Rewind(Mark before)
    {
        untold.RemoveRange(before.Untold, untold.Count - before.Untold);
        afterStored.RemoveRange(before.AfterStored, afterStored.Count - before.AfterStored);
        if (before.State is { } state)
        {
            RestoreFrom(state, taken: false);
        }
        else
        {
            // A room whose creation could not be stored does not exist; the lobby's slot for it is freed.
            var wasListed = exists;
            exists = false;
            Forget();
            if (wasListed)
                _ = Lobby.Update(WireFormat.Encode(new RoomListEntry { Name = name, Removed = true, Seq = seq }));
            DeactivateOnIdle();
        }
        changed = before.Changed;
    }

    /// <summary>Something to tell outside the room: after the change is stored, or at once where nothing is stored.</summary>
    private void Out(Action tell)
    {
        if (store.Enabled)
            untold.Add(tell);
        else
            tell();
    }

    private void Tell()
    {
        if (untold.Count > 0)
        {
            var messages = untold.ToArray();
            untold.Clear();
            foreach (var tell in messages)
                tell();
        }
        if (afterStored.Count > 0)
        {
            var actions = afterStored.ToArray();
            afterStored.Clear();
            foreach (var action in actions)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    log.LogError(e, "Room {Room}: what its rules do after a stored change failed", name);
                }
            }
        }
    }

    private RoomRecord Capture() => new()
    {
        MaxPlayers = maxPlayers,
        PlayerTtl = playerTtl,
        EmptyRoomTtl = emptyRoomTtl,
        IsOpen = isOpen,
        IsVisible = isVisible,
        PublishUserId = publishUserId,
        LobbyKeys = lobbyKeys,
        Properties = Stored(properties),
        NextActor = nextActor,
        MasterActor = masterActor,
        Seq = seq,
        SceneIndex = sceneIndex,
        EmptyDeadline = emptyDeadline,
        Seats = [.. members.Values.Select(m => new StoredSeat(m.Actor, m.AccountId, m.NickName, m.ConnectionId, m.Observer,
            m.SeatDeadline, m.AbsentSince, Stored(m.Properties), m.LastSentSeq))],
        RulesName = rulesName,
        RulesState = SaveRules(),
    };

    /// <summary>
    /// The room as its record has it. Taken up by a new activation (<paramref name="taken"/>), the rules are told
    /// they were restored there; a change undone puts back the rules of before it.
    /// </summary>
    private void RestoreFrom(RoomRecord state, bool taken)
    {
        exists = true;
        maxPlayers = state.MaxPlayers;
        playerTtl = state.PlayerTtl;
        emptyRoomTtl = state.EmptyRoomTtl;
        isOpen = state.IsOpen;
        isVisible = state.IsVisible;
        publishUserId = state.PublishUserId;
        lobbyKeys = state.LobbyKeys;
        properties.Clear();
        foreach (var property in state.Properties)
            properties[property.Key] = property.Value;
        nextActor = state.NextActor;
        masterActor = state.MasterActor;
        seq = state.Seq;
        sceneIndex = state.SceneIndex;
        emptyDeadline = state.EmptyDeadline;
        members.Clear();
        foreach (var seat in state.Seats)
        {
            var member = new RoomMember(seat.Actor, seat.AccountId)
            {
                NickName = seat.NickName,
                ConnectionId = seat.ConnectionId,
                Observer = seat.Observer,
                SeatDeadline = seat.SeatDeadline,
                AbsentSince = seat.AbsentSince,
                LastSentSeq = seat.LastSentSeq,
            };
            foreach (var property in seat.Properties)
                member.Properties[property.Key] = property.Value;
            members.Add(member.Actor, member);
        }
        rulesName = state.RulesName;
        rules = null;
        if (rulesName is not null)
        {
            if (!rulesCatalog.Knows(rulesName))
            {
                log.LogError("Room {Room}: its rules {Rules} are not known on this server; it goes on without them", name, rulesName);
            }
            else
            {
                rules = rulesCatalog.Create(rulesName);
                if (state.RulesState is { } saved)
                    Notify(r => r.Restore(this, saved));
            }
        }
        if (taken)
            lastListing = null;
        StartHousekeeping();
    }

    private byte[]? SaveRules()
    {
        if (rules is null)
            return null;
        try
        {
            return rules.Save();
        }
        catch (Exception e)
        {
            log.LogError(e, "Room {Room}: its rules could not be saved", name);
            return null;
        }
    }

    private static StoredProperty[] Stored(OrderedDictionary<string, byte[]> from) =>
        [.. from.Select(p => new StoredProperty(p.Key, p.Value))];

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
        var wasInactive = seat.Inactive;
        if (seat.Observer is { } previous && seat.ConnectionId != ticket.ConnectionId)
        {
            Out(() => _ = previous.OnReplaced(roomKey));
            // The old connection is gone: what it left half written is finished before the new one hears the room.
            seat.Observer = null;
            FinishInterruptedWrites(seat);
        }
        seat.ConnectionId = ticket.ConnectionId;
        seat.Observer = ticket.Observer;
        seat.NickName = ticket.NickName;
        seat.SeatDeadline = null;
        seat.AbsentSince = null;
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
        FinishInterruptedWrites(member);
        member.SeatDeadline = playerTtl < 0 ? null : clock.NowMilliseconds + playerTtl;
        member.AbsentSince = clock.NowMilliseconds;
        Notify(r => r.OnLeft(this, member.Actor, inactive: true));
        Broadcast(new RoomMessage { Kind = RoomMessageKind.PlayerLeft, Actor = member.Actor, Inactive = true });
        Departed(member.Actor);
    }

    private void Remove(RoomMember member)
    {
        members.Remove(member.Actor);
        FinishInterruptedWrites(member);
        Notify(r => r.OnLeft(this, member.Actor, inactive: false));
        Broadcast(new RoomMessage { Kind = RoomMessageKind.PlayerLeft, Actor = member.Actor, Inactive = false });
        Departed(member.Actor);
    }

    /// <summary>The rules finish what the member's lost connection left half written, as the member's own change.</summary>
    private void FinishInterruptedWrites(RoomMember member)
    {
        if (rules is null)
            return;
        IReadOnlyList<PropertyEntry>? finished;
        try
        {
            finished = rules.OnConnectionLost(this, member.Actor);
        }
        catch (Exception e)
        {
            log.LogError(e, "Room {Room}: the rules failed on a lost connection", name);
            return;
        }
        if (finished is not { Count: > 0 })
            return;
        var entries = finished.ToArray();
        PropertyLimits.Apply(entries, properties);
        Broadcast(new RoomMessage { Kind = RoomMessageKind.RoomProperties, Actor = member.Actor, Changes = entries });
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
        Housekeep();
        return StoreThenTellAsync(OperationResult.Ok);
    }

    private void Housekeep()
    {
        if (!exists)
            return;
        SeatsOfGoneServersAbsent();
        if (!exists)
            return;
        var now = clock.NowMilliseconds;
        foreach (var expired in members.Values.Where(m => m.Inactive && m.SeatDeadline <= now).ToList())
        {
            log.LogInformation("Room {Room}: the seat of actor {Actor} expired", name, expired.Actor);
            Remove(expired);
            if (!exists)
                return;
        }
        if (emptyDeadline <= now)
        {
            Close();
            return;
        }
        Notify(r => r.OnTick(this));
    }

    /// <summary>
    /// A seat whose connection was on a server that has died is absent: nobody else will say so, as that server's
    /// connections closed with it. Its player rejoins through another server within the keep-time.
    /// </summary>
    private void SeatsOfGoneServersAbsent()
    {
        foreach (var member in members.Values.Where(m => !m.Inactive && liveness.IsGone(m.Server)).ToList())
        {
            log.LogInformation("Room {Room}: the server of actor {Actor}'s connection is gone; the seat is kept as absent", name, member.Actor);
            if (playerTtl != 0)
                MakeAbsent(member);
            else
                Remove(member);
            if (!exists)
                return;
        }
    }

    private void StartHousekeeping() =>
        housekeeping ??= this.RegisterGrainTimer(HousekeepAsync, new GrainTimerCreationOptions
        {
            DueTime = HousekeepingPeriod,
            Period = HousekeepingPeriod,
            KeepAlive = true,
        });

    /// <summary>The room is gone: absent seats go with it, and a later join or rejoin finds nothing.</summary>
    private void Close()
    {
        log.LogInformation("Room {Room} is gone", name);
        // Seats still kept end with the room: the rules hear of it before the room forgets them.
        if (members.Count > 0)
            Notify(r => r.OnClosed(this));
        exists = false;
        changed = true;
        PublishListing();
        Forget();
        DeactivateOnIdle();
    }

    private void Forget()
    {
        housekeeping?.Dispose();
        housekeeping = null;
        members.Clear();
        properties.Clear();
        rules = null;
        rulesName = null;
        lastListing = null;
        lastMoveRecordedAt = long.MinValue / 2;
        nextActor = 1;
        masterActor = 0;
        sceneIndex = -1;
        emptyDeadline = null;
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
        if (kind == RoomMessageKind.Joined)
            changed = true;
        var bytes = WireFormat.Encode(message);
        var at = seq;
        Out(() => Deliver(member, observer, previous, at, bytes));
        member.LastSentSeq = seq;
    }

    /// <summary>Gives the message the room's next sequence number and sends its bytes to every active member chosen.</summary>
    private void Broadcast(RoomMessage message, Func<RoomMember, bool>? to = null)
    {
        message.Seq = ++seq;
        message.RoomName = name;
        changed = true;
        byte[]? bytes = null;
        foreach (var member in members.Values)
        {
            if (member.Observer is not { } observer || (to is not null && !to(member)))
                continue;
            bytes ??= WireFormat.Encode(message);
            // Without a store nothing waits for a write: the message goes out at once, as no change can be undone.
            if (store.Enabled)
            {
                var (previous, at, encoded) = (member.LastSentSeq, message.Seq, bytes);
                untold.Add(() => Deliver(member, observer, previous, at, encoded));
            }
            else
            {
                Deliver(member, observer, member.LastSentSeq, message.Seq, bytes);
            }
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

    private void PublishListing(bool now = false)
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
        var bytes = WireFormat.Encode(listing);
        if (now)
            _ = Lobby.Update(bytes);
        else
            Out(() => _ = Lobby.Update(bytes));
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
        string[] accounts = [.. members.Values.Select(m => m.AccountId)];
        Out(() => moves.MoveMade(name, accounts));
    }

    private string? Referee(Func<IRoomRules, string?> check)
    {
        if (rules is null)
            return null;
        var waiting = afterStored.Count;
        string? refusal;
        try
        {
            refusal = check(rules);
        }
        catch (Exception e)
        {
            log.LogError(e, "Room {Room}: the rules failed on a write; it is refused", name);
            refusal = "The room's rules failed.";
        }
        // What the rules meant to do after a change that is refused never happens.
        if (refusal is not null)
            afterStored.RemoveRange(waiting, afterStored.Count - waiting);
        return refusal;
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

/// <summary>Where a writer's change began: the room's state then, and how much was waiting to be told.</summary>
internal sealed record Mark(RoomRecord? State, int Untold, int AfterStored, bool Changed);

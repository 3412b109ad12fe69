/*
 * Runs one or more real clients against a real server and checks what each of them hears about
 * rooms, the lobby, properties, events, seats, limits and authentication. Most tests get two
 * connected probes in one room from RoomOfTwoAsync, act through one Client and await the recorded
 * callbacks on the other. A Client call that returns true has only been accepted; its outcome is
 * read from a later callback. Tests that advance the server's clock start a server of their own,
 * while most others share the fixture's server and keep apart by using a fresh app version.
 */
using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests.Realtime;

/// <summary>Rooms, the lobby, properties and events between real clients of the library and a real server.</summary>
public sealed class RealtimeRoomTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The keys a room publishes in the lobby. A room property outside this list must stay hidden
    /// there.
    /// </summary>
    private static readonly string[] LobbyKeys = ["TimeDurationOnStart", "BonusDurationTime", "MasterClientBackendID"];

    /// <summary>
    /// Follows one room through its life as seen from outside: listed, joined, full, free again,
    /// closed. Three clients share a version so that they can meet; the fourth has another version,
    /// for which the same room must not exist.
    /// </summary>
    [Fact]
    public async Task Rooms_are_listed_in_the_lobby_joined_and_refused_when_full_closed_or_gone()
    {
        var server = await fixture.For(Backend.Sqlite);
        var version = NewVersion();
        await using var host = await ConnectedAsync(server, version);
        await using var guest = await ConnectedAsync(server, version);
        await using var late = await ConnectedAsync(server, version);
        await using var otherVersion = await ConnectedAsync(server, NewVersion());

        Assert.True(guest.Client.JoinLobby());
        await guest.ExpectAsync("JoinedLobby");
        // Two seats, so host and guest fill the room and a third client is refused.
        var name = await host.CreateAsync(new RoomOptions
        {
            MaxPlayers = 2,
            PropertiesListedInLobby = LobbyKeys,
            CustomRoomProperties = [new("TimeDurationOnStart", 180f), new("Secret", "not listed")],
        });
        // The creator gets actor number 1 and is master; later joiners count up from there.
        Assert.Equal(1, host.Room.LocalActor);
        Assert.True(host.Client.IsMasterClient);
        await host.ExpectAsync("CreatedRoom");

        // The check skips updates that do not carry this room, and leaves them untaken.
        var listed = await guest.ExpectAsync("RoomListUpdate", h => ((List<RoomInfo>)h.First!).Any(r => r.Name == name));
        var info = ((List<RoomInfo>)listed.First!).Single(r => r.Name == name);
        Assert.Equal((1, 2, true), (info.PlayerCount, info.MaxPlayers, info.IsOpen));
        // IsType demands exactly float, so a value that came back as double would fail even though
        // it is equal.
        Assert.Equal(180f, Assert.IsType<float>(info.CustomProperties["TimeDurationOnStart"]));
        Assert.False(info.CustomProperties.ContainsKey("Secret"));

        await guest.JoinAsync(name);
        Assert.Equal(2, guest.Room.LocalActor);
        // Joining a room takes the client out of the lobby.
        Assert.False(guest.Client.InLobby);
        await host.ExpectAsync("PlayerEntered", h => (int)h.First! == 2);

        // Full, closed, gone and other-version rooms, each with its code.
        Assert.True(late.Client.JoinRoom(name));
        // Each wait takes its own JoinRoomFailed, so the three refusals this client gets in the
        // test are checked one by one and cannot be mistaken for each other.
        Assert.Equal(ResultCode.GameFull, (int)(await late.ExpectAsync("JoinRoomFailed")).First!);
        Assert.True(otherVersion.Client.JoinRoom(name));
        Assert.Equal(ResultCode.GameDoesNotExist, (int)(await otherVersion.ExpectAsync("JoinRoomFailed")).First!);
        Assert.True(late.Client.JoinRoom("no-such-room"));
        Assert.Equal(ResultCode.GameDoesNotExist, (int)(await late.ExpectAsync("JoinRoomFailed")).First!);

        // Leaving without becoming inactive gives the seat up, so the host must hear a PlayerLeft
        // whose second value, IsInactive, is false.
        Assert.True(guest.Client.LeaveRoom(becomeInactive: false));
        await guest.ExpectAsync("LeftRoom");
        // After a room the client returns to the master stage and announces it again; the first
        // ConnectedToMaster was already taken by ConnectAsync.
        await guest.ExpectAsync("ConnectedToMaster");
        await host.ExpectAsync("PlayerLeft", h => (int)h.First! == 2 && !(bool)h.Second!);
        Assert.True(late.Client.JoinLobby());
        await late.ExpectAsync("JoinedLobby");
        // No list update is awaited here: the list must already hold the room when JoinedLobby is
        // heard.
        Assert.True(late.Client.RoomList.ContainsKey(name));
        Assert.True(host.Client.SetRoomOpen(false));
        // A closed room leaves the list although its host is still inside. Removal reaches clients
        // as an entry flagged RemovedFromList, not as a plain absence.
        await late.ExpectAsync("RoomListUpdate", h => ((List<RoomInfo>)h.First!).Any(r => r.Name == name && r.RemovedFromList));
        Assert.False(late.Client.RoomList.ContainsKey(name));
        Assert.True(late.Client.JoinRoom(name));
        Assert.Equal(ResultCode.GameClosed, (int)(await late.ExpectAsync("JoinRoomFailed")).First!);
        // A refused join leaves the client in the lobby where it was.
        Assert.Equal(ClientState.JoinedLobby, late.Client.State);

        // Nothing open is left in this version: a random join fails, and a created room is found by the next one.
        Assert.True(late.Client.JoinRandomRoom());
        Assert.Equal(ResultCode.NoRandomMatchFound, (int)(await late.ExpectAsync("JoinRandomFailed")).First!);
        await using var third = await ConnectedAsync(server, version);
        var open = await third.CreateAsync(new RoomOptions { PropertiesListedInLobby = LobbyKeys });
        // The guest's earlier JoinedRoom was taken by JoinAsync, so the next wait can only be met
        // by this random join.
        Assert.True(guest.Client.JoinRandomRoom());
        await guest.ExpectAsync("JoinedRoom");
        Assert.Equal(open, guest.Room.Name);
    }

    [Fact]
    public async Task A_room_its_last_player_leaves_is_removed_from_the_lobby_list()
    {
        var server = await fixture.For(Backend.Sqlite);
        var version = NewVersion();
        await using var host = await ConnectedAsync(server, version);
        await using var watcher = await ConnectedAsync(server, version);
        Assert.True(watcher.Client.JoinLobby());
        await watcher.ExpectAsync("JoinedLobby");
        var name = await host.CreateAsync(new RoomOptions { PropertiesListedInLobby = LobbyKeys });
        // Demanding an entry that is not flagged as removed proves that the room was listed first;
        // the next wait demands the flag, so the two updates cannot stand in for each other.
        await watcher.ExpectAsync("RoomListUpdate", h => ((List<RoomInfo>)h.First!).Any(r => r.Name == name && !r.RemovedFromList));

        Assert.True(host.Client.LeaveRoom());
        await watcher.ExpectAsync("RoomListUpdate", h => ((List<RoomInfo>)h.First!).Any(r => r.Name == name && r.RemovedFromList));
        Assert.False(watcher.Client.RoomList.ContainsKey(name));
    }

    /// <summary>
    /// Checks exact runtime types on both sides, writer and reader, because a value travels as
    /// object and a cast such as (int) in a caller fails if the number comes back as another type.
    /// </summary>
    [Fact]
    public async Task Property_values_come_back_as_the_type_written()
    {
        var server = await fixture.For(Backend.Sqlite);
        var (host, guest, _) = await RoomOfTwoAsync(server, new RoomOptions());
        // A deconstruction cannot declare await using, so these extra variables exist only to
        // dispose the probes when the test ends. The same pattern recurs below.
        await using var _host = host;
        await using var _guest = guest;

        // Mixed types inside one object array: each element must keep its own type, and byte[] and
        // int[] must stay distinct when nested.
        object?[] boxed = [7, 2.5f, "x", true, new byte[] { 1, 2 }, new[] { 3, 4 }];
        Assert.True(host.Client.SetRoomProperties(
            ("bool", true), ("int", 1), ("float", 180f), ("string", "Wojownik żółty"), ("ints", new[] { -1, 0, 2_000_000_000 }),
            ("boxed", boxed), ("bytes", new byte[] { 0, 255, 7 })));
        // Both members are awaited before either room is read, since the loop below looks at the
        // host's copy as well as the guest's.
        await guest.ExpectAsync("RoomProperties");
        await host.ExpectAsync("RoomProperties");

        foreach (var room in new[] { host.Room, guest.Room })
        {
            var p = room.CustomProperties;
            Assert.IsType<bool>(p["bool"]);
            Assert.Equal(1, Assert.IsType<int>(p["int"]));
            Assert.Equal(180f, Assert.IsType<float>(p["float"]));
            Assert.Equal("Wojownik żółty", Assert.IsType<string>(p["string"]));
            Assert.Equal([-1, 0, 2_000_000_000], Assert.IsType<int[]>(p["ints"]));
            var items = Assert.IsType<object?[]>(p["boxed"]);
            Assert.Equal(7, Assert.IsType<int>(items[0]));
            Assert.Equal(2.5f, Assert.IsType<float>(items[1]));
            Assert.Equal("x", items[2]);
            Assert.True(Assert.IsType<bool>(items[3]));
            Assert.Equal([1, 2], Assert.IsType<byte[]>(items[4]));
            Assert.Equal([3, 4], Assert.IsType<int[]>(items[5]));
            Assert.Equal([0, 255, 7], Assert.IsType<byte[]>(p["bytes"]));
        }

        Assert.True(guest.Client.SetLocalPlayerProperties(("playerReady", true), ("PlayerPropertiesColorID", 3)));
        var changed = await host.ExpectAsync("PlayerProperties");
        // First is the actor number of the player whose properties changed, here the guest, who
        // joined second.
        Assert.Equal(2, (int)changed.First!);
        var seen = host.Room.GetPlayer(2)!.CustomProperties;
        Assert.True(Assert.IsType<bool>(seen["playerReady"]));
        Assert.Equal(3, Assert.IsType<int>(seen["PlayerPropertiesColorID"]));

        // A key set to no value is removed, for everyone.
        Assert.True(host.Client.SetRoomProperties(("int", null)));
        var removal = await guest.ExpectAsync("RoomProperties", h => ((List<KeyValuePair<string, object?>>)h.First!).Any(k => k.Key == "int"));
        // Single proves that the update carries only the key that was touched. The null is the
        // sign of removal in the update, while the room's own dictionary no longer has the key at
        // all.
        Assert.Null(((List<KeyValuePair<string, object?>>)removal.First!).Single().Value);
        Assert.False(guest.Room.CustomProperties.ContainsKey("int"));
    }

    /// <summary>
    /// Plays five moves with alternating writers and checks that each write of seven keys stays
    /// whole. A change split in two would fail the comparison of keys, and a repeated one would
    /// fail the final count.
    /// </summary>
    [Fact]
    public async Task A_change_of_seven_keys_arrives_as_one_change_in_the_order_written_at_both_members()
    {
        var server = await fixture.For(Backend.Sqlite);
        var (host, guest, _) = await RoomOfTwoAsync(server, new RoomOptions());
        await using var _host = host;
        await using var _guest = guest;
        // Must list the keys in the same sequence as the write below, because the comparison is by
        // position.
        string[] order = ["GameState", "LastMove", "PreviousTurnDuration", "PreviousScore", "CurrentTurnDuration", "CurrentScore", "Turn"];

        for (var move = 0; move < 5; move++)
        {
            // The guest writes moves 0, 2 and 4 and the host 1 and 3, so both directions are
            // covered.
            var writer = move % 2 == 0 ? guest : host;
            Assert.True(writer.Client.SetRoomProperties(
                ("GameState", Enumerable.Repeat(move, 127).ToArray()), ("LastMove", new object?[] { writer.Room.LocalActor, 6, move }),
                ("PreviousTurnDuration", 170.5f), ("PreviousScore", move), ("CurrentTurnDuration", 180f), ("CurrentScore", 0),
                ("Turn", move + 1)));
            foreach (var member in new[] { host, guest })
            {
                // No check is given on purpose: the next change a member hears has to be the one
                // of this move. GameState is filled with the move number, so its first element
                // tells which write arrived.
                var change = (List<KeyValuePair<string, object?>>)(await member.ExpectAsync("RoomProperties")).First!;
                Assert.Equal(order, change.Select(c => c.Key));
                Assert.Equal(move, ((int[])change[0].Value!)[0]);
            }
        }
        // Five moves make five callbacks at each member, the writer included, as a writer hears
        // its own change too.
        Assert.Equal(5, host.All("RoomProperties").Count);
        Assert.Equal(5, guest.All("RoomProperties").Count);
    }

    [Fact]
    public async Task Events_reach_others_all_or_the_master_with_their_sender_and_payload()
    {
        var server = await fixture.For(Backend.Sqlite);
        var (host, guest, name) = await RoomOfTwoAsync(server, new RoomOptions { MaxPlayers = 3 });
        await using var _host = host;
        await using var _guest = guest;
        // RoomOfTwoAsync makes up the version itself, so a further client has to copy it from the
        // host to find the room.
        await using var third = await ConnectedAsync(server, host.Client.Settings.AppVersion);
        await third.JoinAsync(name);
        // Host and guest must both know the third member before events are raised. The check on
        // actor 3 is needed at the guest as much as at the host, since each keeps its own log.
        await host.ExpectAsync("PlayerEntered", h => (int)h.First! == 3);
        await guest.ExpectAsync("PlayerEntered", h => (int)h.First! == 3);

        // Three senders and three target groups: actor 2 to the master, actor 1 to the others,
        // actor 3 to all. The codes differ so that waits can pick an event out by code, whatever
        // order they arrive in.
        Assert.True(guest.Client.RaiseEvent(5, null, ReceiverGroup.MasterClient));
        Assert.True(host.Client.RaiseEvent(7, null, ReceiverGroup.Others));
        Assert.True(third.Client.RaiseEvent(9, new[] { 1, 2 }, ReceiverGroup.All));

        var start = (EventData)(await host.ExpectAsync("Event", h => ((EventData)h.First!).Code == 5)).First!;
        Assert.Equal(2, start.Sender);
        Assert.Null(start.Payload);
        Assert.Equal(1, ((EventData)(await guest.ExpectAsync("Event", h => ((EventData)h.First!).Code == 7)).First!).Sender);
        await third.ExpectAsync("Event", h => ((EventData)h.First!).Code == 7);
        // The group All includes the sender, so the third member must hear its own event as well.
        foreach (var member in new[] { host, guest, third })
        {
            var all = (EventData)(await member.ExpectAsync("Event", h => ((EventData)h.First!).Code == 9)).First!;
            Assert.Equal(3, all.Sender);
            Assert.Equal([1, 2], (int[])all.Payload!);
        }
        // These absence checks come after the waits above; made right after raising, they could
        // pass merely because nothing had arrived yet.
        Assert.DoesNotContain(host.All("Event"), h => ((EventData)h.First!).Code == 7);
        Assert.DoesNotContain(guest.All("Event"), h => ((EventData)h.First!).Code == 5);
        Assert.DoesNotContain(third.All("Event"), h => ((EventData)h.First!).Code == 5);
    }

    [Fact]
    public async Task The_master_moves_to_the_lowest_active_actor_and_everyone_is_told()
    {
        var server = await fixture.For(Backend.Sqlite);
        var (host, guest, name) = await RoomOfTwoAsync(server, new RoomOptions { MaxPlayers = 3 });
        // The host gets no such variable, because the test disposes it itself as the event under
        // test.
        await using var _guest = guest;
        await using var third = await ConnectedAsync(server, host.Client.Settings.AppVersion);
        await third.JoinAsync(name);

        // With actor 1 gone, actors 2 and 3 remain, and 2 is the lowest.
        await host.DisposeAsync();
        Assert.Equal(2, (int)(await guest.ExpectAsync("MasterSwitched")).First!);
        Assert.Equal(2, (int)(await third.ExpectAsync("MasterSwitched")).First!);
        Assert.True(guest.Client.IsMasterClient);
        Assert.Equal(2, third.Room.MasterClientId);

        // Only the master loads a scene for all; a member joining later loads it too.
        Assert.False(third.Client.LoadLevel(1));
        // The third member's attempt was turned down by the return value alone, with no callback
        // to wait for. The guest is master now, and its call reaches the guest itself as well as
        // the third member.
        Assert.True(guest.Client.LoadLevel(1));
        Assert.Equal(1, (int)(await third.ExpectAsync("LoadScene")).First!);
        Assert.Equal(1, (int)(await guest.ExpectAsync("LoadScene")).First!);
        await using var fourth = await ConnectedAsync(server, host.Client.Settings.AppVersion);
        await fourth.JoinAsync(name);
        // Number 1 became free but is not given out again: the newcomer is 4. It fits, because
        // actors 2, 3 and 4 make up the three seats.
        Assert.Equal(4, fourth.Room.LocalActor);
        Assert.Equal(1, (int)(await fourth.ExpectAsync("LoadScene")).First!);
    }

    /// <summary>
    /// Takes the guest through three stages: dropped but kept, back in the same seat, then dropped
    /// for longer than PlayerTtl. The host's PlayerLeft tells them apart by its second value, true
    /// while the seat is kept and false once it is removed.
    /// </summary>
    [Fact]
    public async Task A_dropped_player_is_kept_as_absent_returns_as_the_same_actor_and_is_removed_when_its_keep_time_passes()
    {
        // A server of its own, because advancing the clock would also age the rooms and tokens of
        // other tests.
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        // Both times are in milliseconds: 300,000 is five minutes. EmptyRoomTtl plays no part
        // while the host stays in the room.
        var options = new RoomOptions { PlayerTtl = 300_000, EmptyRoomTtl = 300_000 };
        var (host, guest, name) = await RoomOfTwoAsync(server, options);
        await using var _host = host;
        Assert.True(guest.Client.SetLocalPlayerProperties(("PlayerPropertiesNickname", "Guest")));
        await host.ExpectAsync("PlayerProperties");

        // Disposing without LeaveRoom is what makes this a drop and not a departure.
        await guest.DisposeAsync();
        await host.ExpectAsync("PlayerLeft", h => (int)h.First! == 2 && (bool)h.Second!);
        Assert.True(host.Room.GetPlayer(2)!.IsInactive);
        // An absent player can still be looked up by its number but is not counted.
        Assert.Equal(1, host.Room.PlayerCount);

        // Back on a new connection of the same account: the same actor, with its properties.
        await using var back = RealtimeProbe.For(server, guest.AccountId, guest.Client.Settings.Token, host.Client.Settings.AppVersion);
        await back.ConnectAsync();
        Assert.True(back.Client.RejoinRoom(name));
        await back.ExpectAsync("JoinedRoom");
        Assert.Equal(2, back.Room.LocalActor);
        Assert.Equal("Guest", back.Room.LocalPlayer!.CustomProperties["PlayerPropertiesNickname"]);
        // The first PlayerEntered for actor 2 was taken by RoomOfTwoAsync, so this one is the
        // return.
        await host.ExpectAsync("PlayerEntered", h => (int)h.First! == 2);
        Assert.False(host.Room.GetPlayer(2)!.IsInactive);

        // Gone again, and this time the seat's keep-time passes.
        await back.DisposeAsync();
        await host.ExpectAsync("PlayerLeft", h => (int)h.First! == 2 && (bool)h.Second!);
        // One millisecond past the keep-time of 300,000, counted from the second drop.
        server.Clock.Advance(TimeSpan.FromMilliseconds(300_001));
        await host.ExpectAsync("PlayerLeft", h => (int)h.First! == 2 && !(bool)h.Second!);
        Assert.Null(host.Room.GetPlayer(2));
        await using var tooLate = RealtimeProbe.For(server, guest.AccountId, guest.Client.Settings.Token, host.Client.Settings.AppVersion);
        await tooLate.ConnectAsync();
        Assert.True(tooLate.Client.RejoinRoom(name));
        // The room is still there and only the seat is gone, hence SlotError and not
        // GameDoesNotExist.
        Assert.Equal(ResultCode.SlotError, (int)(await tooLate.ExpectAsync("JoinRoomFailed")).First!);
    }

    /// <summary>
    /// The newcomer connects with the same account and token while the first connection is still
    /// open. The first must be told that the server ended it, and the seat must pass on with its
    /// actor number.
    /// </summary>
    [Fact]
    public async Task A_second_connection_of_an_account_takes_its_seat_and_the_first_is_closed()
    {
        var server = await fixture.For(Backend.Sqlite);
        // The guest's connection is cut before the new one rejoins; the keep-time of 60 seconds
        // holds the seat through that gap.
        var (host, guest, name) = await RoomOfTwoAsync(server, new RoomOptions { PlayerTtl = 60_000 });
        await using var _host = host;
        await using var _guest = guest;

        await using var again = RealtimeProbe.For(server, guest.AccountId, guest.Client.Settings.Token, host.Client.Settings.AppVersion);
        await again.ConnectAsync();
        Assert.Equal(DisconnectCause.DisconnectByServerLogic, (await guest.ExpectAsync("Disconnected")).First);
        Assert.True(again.Client.RejoinRoom(name));
        await again.ExpectAsync("JoinedRoom");
        Assert.Equal(2, again.Room.LocalActor);
        // Being seated is not enough: a write that reaches the host shows that the new connection
        // can act in the room.
        Assert.True(again.Client.SetRoomProperties(("Back", true)));
        await host.ExpectAsync("RoomProperties");
        Assert.False(host.Room.GetPlayer(2)!.IsInactive);
    }

    [Fact]
    public async Task A_room_without_players_lives_for_its_keep_time_and_then_is_gone()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        // Opposite settings on purpose: absent players are not kept at all, yet the empty room
        // itself lives for 60 seconds.
        var (host, guest, name) = await RoomOfTwoAsync(server, new RoomOptions { PlayerTtl = 0, EmptyRoomTtl = 60_000 });
        await using var _host = host;
        await using var _guest = guest;

        // With no keep-time for absent players a leaver is removed at once.
        Assert.True(guest.Client.LeaveRoom());
        await guest.ExpectAsync("LeftRoom");
        await host.ExpectAsync("PlayerLeft", h => (int)h.First! == 2 && !(bool)h.Second!);
        Assert.True(host.Client.LeaveRoom());
        await host.ExpectAsync("LeftRoom");
        // The room is empty at this point and can still be joined within its keep-time. The guest
        // was actor 2 before, and since that seat was removed it now gets a new number, 3.
        await guest.JoinAsync(name);
        Assert.Equal(3, guest.Room.LocalActor);
        Assert.True(guest.Client.LeaveRoom());
        await guest.ExpectAsync("LeftRoom");

        server.Clock.Advance(TimeSpan.FromSeconds(61));
        // The clock has jumped past the 60 seconds, but nobody is inside to hear of the room's
        // end, so the test gives the server a little real time in place of a callback.
        await Task.Delay(600);
        Assert.True(host.Client.JoinRoom(name));
        Assert.Equal(ResultCode.GameDoesNotExist, (int)(await host.ExpectAsync("JoinRoomFailed")).First!);
        // A rejoin gets the same code as a join, because the room itself is gone and no seat is
        // looked at.
        Assert.True(host.Client.RejoinRoom(name));
        Assert.Equal(ResultCode.GameDoesNotExist, (int)(await host.ExpectAsync("JoinRoomFailed")).First!);
    }

    /// <summary>
    /// Sends four writes, each one step over a limit, and expects a refusal to the guest alone. A
    /// last write within the limits then acts as a marker: if any refused one had got through, the
    /// host would show more than the single key, the single update or no event.
    /// </summary>
    [Fact]
    public async Task Writes_over_a_limit_are_refused_to_their_writer_and_change_nothing()
    {
        var server = await fixture.For(Backend.Sqlite);
        var (host, guest, _) = await RoomOfTwoAsync(server, new RoomOptions());
        await using var _host = host;
        await using var _guest = guest;
        // Read from the running server's options, so the cases follow the limits if their values
        // change.
        var limits = server.Options.Realtime;

        var cases = new (string Name, Func<RealtimeClient, bool> Write)[]
        {
            ("value too large", c => c.SetRoomProperties(("big", new byte[limits.MaxValueBytes + 1]))),
            ("key too long", c => c.SetRoomProperties((new string('k', limits.MaxKeyLength + 1), 1))),
            ("too many keys", c => c.SetRoomProperties(Enumerable.Range(0, limits.MaxRoomKeys + 1).Select(i => KeyValuePair.Create($"k{i}", (object?)i)))),
            ("payload too large", c => c.RaiseEvent(3, new byte[limits.MaxValueBytes + 1], ReceiverGroup.All)),
        };
        foreach (var (name, write) in cases)
        {
            // The write returns true even for these: the client passes them on, and the refusal
            // comes back as a Refused callback with the code in Second.
            Assert.True(write(guest.Client), name);
            var refused = await guest.ExpectAsync("Refused");
            Assert.True((int)refused.Second! == ResultCode.InvalidRequestParameters, name);
        }
        Assert.True(guest.Client.SetRoomProperties(("fine", 1)));
        await host.ExpectAsync("RoomProperties");
        Assert.Equal(["fine"], host.Room.CustomProperties.Keys);
        Assert.Single(host.All("RoomProperties"));
        Assert.Empty(host.All("Event"));
    }

    [Fact]
    public async Task Both_members_read_the_same_server_time()
    {
        // Built with a clock of its own, because the test compares the clients' time with readings
        // of server.Clock.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, await TestServer.NewOptionsAsync(Backend.Sqlite),
            ManualClock.Running(), ownsStorage: true);
        var (host, guest, _) = await RoomOfTwoAsync(server, new RoomOptions());
        await using var _host = host;
        await using var _guest = guest;
        // Gives the clients about seven of the probe's 200 ms keep-alive intervals before the
        // first comparison.
        await Task.Delay(1500);

        var differences = new List<long>();
        for (var i = 0; i < 10; i++)
        {
            var now = server.Clock.GetUtcNow().ToUnixTimeMilliseconds();
            // Each pass adds two distances, host to guest and host to the server's clock, so ten
            // passes give twenty samples, and the largest must not exceed 10 ms.
            differences.Add(Math.Abs(host.Client.ServerTimeMilliseconds - guest.Client.ServerTimeMilliseconds));
            differences.Add(Math.Abs(host.Client.ServerTimeMilliseconds - now));
            await Task.Delay(50);
        }
        Assert.True(differences.Max() <= 10, $"clocks differ by up to {differences.Max()} ms");
        Assert.NotEqual(0, host.Client.LastAcknowledgementTimestamp);
    }

    /// <summary>
    /// The key Turn is written as 1 in the first room and as 2 in the second, so a write that
    /// landed in the wrong room would show in the host's copy.
    /// </summary>
    [Fact]
    public async Task After_leaving_a_room_for_another_a_clients_writes_go_to_the_new_room_only()
    {
        var server = await fixture.For(Backend.Sqlite);
        var (host, guest, _) = await RoomOfTwoAsync(server, new RoomOptions());
        await using var _host = host;
        await using var _guest = guest;
        Assert.True(guest.Client.SetRoomProperties(("Turn", 1)));
        await host.ExpectAsync("RoomProperties");

        Assert.True(guest.Client.LeaveRoom(becomeInactive: false));
        // The check ignores the callback and asks the client itself: the wait ends only when it
        // has also let go of its room.
        await guest.ExpectAsync("ConnectedToMaster", _ => guest.Client.CurrentRoom is null);
        await host.ExpectAsync("PlayerLeft");
        await guest.CreateAsync();
        Assert.True(guest.Client.SetRoomProperties(("Turn", 2)));
        await guest.ExpectAsync("RoomProperties", h => ((List<KeyValuePair<string, object?>>)h.First!).Any(p => Equals(p.Value, 2)));

        // The guest has already heard its second write by now, so the server has handled it. The
        // host must still have the old value and just the one update.
        Assert.Equal(1, host.Room.CustomProperties["Turn"]);
        Assert.Single(host.All("RoomProperties"));
    }

    [Fact]
    public async Task The_negotiation_closes_its_connection_so_a_client_holds_only_its_WebSocket()
    {
        var server = await fixture.For(Backend.Sqlite);

        // Calls the negotiate endpoint over plain HTTP, without the client library, because the
        // subject is a response header.
        using var reply = await server.Anonymous.PostAsync($"{HubNames.Path}/negotiate?negotiateVersion=1", null);

        reply.EnsureSuccessStatusCode();
        Assert.True(reply.Headers.ConnectionClose);
        using var other = await server.Anonymous.GetAsync(Tessara.Contracts.BackendRoutes.Health);
        // ConnectionClose is null when the response says nothing about closing, so the test
        // excludes true and does not demand false. It shows that the header is set for the
        // negotiation and not for an ordinary route.
        Assert.NotEqual(true, other.Headers.ConnectionClose);
    }

    /// <summary>
    /// Each case has one thing wrong with it: text that is no token, a token past its time, a
    /// session token in place of a realtime one, a token presented under another account's name,
    /// and a token with altered characters.
    /// </summary>
    [Theory]
    [InlineData("not a token")]
    [InlineData("expired")]
    [InlineData("session audience")]
    [InlineData("other subject")]
    [InlineData("tampered")]
    public async Task A_bad_token_ends_the_connection_with_custom_authentication_failed(string kind)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var player = await server.LoginAsync();
        var other = await server.LoginAsync();
        var token = await RealtimeProbe.TokenAsync(player);
        // The last arm replaces the final three characters and picks B when the third from the end
        // is already A, so the result differs for every token: an ending of Axy becomes BAA and
        // Qxy becomes AAA.
        var (userName, presented) = kind switch
        {
            "not a token" => (player.AccountId, "hello"),
            "expired" => (player.AccountId, token),
            "session audience" => (player.AccountId, player.SessionToken),
            "other subject" => (other.AccountId, token),
            _ => (player.AccountId, token[..^3] + (token[^3] == 'A' ? "BAA" : "AAA")),
        };
        // The token must be issued before the clock moves. One hour and one second later it has to
        // count as expired, which is why this test starts its own server.
        if (kind == "expired")
            server.Clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        await using var probe = RealtimeProbe.For(server, userName, presented);

        Assert.True(probe.Client.Connect());
        var ended = await probe.ExpectAsync("Disconnected");
        Assert.Equal(DisconnectCause.CustomAuthenticationFailed, ended.First);
        // The refusal has to come before the client is ever told that it is connected.
        Assert.Empty(probe.All("ConnectedToMaster"));
        Assert.Equal(ClientState.Disconnected, probe.Client.State);
    }

    /// <summary>
    /// The four characters are a zero-width space, a right-to-left override, a line separator and a
    /// tab, placed both at the end and inside the name.
    /// </summary>
    [Theory]
    [InlineData("Warrior\u200B")]
    [InlineData("Warrior\u202E")]
    [InlineData("War\u2028rior")]
    [InlineData("War\trior")]
    public async Task A_nickname_with_invisible_direction_changing_or_control_characters_is_refused_at_connect(string nickName)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        // Account and token are genuine, so the nickname is the only ground for refusal. The
        // expected cause therefore differs from the one for a bad token.
        await using var probe = await RealtimeProbe.ForNewPlayerAsync(server, nickName: nickName);

        Assert.True(probe.Client.Connect());
        var ended = await probe.ExpectAsync("Disconnected");
        Assert.Equal(DisconnectCause.OperationNotAllowedInCurrentState, ended.First);
        Assert.Empty(probe.All("ConnectedToMaster"));
    }

    /// <summary>
    /// Logs in a new account on every call, so two probes made here never compete for one seat.
    /// </summary>
    private static async Task<RealtimeProbe> ConnectedAsync(TestServer server, string version)
    {
        var probe = await RealtimeProbe.ForNewPlayerAsync(server, version);
        await probe.ConnectAsync();
        return probe;
    }

    /// <summary>
    /// Host and guest join in turn, which is what lets tests rely on actor 1 being the host and
    /// actor 2 the guest. The caller owns both probes and has to dispose them.
    /// </summary>
    private static async Task<(RealtimeProbe Host, RealtimeProbe Guest, string Name)> RoomOfTwoAsync(TestServer server, RoomOptions options)
    {
        var version = NewVersion();
        var host = await ConnectedAsync(server, version);
        var guest = await ConnectedAsync(server, version);
        var name = await host.CreateAsync(options);
        await guest.JoinAsync(name);
        // Ensures that the host knows the guest before the test goes on, and takes that callback
        // out of the log so that a later wait for PlayerEntered means someone else or a return.
        await host.ExpectAsync("PlayerEntered");
        return (host, guest, name);
    }

    /// <summary>Each test plays in a version of its own, so tests on one server never see each other's rooms.</summary>
    private static string NewVersion() => "test-" + Guid.NewGuid().ToString("N")[..8];
}

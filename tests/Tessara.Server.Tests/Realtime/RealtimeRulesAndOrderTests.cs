/*
 * Checks two separate pieces of the realtime service. The first test starts a real server with
 * StrictRules in its catalog, lets two probes share a room, and follows each write through the
 * rules to the client that should hear of it. The second needs no server: it feeds a RoomStream
 * message by message with times it chooses itself, so waiting and giving up happen without any
 * real delay. StrictRules is both the judge of writes and the record of joins and leaves that the
 * test reads at the end.
 */
using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;
using Tessara.Server.Realtime.Connections;
using Tessara.Server.Realtime.Rules;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests.Realtime;

/// <summary>The room-rules hook, and the putting back into order of a room's messages to one connection.</summary>
public sealed class RealtimeRulesAndOrderTests
{
    /// <summary>Refuses any write of the key "Forbidden" and every event but code 5; remembers who came and went.</summary>
    private sealed class StrictRules : IRoomRules
    {
        /// <summary>
        /// The callbacks add under a lock on this list and the test reads it under the same lock,
        /// because the server may call them on another thread.
        /// </summary>
        public List<string> Seen { get; } = [];

        /// <summary>
        /// Null lets the write through; a text refuses it. The answer covers the whole batch, so
        /// one "Forbidden" entry also stops the allowed entries beside it.
        /// </summary>
        public string? CheckRoomProperties(IRoomView room, int writer, IReadOnlyList<PropertyEntry> changes) =>
            changes.Any(c => c.Key == "Forbidden") ? "Forbidden is not written by players." : null;

        public string? CheckEvent(IRoomView room, int sender, byte code, byte[]? data, ReceiverGroup receivers) =>
            code == 5 ? null : "Only code 5.";

        public void OnJoined(IRoomView room, int actor, string accountId)
        {
            lock (Seen)
                Seen.Add($"joined {actor} {room.AccountOf(actor) == accountId}");
        }

        public void OnLeft(IRoomView room, int actor, bool inactive)
        {
            lock (Seen)
                Seen.Add($"left {actor} {inactive}");
        }
    }

    [Fact]
    public async Task Room_rules_see_every_write_first_and_a_refusal_reaches_only_its_writer()
    {
        // The catalog's factory hands out this one instance, which is how the test can read what
        // the room's rules recorded.
        var rules = new StrictRules();
        var catalog = new RoomRulesCatalog();
        catalog.Add("strict", () => rules);
        await using var server = await TestServer.StartAsync(Backend.Sqlite, await TestServer.NewOptionsAsync(Backend.Sqlite),
            new ManualClock(), ownsStorage: true, roomRules: catalog);
        await using var host = await RealtimeProbe.ForNewPlayerAsync(server);
        await using var guest = await RealtimeProbe.ForNewPlayerAsync(server);
        await host.ConnectAsync();
        await guest.ConnectAsync();

        // True says only that the request was sent; the failure comes back later as an event.
        Assert.True(host.Client.CreateRoom(null, new RoomOptions { Rules = "no such rules" }));
        Assert.Equal(ResultCode.InvalidRequestParameters, (int)(await host.ExpectAsync("CreateRoomFailed")).First!);
        var name = await host.CreateAsync(new RoomOptions { Rules = "strict", PlayerTtl = 60_000 });
        await guest.JoinAsync(name);

        // Four writes, of which two pass. The batch with "Forbidden" and event 7 are refused;
        // event 5 and "Allowed" = 3 reach the host.
        Assert.True(guest.Client.SetRoomProperties(("Allowed", 1), ("Forbidden", 2)));
        Assert.True(guest.Client.RaiseEvent(7, null, ReceiverGroup.Others));
        Assert.True(guest.Client.RaiseEvent(5, null, ReceiverGroup.MasterClient));
        Assert.True(guest.Client.SetRoomProperties(("Allowed", 3)));

        var refused = guest.ExpectAsync("Refused", h => (string)h.First! == HubNames.SetRoomProperties);
        Assert.Equal(ResultCode.RefusedByRules, (int)(await refused).Second!);
        Assert.Equal(ResultCode.RefusedByRules, (int)(await guest.ExpectAsync("Refused", h => (string)h.First! == HubNames.RaiseEvent)).Second!);
        Assert.Equal(5, ((EventData)(await host.ExpectAsync("Event")).First!).Code);
        var change = (List<KeyValuePair<string, object?>>)(await host.ExpectAsync("RoomProperties")).First!;
        // The value 3, in the only change the host heard, shows that "Allowed" = 1 was not applied
        // from the refused batch.
        Assert.Equal([KeyValuePair.Create("Allowed", (object?)3)], change);
        Assert.Single(host.All("RoomProperties"));
        Assert.Single(host.All("Event"));
        Assert.Empty(host.All("Refused"));

        // The room keeps a lost player's place for 60,000 ms, so this departure is recorded as
        // inactive: "left 2 True".
        await guest.DisposeAsync();
        await host.ExpectAsync("PlayerLeft");
        lock (rules.Seen)
            Assert.Equal(["joined 1 True", "joined 2 True", "left 2 True"], rules.Seen);
    }

    [Fact]
    public void A_message_that_overtook_another_waits_for_it_and_a_lasting_gap_lets_the_rest_through()
    {
        var stream = new RoomStream();
        var start = DateTime.UtcNow;
        var patience = TimeSpan.FromSeconds(2);
        byte[] M(int n) => [(byte)n];
        IEnumerable<int> Out(IEnumerable<RoomStream.Ready> ready) => ready.Select(r => (int)r.Message[0]);

        // The first number names the message that must go out before this one, the second is the
        // message's own. With -1 nothing has to come first, so 10 goes out at once.
        Assert.Equal([10], Out(stream.Accept(-1, 10, M(10), start, patience)));
        // 13 follows 11, which has not come, so it is held. A jump in the numbers is no gap in
        // itself: 13 needs 11, not 12.
        Assert.Empty(Out(stream.Accept(11, 13, M(13), start, patience)));
        Assert.Empty(Out(stream.Accept(13, 14, M(14), start, patience)));
        Assert.Equal([11, 13, 14], Out(stream.Accept(10, 11, M(11), start, patience)));

        // Message 15 never comes: after the patience, 16 goes out anyway (the client sees the gap and asks again).
        Assert.Empty(Out(stream.Accept(15, 16, M(16), start, patience)));
        // One second is within the patience of two, so 16 stays; at three seconds it is released.
        Assert.Empty(Out(stream.FlushIfStale(start + TimeSpan.FromSeconds(1), patience)));
        Assert.Equal([16], Out(stream.FlushIfStale(start + TimeSpan.FromSeconds(3), patience)));
        // After the forced release 16 counts as the last one out, so 17 passes without waiting.
        Assert.Equal([17], Out(stream.Accept(16, 17, M(17), start, patience)));

        // A new join starts the stream afresh; whatever waited belongs to the old one.
        Assert.Empty(Out(stream.Accept(30, 31, M(31), start, patience)));
        // The -1 drops the held 31 as well; otherwise it could come out among the messages of the
        // new join.
        Assert.Equal([40], Out(stream.Accept(-1, 40, M(40), start, patience)));
        Assert.Equal([41], Out(stream.Accept(40, 41, M(41), start, patience)));
    }
}

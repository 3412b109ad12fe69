using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;
using Tessara.Server.Realtime.Connections;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests.Realtime;

/// <summary>
/// A connection's burst of calls past its budget: refused to it alone with the limit's code while its room keeps
/// what was let through, and closed when it goes on calling through the refusals.
/// </summary>
public sealed class CallLimitTests
{
    private const int Burst = 20;

    [Fact]
    public async Task Calls_past_the_burst_are_refused_to_the_caller_alone_with_the_limits_code()
    {
        await using var server = await StartLimitedAsync(refusalsBeforeDrop: 1_000);
        await using var host = await RealtimeProbe.ForNewPlayerAsync(server);
        await using var guest = await RealtimeProbe.ForNewPlayerAsync(server);
        var name = await SeatBothAsync(host, guest);

        const int writes = 2 * Burst;
        for (var i = 1; i <= writes; i++)
            Assert.True(host.Client.SetRoomProperties(("Counter", i)));
        await host.UntilAsync(_ => Counters(host).Count + host.All("Refused").Count == writes);

        // The room's creation took one call of the burst.
        var accepted = Counters(host);
        Assert.InRange(accepted.Count, Burst - 1, Burst);
        Assert.Equal(Enumerable.Range(1, accepted.Count), accepted);
        Assert.All(host.All("Refused"), r =>
            Assert.Equal((HubNames.SetRoomProperties, ResultCode.OperationLimitReached), ((string)r.First!, (int)r.Second!)));
        await guest.UntilAsync(_ => Counters(guest).Count == accepted.Count);
        Assert.Equal(accepted, Counters(guest));
        Assert.Empty(guest.All("Refused"));

        // Joins and the lobby draw on the same budget; a refused lobby join leaves the client where it was.
        Assert.True(host.Client.LeaveRoom(becomeInactive: true));
        await host.ExpectAsync("ConnectedToMaster", _ => host.Client.State == ClientState.ConnectedToMaster);
        Assert.True(host.Client.JoinRoom(name));
        Assert.Equal(ResultCode.OperationLimitReached, (int)(await host.ExpectAsync("JoinRoomFailed")).First!);
        Assert.True(host.Client.JoinLobby());
        await host.ExpectAsync("Refused", r => (string)r.First! == HubNames.JoinLobby);
        await host.UntilAsync(c => c.State == ClientState.ConnectedToMaster);
        Assert.True(guest.Client.SetRoomProperties(("Counter", -1)));
        await guest.UntilAsync(c => c.CurrentRoom?.CustomProperties.GetValueOrDefault("Counter") is -1);
    }

    [Fact]
    public async Task A_flood_of_keep_alives_is_answered_until_it_is_only_a_flood_and_then_closed()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, options =>
        {
            options.Realtime.Limits.WritesPerSecond = 0.05;
            options.Realtime.Limits.RefusalsBeforeDrop = 30;
        });
        await using var host = await RealtimeProbe.ForNewPlayerAsync(server);
        await host.ConnectAsync();
        var name = await host.CreateAsync(new RoomOptions { MaxPlayers = 2, PlayerTtl = 60_000, EmptyRoomTtl = 60_000 });
        await using var flooder = await RawClient.JoinAsync(server, name);
        var actor = (int)(await host.ExpectAsync("PlayerEntered")).First!;

        var answered = 0;
        try
        {
            for (; answered < 5_000 && flooder.IsConnected; answered++)
                await flooder.PingAsync();
        }
        catch (Exception e) when (e is InvalidOperationException or OperationCanceledException or IOException)
        {
            // The connection closed under the call.
        }

        // Its own allowance and refusals passed, not a budget of writes: the host's room is untouched.
        Assert.InRange(answered, 50, 4_999);
        await host.ExpectAsync("PlayerLeft", h => (int)h.First! == actor && (bool)h.Second!);
        Assert.True(host.Client.SetRoomProperties(("Counter", 1)));
        await host.UntilAsync(c => c.CurrentRoom?.CustomProperties.GetValueOrDefault("Counter") is 1);
    }

    [Fact]
    public async Task The_budget_allows_a_burst_refills_with_time_and_drops_a_caller_past_its_refusals()
    {
        using var budget = new CallBudget(new RealtimeLimitOptions { WritesPerSecond = 2, WriteBurst = 3, RefusalsBeforeDrop = 2 });
        Assert.Equal([CallVerdict.Allowed, CallVerdict.Allowed, CallVerdict.Allowed, CallVerdict.Refused], Take(budget, 4));
        // Two a second: after a pause at least one call comes back, never more than the burst, however long a busy
        // machine makes the pause; the next refusal is the second one and the one after it closes the connection.
        await Task.Delay(TimeSpan.FromMilliseconds(700));
        var afterPause = Take(budget, 5);
        var allowed = afterPause.TakeWhile(v => v == CallVerdict.Allowed).Count();
        Assert.InRange(allowed, 1, 3);
        Assert.Equal([CallVerdict.Refused, CallVerdict.Drop], afterPause.Skip(allowed).Take(2));

        // Keep-alives and leaves are never refused: past their own allowance of twenty they only count as refusals.
        // Ten a second come back while the calls are made, which a busy machine makes slowly: they are allowed too.
        using var quiet = new CallBudget(new RealtimeLimitOptions { RefusalsBeforeDrop = 2 });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var verdicts = new List<CallVerdict>();
        while (verdicts.Count < 1_000 && verdicts.LastOrDefault() != CallVerdict.Drop)
            verdicts.Add(quiet.TakeUnrefused());
        var refilled = (int)Math.Ceiling(clock.Elapsed.TotalSeconds * 10);
        Assert.Equal(CallVerdict.Drop, verdicts[^1]);
        Assert.All(verdicts[..^1], v => Assert.Equal(CallVerdict.Allowed, v));
        Assert.InRange(verdicts.Count - 1, 22, 22 + refilled);
        Assert.Equal(CallVerdict.Allowed, quiet.Take());
    }

    private static CallVerdict[] Take(CallBudget budget, int calls) => [.. Enumerable.Range(0, calls).Select(_ => budget.Take())];

    [Fact]
    public async Task A_connection_that_goes_on_calling_through_its_refusals_is_closed_and_its_seat_becomes_absent()
    {
        await using var server = await StartLimitedAsync(refusalsBeforeDrop: 30);
        await using var host = await RealtimeProbe.ForNewPlayerAsync(server);
        await using var guest = await RealtimeProbe.ForNewPlayerAsync(server);
        await SeatBothAsync(host, guest);

        // Writes, events and player properties alike, as fast as the client sends them.
        for (var i = 0; i < 200 && host.Client.State == ClientState.Joined; i++)
        {
            _ = (i % 3) switch
            {
                0 => host.Client.SetRoomProperties(("Counter", i)),
                1 => host.Client.RaiseEvent(9, i, ReceiverGroup.Others),
                _ => host.Client.SetLocalPlayerProperties(("Colour", i)),
            };
        }

        Assert.Equal(DisconnectCause.DisconnectByServerLogic, (DisconnectCause)(await host.ExpectAsync("Disconnected")).First!);
        await guest.ExpectAsync("PlayerLeft", h => (int)h.First! == 1 && (bool)h.Second!);
        await guest.ExpectAsync("MasterSwitched", h => (int)h.First! == 2);
        Assert.InRange(host.All("Refused").Count, 30, 200);

        // The guest's own budget is untouched: the room goes on for it.
        Assert.True(guest.Client.SetRoomProperties(("Counter", -1)));
        await guest.UntilAsync(c => c.CurrentRoom?.CustomProperties.GetValueOrDefault("Counter") is -1);
    }

    /// <summary>A server whose budget allows a burst and then one call more every twenty seconds: nothing refills while a test runs.</summary>
    private static Task<TestServer> StartLimitedAsync(int refusalsBeforeDrop) =>
        TestServer.StartAsync(Backend.Sqlite, options =>
        {
            options.Realtime.Limits.WritesPerSecond = 0.05;
            options.Realtime.Limits.WriteBurst = Burst;
            options.Realtime.Limits.RefusalsBeforeDrop = refusalsBeforeDrop;
        });

    /// <summary>Connects both and seats them in a room of the host's; its name.</summary>
    private static async Task<string> SeatBothAsync(RealtimeProbe host, RealtimeProbe guest)
    {
        await host.ConnectAsync();
        await guest.ConnectAsync();
        var name = await host.CreateAsync(new RoomOptions { MaxPlayers = 2, PlayerTtl = 60_000, EmptyRoomTtl = 60_000 });
        await guest.JoinAsync(name);
        return name;
    }

    private static List<int> Counters(RealtimeProbe probe) =>
    [
        .. probe.All("RoomProperties")
            .SelectMany(h => (List<KeyValuePair<string, object?>>)h.First!)
            .Where(k => k.Key == "Counter")
            .Select(k => (int)k.Value!),
    ];
}

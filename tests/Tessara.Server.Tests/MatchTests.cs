using System.Net;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class MatchTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_win_pays_and_counts_once(Backend backend)
    {
        var player = await (await fixture.For(backend)).LoginAsync();

        (await player.CallAsync("SaveRoom", new { room = "room-a" })).AssertOk();
        var open = await player.CallAsync("TimeSinceLastMoveInSeconds");
        var win = await player.CallAsync("WinMatchProcess", new { WinType = 4 }, generateServerEvent: true);
        var again = await player.CallAsync("WinMatchProcess", new { WinType = 4 });
        var closed = await player.CallAsync("TimeSinceLastMoveInSeconds");

        Assert.Equal(0.0, open.Result.GetProperty("time").GetDouble());
        Assert.Equal("room-a", open.Result.GetProperty("room").GetString());
        win.AssertOk();
        Assert.Equal(10, win.Result.GetProperty("reward").GetProperty("HonorPoints").GetInt32());
        Assert.Equal(3, win.Result.GetProperty("reward").GetProperty("GoldPoints").GetInt32());
        again.AssertError(HttpStatusCode.Conflict, "MatchNotOpen");
        Assert.Equal(-1.0, closed.Result.GetProperty("time").GetDouble());
        Assert.Equal("room-a", closed.Result.GetProperty("room").GetString());
        Assert.Equal((11, 4), await player.BalancesAsync());
        Assert.Equal(new Dictionary<string, int> { ["Win"] = 1, ["Loose"] = 0, ["AllMatches"] = 1 }, await player.StatisticsAsync());
        var events = await player.Server.QueryAsync(s => s.ScalarAsync<long>(
            "SELECT COUNT(*) FROM server_events WHERE account_id = @Id AND name = 'WinMatchProcess'", new { Id = player.AccountId }));
        Assert.Equal(1, events);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_loss_pays_by_its_reason(Backend backend)
    {
        var player = await (await fixture.For(backend)).LoginAsync();
        var cases = new (int WinType, int Honor, int Gold)[] { (1, 0, 0), (2, 2, 1), (3, 2, 1), (4, 2, 1), (5, 0, 0) };
        var expected = (Honor: 1, Gold: 1);

        foreach (var (winType, honor, gold) in cases)
        {
            (await player.CallAsync("SaveRoom", new { room = "loss-" + winType })).AssertOk();
            var loss = await player.CallAsync("LoseMatchProcess", new { WinType = winType });
            loss.AssertOk();
            var reward = loss.Result.GetProperty("reward");
            Assert.Equal((honor, gold), (reward.GetProperty("HonorPoints").GetInt32(), reward.GetProperty("GoldPoints").GetInt32()));
            expected = (expected.Honor + honor, expected.Gold + gold);
        }

        Assert.Equal(expected, await player.BalancesAsync());
        Assert.Equal(new Dictionary<string, int> { ["Win"] = 0, ["Loose"] = 5, ["AllMatches"] = 5 }, await player.StatisticsAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_settlements_of_one_match_succeed_once(Backend backend)
    {
        var player = await (await fixture.For(backend)).LoginAsync();
        (await player.CallAsync("SaveRoom", new { room = "contested" })).AssertOk();
        string[] functions = ["WinMatchProcess", "LoseMatchProcess", "SurrenderMatch", "WinMatchProcess"];

        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            player.CallAsync(functions[i % functions.Length], new { WinType = 2 })));

        var settled = Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
        Assert.All(replies.Where(r => r != settled), r => r.AssertError(HttpStatusCode.Conflict, "MatchNotOpen"));
        var statistics = await player.StatisticsAsync();
        Assert.Equal(1, statistics["AllMatches"]);
        Assert.Equal(1, statistics["Win"] + statistics["Loose"]);
        var (honor, gold) = await player.BalancesAsync();
        var reward = settled.Result.TryGetProperty("reward", out var r) ? (r.GetProperty("HonorPoints").GetInt32(), r.GetProperty("GoldPoints").GetInt32()) : (0, 0);
        Assert.Equal((1 + reward.Item1, 1 + reward.Item2), (honor, gold));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Results_without_an_open_match_are_refused(Backend backend)
    {
        var player = await (await fixture.For(backend)).LoginAsync();

        var time = await player.CallAsync("TimeSinceLastMoveInSeconds");
        (await player.CallAsync("WinMatchProcess", new { WinType = 4 })).AssertError(HttpStatusCode.Conflict, "MatchNotOpen");
        (await player.CallAsync("LoseMatchProcess", new { WinType = 2 })).AssertError(HttpStatusCode.Conflict, "MatchNotOpen");
        (await player.CallAsync("SurrenderMatch")).AssertError(HttpStatusCode.Conflict, "MatchNotOpen");
        var escape = await player.CallAsync("EscapePunishment", generateServerEvent: true);

        Assert.Equal(-1.0, time.Result.GetProperty("time").GetDouble());
        Assert.Equal("", time.Result.GetProperty("room").GetString());
        Assert.Equal(0, escape.Result.GetProperty("HonorPunishment").GetInt32());
        Assert.Equal((1, 1), await player.BalancesAsync());
        Assert.Equal(0, (await player.StatisticsAsync())["AllMatches"]);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Escape_penalty_applies_once_after_more_than_the_escape_time(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();
        await player.WinMatchAsync(); // Honor 11
        (await player.CallAsync("SaveRoom", new { room = "dropped" })).AssertOk();

        server.Clock.Advance(TimeSpan.FromSeconds(200));
        var waiting = await player.CallAsync("TimeSinceLastMoveInSeconds");
        (await player.CallAsync("ClearLastLeave")).AssertOk(); // back in the match: the wait starts again
        server.Clock.Advance(TimeSpan.FromSeconds(240));
        var atLimit = await player.CallAsync("EscapePunishment");
        var elapsed = await player.CallAsync("TimeSinceLastMoveInSeconds");
        server.Clock.Advance(TimeSpan.FromSeconds(0.5));
        var applied = await player.CallAsync("EscapePunishment");
        var twice = await player.CallAsync("EscapePunishment");

        Assert.Equal(200.0, waiting.Result.GetProperty("time").GetDouble());
        Assert.Equal(0, atLimit.Result.GetProperty("HonorPunishment").GetInt32());
        Assert.Equal(240.0, elapsed.Result.GetProperty("time").GetDouble());
        Assert.Equal(10, applied.Result.GetProperty("HonorPunishment").GetInt32());
        Assert.Equal(0, twice.Result.GetProperty("HonorPunishment").GetInt32());
        Assert.Equal(1, (await player.BalancesAsync()).Honor);
        Assert.Equal(new Dictionary<string, int> { ["Win"] = 1, ["Loose"] = 1, ["AllMatches"] = 2 }, await player.StatisticsAsync());
        (await player.CallAsync("LoseMatchProcess", new { WinType = 1 })).AssertError(HttpStatusCode.Conflict, "MatchNotOpen");

        // A second escape costs the last Honor and stops at 0.
        (await player.CallAsync("SaveRoom", new { room = "dropped-again" })).AssertOk();
        server.Clock.Advance(TimeSpan.FromSeconds(241));
        Assert.Equal(10, (await player.CallAsync("EscapePunishment")).Result.GetProperty("HonorPunishment").GetInt32());
        Assert.Equal(0, (await player.BalancesAsync()).Honor);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Saving_a_settled_room_again_does_not_reopen_it(Backend backend)
    {
        var player = await (await fixture.For(backend)).LoginAsync();

        (await player.CallAsync("SaveRoom", new { room = "once" })).AssertOk();
        (await player.CallAsync("WinMatchProcess", new { WinType = 3 })).AssertOk();
        (await player.CallAsync("SaveRoom", new { room = "once" })).AssertOk();
        var replay = await player.CallAsync("WinMatchProcess", new { WinType = 3 });
        (await player.CallAsync("SaveRoom", new { room = "next" })).AssertOk();
        var next = await player.CallAsync("WinMatchProcess", new { WinType = 3 });

        replay.AssertError(HttpStatusCode.Conflict, "MatchNotOpen");
        next.AssertOk();
        Assert.Equal(2, (await player.StatisticsAsync())["Win"]);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Match_arguments_are_checked(Backend backend)
    {
        var player = await (await fixture.For(backend)).LoginAsync();
        (await player.CallAsync("SaveRoom", new { room = "checked" })).AssertOk();
        var cases = new (string Function, object? Args)[]
        {
            ("SaveRoom", new { }),
            ("SaveRoom", new { room = "" }),
            ("SaveRoom", new { room = new string('r', 129) }),
            ("SaveRoom", new { room = 12 }),
            ("WinMatchProcess", new { }),
            ("WinMatchProcess", new { WinType = 0 }),
            ("LoseMatchProcess", new { WinType = 6 }),
            ("LoseMatchProcess", new { WinType = "two" }),
            ("WinMatchProcess", 5),
        };
        foreach (var (function, args) in cases)
        {
            var reply = await player.CallAsync(function, args);
            Assert.True(reply.Status == HttpStatusCode.BadRequest && reply.Error == "InvalidArguments", $"{function} {args}: {reply.Json}");
        }

        var asText = await player.CallAsync("LoseMatchProcess", new { WinType = "2" });
        asText.AssertOk();
        Assert.Equal(2, asText.Result.GetProperty("reward").GetProperty("HonorPoints").GetInt32());
    }
}

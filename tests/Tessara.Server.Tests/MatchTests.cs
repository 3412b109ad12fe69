/*
 * Checks how players report the result of a match the server has already settled, and what happens
 * when there is no match to report. AnnTimesOutAsync prepares a settled match in which Bob won and
 * Ann lost; each test then reports as one of them through the match functions. Outcomes are read
 * from the replies and, where they matter, from the stored statistics and balances.
 */
using System.Net;
using Tessara.Server.Tests.Realtime;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class MatchTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>Ann lets her first turn run out on the service's clock: the referee settles the match for Bob.</summary>
    private static async Task<RefereedTable> AnnTimesOutAsync(TestServer server)
    {
        var table = await RefereedTable.StartAsync(server);
        // Moves the server's clock five seconds past the turn limit, so the timeout happens
        // without real waiting.
        server.Clock.Advance(TimeSpan.FromSeconds(RefereedTable.TurnSeconds + 5));
        return table;
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_reports_of_one_settled_match_pay_once(Backend backend)
    {
        var server = await fixture.For(backend);
        await using var table = await AnnTimesOutAsync(server);
        var player = table.BobAccount;
        // Sixteen parallel calls cycle through this list, giving eight win reports, four loss
        // reports and four surrenders. Whichever arrives first is paid as Bob's win, because the
        // settled result decides and not the function called.
        string[] functions = ["WinMatchProcess", "LoseMatchProcess", "SurrenderMatch", "WinMatchProcess"];

        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            player.CallAsync(functions[i % functions.Length], new { WinType = 2 })));

        var settled = Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
        Assert.All(replies.Where(r => r != settled), r => r.AssertError(HttpStatusCode.Conflict, "MatchNotOpen"));
        Assert.Equal(10, settled.Result.GetProperty("reward").GetProperty("HonorPoints").GetInt32());
        var statistics = await player.StatisticsAsync();
        Assert.Equal((1, 1), (statistics["AllMatches"], statistics["Win"]));
        // A new account starts at (1, 1), as the next test shows, so this is one win's pay of 10
        // and 3. A second payment would show here even if its reply had been a refusal.
        Assert.Equal((11, 4), await player.BalancesAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Results_without_an_open_match_are_refused(Backend backend)
    {
        var player = await (await fixture.For(backend)).LoginAsync();

        var time = await player.CallAsync("TimeSinceLastMoveInSeconds");
        (await player.CallAsync("WinMatchProcess", new { WinType = 4 })).AssertError(HttpStatusCode.Conflict, "MatchNotOpen");
        (await player.CallAsync("LoseMatchProcess", new { WinType = 2 })).AssertError(HttpStatusCode.Conflict, "MatchNotOpen");
        (await player.CallAsync("SurrenderMatch")).AssertError(HttpStatusCode.Conflict, "MatchNotOpen");
        // Unlike the three reports above, this call succeeds without a match and answers with a
        // punishment of 0.
        var escape = await player.CallAsync("EscapePunishment", generateServerEvent: true);

        // With no open match, -1 and an empty room name stand for "nothing to measure" in place of
        // an error.
        Assert.Equal(-1.0, time.Result.GetProperty("time").GetDouble());
        Assert.Equal("", time.Result.GetProperty("room").GetString());
        Assert.Equal(0, escape.Result.GetProperty("HonorPunishment").GetInt32());
        Assert.Equal((1, 1), await player.BalancesAsync());
        Assert.Equal(0, (await player.StatisticsAsync())["AllMatches"]);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Match_arguments_are_checked(Backend backend)
    {
        await using var table = await AnnTimesOutAsync(await fixture.For(backend));
        var player = table.AnnAccount;
        // Covers missing, empty, overlong and wrongly typed values, WinType on both sides of its
        // range, and arguments that are not an object.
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

        // Works only because the refused calls above did not use up Ann's settled match. A number
        // sent as text is accepted, and 2 is the loser's honor reward.
        var asText = await player.CallAsync("LoseMatchProcess", new { WinType = "2" });
        asText.AssertOk();
        Assert.Equal(2, asText.Result.GetProperty("reward").GetProperty("HonorPoints").GetInt32());
    }
}

/*
 * Checks the limits that keep tables and traffic bounded: pruning of old events, rate limits per
 * address and per account, the log-in limit behind a proxy, and what is logged when a token is
 * refused. Each test starts its own server with small limits, because permits used up or rows
 * counted in one test would upset another. The server's manual clock ages the data, while waiting
 * for the background job uses real time.
 */
using System.Net;
using System.Net.Http.Json;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class GrowthLimitTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task The_background_job_prunes_events_past_their_age_and_count(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend, options =>
        {
            options.Retention.ErrorEventMaxAge = TimeSpan.FromDays(1);
            // Smaller than the four fresh reports below, so the count rule has one to remove after
            // the age rule has taken the old ones.
            options.Retention.ErrorEventMaxCount = 3;
            options.Retention.ServerEventMaxAge = TimeSpan.FromDays(2);
            options.Retention.ServerEventMaxCount = 100;
            // Short, so that the job comes round soon while the test polls.
            options.Retention.PruneInterval = TimeSpan.FromMilliseconds(100);
            // Raised because events over the limit are dropped without an error, which would spoil
            // the count of six at the end.
            options.RateLimits.ServerEventPermits = 1_000;
        });
        var customId = TestServer.NewCustomId();
        var player = await server.LoginAsync(customId);
        // Uses the variable player, not its value at this point, so reports after the second
        // log-in go out with the new session.
        async Task Report(string message) =>
            (await player.CallAsync("SendErrorEvent", new { ErrorCode = 1, ErrorMessage = message }, generateServerEvent: true)).AssertOk();

        await Report("old");
        await Report("old");
        // Lies between the two age limits: the old reports are past one day for error events but
        // within two days for server events.
        server.Clock.Advance(TimeSpan.FromDays(1.5));
        // The first session has expired after a day and a half. The same custom id leads back to
        // the same account.
        player = await server.LoginAsync(customId);
        foreach (var message in new[] { "first", "second", "third", "fourth" })
            await Report(message);

        // Error events: both old ones are past a day, then only the newest three are kept. Server events: none is
        // past two days and the count is within bounds, so all six stay.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        string[] errors;
        do
        {
            // Polls in real time for up to 20 seconds, since the job runs on its own. If the
            // deadline passes, the loop ends anyway and the assertion below shows which rows were
            // there.
            await Task.Delay(50);
            errors = [.. await server.QueryAsync(s => s.QueryAsync<string>("SELECT message FROM error_events ORDER BY id"))];
        }
        while (errors.Length != 3 && DateTime.UtcNow < deadline);
        Assert.Equal(["second", "third", "fourth"], errors);
        Assert.Equal(6, await server.QueryAsync(s => s.ScalarAsync<long>("SELECT COUNT(*) FROM server_events")));
    }

    [Fact]
    public async Task Error_reports_are_limited_per_address_and_server_events_per_account()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, options =>
        {
            // Three per address but two reports per player: counted by account, all six reports
            // below would pass, so the test can tell the two rules apart.
            options.RateLimits.ErrorEventPermitsPerAddress = 3;
            options.RateLimits.ServerEventPermits = 2;
        });
        var players = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => server.LoginAsync()));
        var report = new { ErrorCode = 2, ErrorMessage = "join failed" };

        var replies = new List<Reply>();
        foreach (var player in players)
        {
            replies.Add(await player.CallAsync("SendErrorEvent", report));
            replies.Add(await player.CallAsync("SendErrorEvent", report));
        }
        Assert.Equal(3, replies.Count(r => r.Status == HttpStatusCode.OK));
        // The reports went out one after another, so the refused ones are exactly the last three.
        Assert.All(replies.Skip(3), r => r.AssertError(HttpStatusCode.TooManyRequests, "TooManyRequests"));

        var eventful = players[0];
        // All four calls succeed although the account may record only two events: past the limit
        // the event is skipped and the call itself is not refused.
        for (var i = 0; i < 4; i++)
            (await eventful.CallAsync("TimeSinceLastMoveInSeconds", generateServerEvent: true)).AssertOk();
        var recorded = await server.QueryAsync(s => s.ScalarAsync<long>(
            "SELECT COUNT(*) FROM server_events WHERE account_id = @Id", new { Id = eventful.AccountId }));
        Assert.Equal(2, recorded);
        (await players[1].CallAsync("TimeSinceLastMoveInSeconds", generateServerEvent: true)).AssertOk();
        // Two from the first player and one from the second, who has an allowance of their own.
        Assert.Equal(3, await server.QueryAsync(s => s.ScalarAsync<long>("SELECT COUNT(*) FROM server_events")));
    }

    [Fact]
    public async Task Behind_a_known_proxy_the_log_in_limit_counts_the_forwarded_address()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, options =>
        {
            options.RateLimits.LoginPermits = 2;
            // Makes the server heed X-Forwarded-For on connections from this address.
            options.KnownProxies = ["127.0.0.1"];
        });
        // Each call logs in with a new custom id, so the forwarded address is all that links the
        // requests to one limit.
        async Task<HttpStatusCode> LoginFrom(string address)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/login")
            {
                Content = JsonContent.Create(new { titleId = TestServer.TitleId, customId = TestServer.NewCustomId() }, options: Reply.ExactNames),
            };
            request.Headers.Add("X-Forwarded-For", address);
            using var response = await server.Anonymous.SendAsync(request);
            return response.StatusCode;
        }

        var first = new[] { await LoginFrom("203.0.113.7"), await LoginFrom("203.0.113.7"), await LoginFrom("203.0.113.7") };
        // The proxy appends the address it saw last; what the client wrote before it is not believed.
        var second = await LoginFrom("203.0.113.7, 198.51.100.9");

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], first);
        // The request with two addresses already used one of this address's two permits, so one
        // more succeeds and the next is refused. Had it been counted under the first address,
        // which was used up, it would have been refused itself.
        var third = new[] { await LoginFrom("198.51.100.9"), await LoginFrom("198.51.100.9") };

        Assert.Equal(HttpStatusCode.OK, second);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.TooManyRequests], third);
    }

    [Fact]
    public async Task Refusals_are_logged_without_the_token()
    {
        var logs = new CapturingLoggerProvider();
        var options = await TestServer.NewOptionsAsync(Backend.Sqlite);
        await using var server = await TestServer.StartAsync(Backend.Sqlite, options, new ManualClock(), ownsStorage: true, logs);
        var player = await server.LoginAsync();
        // Only the end of the signature changes, so the token still looks like a real one and
        // shares its beginning with the player's.
        var tampered = player.SessionToken[..^4] + "AAAA";

        (await Reply.ReadAsync(await server.NewClient(tampered).GetAsync("/api/v1/inventory"))).AssertError(HttpStatusCode.Unauthorized, "NotAuthenticated");

        // The refusal must be logged exactly once, at Information level, with the method and path.
        var refusal = Assert.Single(logs.Lines, line => line.StartsWith("Information", StringComparison.Ordinal) && line.Contains("Refused GET /api/v1/inventory", StringComparison.Ordinal));
        // Searching for the first 40 characters also catches a token that was logged cut short.
        Assert.DoesNotContain(logs.Lines, line => line.Contains(tampered[..40], StringComparison.Ordinal) || line.Contains(player.SessionToken[..40], StringComparison.Ordinal));
        // A JSON Web Token begins with "eyJ", the base64url form of the opening brace and quote of
        // its header, so even a short piece from its start would show.
        Assert.DoesNotContain("eyJ", refusal, StringComparison.Ordinal);
    }
}

/*
 * Checks that log-ins and error events beyond their limits are answered with 429. Two fixtures
 * lower one limit each, so a few calls reach it and the other limits stay out of the way. Each
 * test sends more calls than allowed, expects the first ones to pass and the rest to be refused,
 * and then checks what the limit must leave alone.
 */
using System.Net;
using System.Net.Http.Json;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class StrictLoginFixture : ServerFixture
{
    /// <summary>
    /// Tests using this fixture have three log-ins to spend, so they must not log players in on the
    /// side.
    /// </summary>
    protected override void Configure(ServerOptions options) => options.RateLimits.LoginPermits = 3;
}

public sealed class StrictErrorEventFixture : ServerFixture
{
    protected override void Configure(ServerOptions options) => options.RateLimits.ErrorEventPermits = 2;
}

public sealed class LoginRateLimitTests(StrictLoginFixture fixture) : IClassFixture<StrictLoginFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Log_ins_past_the_limit_get_429(Backend backend)
    {
        var server = await fixture.For(backend);
        // The same custom id is sent each time, so the replies differ because of the limit and not
        // because of the account.
        var body = new { titleId = TestServer.TitleId, customId = TestServer.NewCustomId() };

        var replies = new List<Reply>();
        for (var i = 0; i < 5; i++)
            replies.Add(await Reply.ReadAsync(await server.Anonymous.PostAsJsonAsync("/api/v1/login", body, Reply.ExactNames)));

        Assert.All(replies.Take(3), r => r.AssertOk());
        Assert.All(replies.Skip(3), r => r.AssertError(HttpStatusCode.TooManyRequests, "TooManyRequests"));
        // Without a configured proxy a forwarded address is the client's own claim, and is not believed.
        using var spoofed = new HttpRequestMessage(HttpMethod.Post, "/api/v1/login") { Content = JsonContent.Create(body, options: Reply.ExactNames) };
        // If the server counted by this header, the request would look like a new client and
        // succeed; the 429 shows that it still counts against the same caller.
        spoofed.Headers.Add("X-Forwarded-For", "203.0.113.99");
        (await Reply.ReadAsync(await server.Anonymous.SendAsync(spoofed))).AssertError(HttpStatusCode.TooManyRequests, "TooManyRequests");
        (await server.Anonymous.GetAsync("/alive")).EnsureSuccessStatusCode();
    }
}

public sealed class ErrorEventRateLimitTests(StrictErrorEventFixture fixture) : IClassFixture<StrictErrorEventFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Error_events_past_the_limit_get_429_per_account(Backend backend)
    {
        var server = await fixture.For(backend);
        // Two accounts on one server and one client machine: the quiet one still gets through
        // below, so the count is kept per account and not per address.
        var noisy = await server.LoginAsync();
        var quiet = await server.LoginAsync();
        var report = new { ErrorCode = -11, ErrorMessage = "lose call failed" };

        var replies = new List<Reply>();
        for (var i = 0; i < 4; i++)
            replies.Add(await noisy.CallAsync("SendErrorEvent", report, true));

        Assert.All(replies.Take(2), r => r.AssertOk());
        Assert.All(replies.Skip(2), r => r.AssertError(HttpStatusCode.TooManyRequests, "TooManyRequests"));
        (await quiet.CallAsync("SendErrorEvent", report, true)).AssertOk();
        (await noisy.CallAsync("TimeSinceLastMoveInSeconds")).AssertOk();
        // Of the four reports only the two accepted ones may leave a row, so the refusal has to
        // come before the event is stored.
        var stored = await server.QueryAsync(s => s.ScalarAsync<long>(
            "SELECT COUNT(*) FROM error_events WHERE account_id = @Id", new { Id = noisy.AccountId }));
        Assert.Equal(2, stored);
    }
}

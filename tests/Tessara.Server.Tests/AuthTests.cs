/*
 * Exercises the login and real-time token endpoints over HTTP, on SQLite and on PostgreSQL, and
 * checks which bearer tokens the API accepts. The tests take their servers from one fixture shared
 * by the class, so they make fresh custom ids and do not rely on an empty database. The private
 * LoginAsync returns the raw reply, for tests that look at refusals or at newlyCreated; the
 * server's own LoginAsync gives a logged-in player. One test moves the server's clock on by more
 * than a day, so a test should log in for itself and not reuse an earlier session.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Tessara.Server.Security;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class AuthTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The bytes 1 to 48, a fixed key that signs the "other key" token below. It only has to differ
    /// from the key the server signs with.
    /// </summary>
    private static readonly byte[] TestKey = Enumerable.Range(1, 48).Select(i => (byte)i).ToArray();

    [Theory, OnSqlite, OnPostgres]
    public async Task Login_creates_the_account_on_first_use_and_finds_it_again(Backend backend)
    {
        var server = await fixture.For(backend);
        var customId = TestServer.NewCustomId("device");

        // Order matters: only the first of the two log-ins with the same id may report
        // newlyCreated, and the third uses another id to show that accounts are not shared.
        var first = await LoginAsync(server, TestServer.TitleId, customId);
        var second = await LoginAsync(server, TestServer.TitleId, customId);
        var other = await LoginAsync(server, TestServer.TitleId, TestServer.NewCustomId("device"));

        first.AssertOk();
        var accountId = first.Json.GetProperty("accountId").GetString()!;
        // Account ids are exactly 16 upper-case hexadecimal digits.
        Assert.Matches(new Regex("^[0-9A-F]{16}$"), accountId);
        Assert.True(first.Json.GetProperty("newlyCreated").GetBoolean());
        Assert.False(string.IsNullOrEmpty(first.Json.GetProperty("sessionToken").GetString()));
        Assert.Equal(accountId, second.Json.GetProperty("accountId").GetString());
        Assert.False(second.Json.GetProperty("newlyCreated").GetBoolean());
        Assert.NotEqual(accountId, other.Json.GetProperty("accountId").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_first_log_ins_with_one_id_make_one_account(Backend backend)
    {
        var server = await fixture.For(backend);
        var customId = TestServer.NewCustomId("race");

        // WhenAll starts all sixteen requests before any is awaited, so several can find no
        // account for the id and try to create it.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => LoginAsync(server, TestServer.TitleId, customId)));

        Assert.All(replies, r => r.AssertOk());
        Assert.Single(replies.Select(r => r.Json.GetProperty("accountId").GetString()).Distinct());
        // Exactly one reply may claim the creation. The other fifteen must succeed with the same
        // account, so losing the race may not surface as an error.
        Assert.Single(replies, r => r.Json.GetProperty("newlyCreated").GetBoolean());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Log_in_refuses_other_titles_and_bad_ids(Backend backend)
    {
        var server = await fixture.For(backend);
        // A missing title counts as a wrong title, while faults in the custom id or the body's
        // shape give InvalidRequest. The limit is pinned from both sides: 101 characters are
        // refused here, and the log-in after the loop accepts 100.
        var cases = new (string Name, object Body, string Error)[]
        {
            ("wrong title", new { titleId = "OTHER", customId = "a" }, "InvalidTitleId"),
            ("title in other case", new { titleId = "tessara", customId = "a" }, "InvalidTitleId"),
            ("no title", new { customId = "a" }, "InvalidTitleId"),
            ("no custom id", new { titleId = TestServer.TitleId }, "InvalidRequest"),
            ("blank custom id", new { titleId = TestServer.TitleId, customId = "   " }, "InvalidRequest"),
            ("custom id too long", new { titleId = TestServer.TitleId, customId = new string('x', 101) }, "InvalidRequest"),
            ("control character", new { titleId = TestServer.TitleId, customId = "a\nb" }, "InvalidRequest"),
            ("not an object", new[] { 1, 2 }, "InvalidRequest"),
        };
        foreach (var (name, body, error) in cases)
        {
            var reply = await Reply.ReadAsync(await server.Anonymous.PostAsJsonAsync("/api/v1/login", body, Reply.ExactNames));
            // A plain Assert.True with a message, so that a failure names the case that broke.
            Assert.True(reply.Status == HttpStatusCode.BadRequest && reply.Error == error, $"{name}: {(int)reply.Status} {reply.Json}");
        }
        (await LoginAsync(server, TestServer.TitleId, new string('x', 100))).AssertOk();
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Calls_without_a_valid_session_token_get_401(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();
        // A token the server really signed, but for another audience. It serves below to show that
        // a good signature alone does not open the API.
        var realtime = await player.PostAsync("/api/v1/realtime-token", new { applicationId = "tessara-realtime" });
        realtime.AssertOk();
        var payload = Jwt.Payload(player.SessionToken);
        // Claims like those of a session but for another subject. The times are copied from the
        // player's real token, so expiry cannot be what gets this one refused.
        var otherAccount = new
        {
            aud = "tessara-api",
            iss = "tessara",
            sub = "0000000000000000",
            exp = payload.GetProperty("exp").GetInt64(),
            nbf = payload.GetProperty("nbf").GetInt64(),
        };
        // Read from the server's clock, which tests can move, so that now + 600 lies in the future
        // as the server sees it.
        var now = server.Clock.GetUtcNow().ToUnixTimeSeconds();

        // The tampered signature always differs from the real one: an ending "Ax" becomes "BB",
        // and any other, such as "Qx", becomes "AA". Two characters are replaced because the last
        // one of a base64url text can carry unused bits, and changing it alone might decode to the
        // same bytes. The unsigned token keeps the real payload under a header with alg "none" and
        // has an empty signature.
        var tokens = new (string Name, string? Token)[]
        {
            ("missing", null),
            ("not a token", "hello"),
            ("tampered signature", player.SessionToken[..^2] + (player.SessionToken[^2] == 'A' ? "BB" : "AA")),
            ("tampered subject", Jwt.WithPayload(player.SessionToken, otherAccount)),
            ("real-time audience", realtime.Json.GetProperty("token").GetString()),
            ("other key", Jwt.Sign(new { aud = "tessara-api", iss = "tessara", sub = player.AccountId, exp = now + 600 }, TestKey)),
            ("unsigned", Jwt.Base64UrlEncode("{\"alg\":\"none\"}"u8.ToArray()) + "." + player.SessionToken.Split('.')[1] + "."),
        };
        foreach (var (name, token) in tokens)
        {
            var reply = await Reply.ReadAsync(await server.NewClient(token).GetAsync("/api/v1/statistics"));
            Assert.True(reply.Status == HttpStatusCode.Unauthorized && reply.Error == "NotAuthenticated", $"{name}: {(int)reply.Status} {reply.Json}");
        }

        (await player.GetAsync("/api/v1/statistics")).AssertOk();
        // One second past 24 hours. The same token was accepted just before, so its age is the
        // only thing that changed.
        server.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        (await player.GetAsync("/api/v1/statistics")).AssertError(HttpStatusCode.Unauthorized, "NotAuthenticated");
        // A new log-in works at the advanced time, which shows that the refusal came from the old
        // token and not from the moved clock.
        var fresh = await server.LoginAsync();
        (await fresh.GetAsync("/api/v1/statistics")).AssertOk();
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Real_time_token_is_signed_for_the_application_and_the_account(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();

        var reply = await player.PostAsync("/api/v1/realtime-token", new { applicationId = "tessara-realtime" });
        var refused = await player.PostAsync("/api/v1/realtime-token", new { applicationId = "other-app" });

        reply.AssertOk();
        var token = reply.Json.GetProperty("token").GetString()!;
        var payload = Jwt.Payload(token);
        Assert.Equal("tessara-realtime", payload.GetProperty("aud").GetString());
        Assert.Equal(player.AccountId, payload.GetProperty("sub").GetString());
        // Compares two claims of the same token, so the one-hour lifetime is checked without
        // depending on any clock.
        Assert.Equal(3600, payload.GetProperty("exp").GetInt64() - payload.GetProperty("iat").GetInt64());
        // Takes the running server's own TokenService, which holds the key that signed the token.
        // The real-time check must return the account id for this token and null, not an
        // exception, for a session token: the reverse of the "real-time audience" case above.
        var tokens = server.Server.Services.GetService(typeof(TokenService)) as TokenService;
        Assert.Equal(player.AccountId, await tokens!.ValidateRealtimeTokenAsync(token));
        Assert.Null(await tokens.ValidateRealtimeTokenAsync(player.SessionToken));
        refused.AssertError(HttpStatusCode.BadRequest, "InvalidApplicationId");
    }

    /// <summary>
    /// Posts a log-in without credentials and returns the reply unchecked, so that callers can
    /// assert on success or refusal.
    /// </summary>
    private static async Task<Reply> LoginAsync(TestServer server, string titleId, string customId) =>
        await Reply.ReadAsync(await server.Anonymous.PostAsJsonAsync("/api/v1/login", new { titleId, customId }, Reply.ExactNames));
}

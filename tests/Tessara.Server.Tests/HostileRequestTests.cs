/*
 * Sends the server requests with foreign host names, malformed bodies and bad query values, checks
 * how they are refused, and checks what the health endpoint reports when the database is
 * unreadable. Host filtering is covered twice: over HTTP against a running server, and by passing
 * listen addresses straight to LoopbackHostFilter. The HTTP tests take their server from the class
 * fixture, except the health test, which breaks its database and so starts one of its own.
 */
using System.Net;
using System.Text;
using Tessara.Server.Hosting;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class HostileRequestTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_loopback_server_answers_only_requests_addressed_to_a_loopback_name()
    {
        var server = await fixture.For(Backend.Sqlite);
        var port = server.Server.Url.Port;
        // Any 127.x.x.x address counts as loopback, as does localhost in any letter case. The
        // refused names include two that merely begin with a loopback name, so a filter that
        // compared prefixes would fail here.
        var cases = new (string Host, bool Served)[]
        {
            ($"127.0.0.1:{port}", true),
            ($"localhost:{port}", true),
            ($"LOCALHOST:{port}", true),
            ($"[::1]:{port}", true),
            ($"127.5.6.7:{port}", true),
            ($"rebound.example:{port}", false),
            ($"127.0.0.1.nip.example:{port}", false),
            ($"localhost.example:{port}", false),
            ($"192.168.1.20:{port}", false),
        };
        foreach (var (host, served) in cases)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/alive");
            // Overrides just the header: the request still travels to the server's own loopback
            // address, as it would when a foreign DNS name resolves to this machine.
            request.Headers.Host = host;
            var response = await server.Anonymous.SendAsync(request);
            if (served)
                Assert.True(response.StatusCode == HttpStatusCode.OK, $"{host}: {(int)response.StatusCode}");
            else
                (await Reply.ReadAsync(response)).AssertError(HttpStatusCode.BadRequest, "InvalidRequest");
        }
    }

    [Fact]
    public void Only_a_server_listening_on_loopback_alone_checks_host_names()
    {
        // One address that is not loopback is enough to turn the check off, as in the third row:
        // such a server can be reached under names the filter cannot know. Wildcards and named
        // hosts count as not loopback.
        var cases = new (string[] Urls, bool LoopbackOnly)[]
        {
            (["http://127.0.0.1:5151"], true),
            (["http://localhost:5151", "http://[::1]:5151"], true),
            (["http://127.0.0.1:5151", "http://0.0.0.0:5151"], false),
            (["http://*:5151"], false),
            (["http://+:5151"], false),
            (["http://192.168.1.20:5151"], false),
            (["http://game.example:5151"], false),
        };
        foreach (var (urls, loopbackOnly) in cases)
            Assert.True(LoopbackHostFilter.ListensOnLoopbackOnly(urls) == loopbackOnly, string.Join(";", urls));
    }

    [Theory, OnSqlite]
    public async Task Every_bad_request_carries_the_error_body(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();
        // The rows cover different places where a request can fail: JSON that does not parse,
        // valid JSON of the wrong shape or type, query numbers that are not numbers, overflow an
        // int or are negative, and plain HTTP calls to the realtime endpoint.
        var cases = new (HttpMethod Method, string Path, string? Body)[]
        {
            (HttpMethod.Post, "/api/v1/login", "{ not json"),
            (HttpMethod.Post, "/api/v1/login", "[1, 2]"),
            (HttpMethod.Post, "/api/v1/login", "{\"titleId\": 5, \"customId\": {}}"),
            (HttpMethod.Put, "/api/v1/display-name", "\"just a string\""),
            (HttpMethod.Post, "/api/v1/functions/SaveRoom", "{\"args\": {\"room\": 12}}"),
            (HttpMethod.Post, "/api/v1/functions/SendErrorEvent", "{\"args\": \"x\"}"),
            (HttpMethod.Get, "/api/v1/leaderboards/Win?start=abc", null),
            (HttpMethod.Get, "/api/v1/leaderboards/Win?max=99999999999", null),
            (HttpMethod.Get, "/api/v1/leaderboards/Win?start=-1", null),
            (HttpMethod.Get, "/realtime", null),
            (HttpMethod.Post, "/realtime", "{}"),
        };
        foreach (var (method, path, body) in cases)
        {
            using var request = new HttpRequestMessage(method, path);
            if (body is not null)
                request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            var response = await player.Http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{method} {path} {body}: {(int)response.StatusCode} {text}");
            // Looks for the quoted property names in the raw text, so a reply that is not JSON
            // fails with its content in the message instead of a parse exception.
            Assert.True(text.Contains("\"error\"", StringComparison.Ordinal) && text.Contains("\"errorMessage\"", StringComparison.Ordinal),
                $"{method} {path} {body}: {text}");
        }
    }

    [Fact]
    public async Task Health_fails_while_the_database_cannot_be_read()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        Assert.Equal(HttpStatusCode.OK, (await server.Anonymous.GetAsync("/health")).StatusCode);

        // Renaming makes reads of the table fail while keeping its rows, so the rename back below
        // can show that health recovers without a restart. /alive has to stay OK in between, since
        // it does not depend on this table.
        await server.QueryAsync(s => s.ExecuteAsync("ALTER TABLE server_meta RENAME TO server_meta_away"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Anonymous.GetAsync("/health")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Anonymous.GetAsync("/alive")).StatusCode);

        await server.QueryAsync(s => s.ExecuteAsync("ALTER TABLE server_meta_away RENAME TO server_meta"));
        Assert.Equal(HttpStatusCode.OK, (await server.Anonymous.GetAsync("/health")).StatusCode);
    }
}

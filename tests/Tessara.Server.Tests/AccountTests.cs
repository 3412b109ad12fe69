using System.Net;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class AccountTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Display_name_takes_3_to_20_characters_and_is_trimmed(Backend backend)
    {
        var player = await (await fixture.For(backend)).LoginAsync();
        var unique = Guid.NewGuid().ToString("N")[..8];
        var cases = new (string? Sent, string? Accepted)[]
        {
            ("ab", null),
            ("ab" + unique[..1], "ab" + unique[..1]),
            ("N" + unique + new string('x', 11), "N" + unique + new string('x', 11)),
            ("N" + unique + new string('x', 12), null),
            ("  Pad" + unique + "  ", "Pad" + unique),
            ("   ", null),
            ("tab\t" + unique, null),
            // Invisible or direction-changing: zero-width space and joiner, the byte-order mark, a right-to-left
            // override and isolate, a left-to-right mark, a line and a paragraph separator, a Hangul filler.
            ("zw\u200B" + unique, null),
            ("zwj\u200D" + unique, null),
            ("bom\uFEFF" + unique, null),
            ("rlo\u202E" + unique, null),
            ("rli\u2067" + unique, null),
            ("lrm\u200E" + unique, null),
            ("ls\u2028" + unique, null),
            ("ps\u2029" + unique, null),
            ("fill\u3164" + unique, null),
            ("Żółw" + unique, "Żółw" + unique),
            (null, null),
        };
        foreach (var (sent, accepted) in cases)
        {
            var reply = await player.PutAsync("/api/v1/display-name", new { displayName = sent });
            if (accepted is null)
                reply.AssertError(HttpStatusCode.BadRequest, "InvalidDisplayName");
            else
                Assert.True(reply.Status == HttpStatusCode.OK && reply.Json.GetProperty("displayName").GetString() == accepted,
                    $"\"{sent}\": {(int)reply.Status} {reply.Json}");
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Display_names_are_unique_ignoring_case(Backend backend)
    {
        var server = await fixture.For(backend);
        var owner = await server.LoginAsync();
        var other = await server.LoginAsync();
        var name = "Kasia" + Guid.NewGuid().ToString("N")[..8];

        (await owner.PutAsync("/api/v1/display-name", new { displayName = name })).AssertOk();
        var taken = await other.PutAsync("/api/v1/display-name", new { displayName = name.ToUpperInvariant() });
        var recased = await owner.PutAsync("/api/v1/display-name", new { displayName = name.ToLowerInvariant() });
        var info = await other.GetAsync("/api/v1/accounts/" + owner.AccountId);

        taken.AssertError(HttpStatusCode.Conflict, "NameTaken");
        recased.AssertOk();
        info.AssertOk();
        Assert.Equal(owner.AccountId, info.Json.GetProperty("accountId").GetString());
        Assert.Equal(name.ToLowerInvariant(), info.Json.GetProperty("displayName").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task One_of_many_concurrent_claims_of_a_name_wins(Backend backend)
    {
        var server = await fixture.For(backend);
        var players = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.LoginAsync()));
        var name = "Race" + Guid.NewGuid().ToString("N")[..10];

        var replies = await Task.WhenAll(players.Select(p => p.PutAsync("/api/v1/display-name", new { displayName = name })));

        var winner = Assert.Single(replies.Select((r, i) => (Reply: r, Player: players[i])), x => x.Reply.Status == HttpStatusCode.OK);
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => r.AssertError(HttpStatusCode.Conflict, "NameTaken"));
        var info = await players[0].GetAsync("/api/v1/accounts/" + winner.Player.AccountId);
        Assert.Equal(name, info.Json.GetProperty("displayName").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Account_info_of_unknown_or_unnamed_accounts(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();
        var unnamed = await server.LoginAsync();

        var info = await player.GetAsync("/api/v1/accounts/" + unnamed.AccountId);

        info.AssertOk();
        Assert.Equal(System.Text.Json.JsonValueKind.Null, info.Json.GetProperty("displayName").ValueKind);
        (await player.GetAsync("/api/v1/accounts/00000000000000AB")).AssertError(HttpStatusCode.NotFound, "AccountNotFound");
        (await player.GetAsync("/api/v1/accounts/not-an-id")).AssertError(HttpStatusCode.NotFound, "AccountNotFound");
    }
}

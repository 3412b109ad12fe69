/*
 * Exercises display names and account lookup over the HTTP API, once on SQLite and once on
 * PostgreSQL. Most tests share a server per backend through the fixture, so they log in their own
 * players and put random text into names to keep clear of each other. The last test starts two
 * servers in turn on the same storage, to see how names stored under older keys behave after a
 * restart. Names are compared by a key that ignores case and look-alike characters, and a clash
 * must answer 409 NameTaken.
 */
using System.Net;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class AccountTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Display_name_takes_3_to_20_characters_and_is_trimmed(Backend backend)
    {
        var player = await (await fixture.For(backend)).LoginAsync();
        // Eight hexadecimal digits, which also serve to reach the length limits: "N" + 8 + 11
        // makes 20 characters and is accepted, one more makes 21 and is refused.
        var unique = Guid.NewGuid().ToString("N")[..8];
        // A null Accepted means the name must be refused; otherwise it is the exact name the reply
        // must carry, which shows the trimming.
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
            // All cases run on one player, so each accepted name replaces the one before.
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
        // Differs from the owner's name only in case, and comes from another account.
        var taken = await other.PutAsync("/api/v1/display-name", new { displayName = name.ToUpperInvariant() });
        // The owner's own name must not count as taken, or nobody could change its case.
        var recased = await owner.PutAsync("/api/v1/display-name", new { displayName = name.ToLowerInvariant() });
        // Read through the other player, which shows that the new spelling was stored and is
        // visible to others.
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
        // Logins finish first, so that the claims below compete with each other and not with
        // account creation.
        var players = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.LoginAsync()));
        var name = "Race" + Guid.NewGuid().ToString("N")[..10];

        // All twelve requests are started before any is awaited, so they can overlap on the
        // server.
        var replies = await Task.WhenAll(players.Select(p => p.PutAsync("/api/v1/display-name", new { displayName = name })));

        // WhenAll keeps the order of its tasks, so reply i belongs to player i. Single fails both
        // when nobody wins and when two do.
        var winner = Assert.Single(replies.Select((r, i) => (Reply: r, Player: players[i])), x => x.Reply.Status == HttpStatusCode.OK);
        // Losers must get the ordinary conflict, not a server error from the race in the database.
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => r.AssertError(HttpStatusCode.Conflict, "NameTaken"));
        // The stored name must belong to the account that was told it had won.
        var info = await players[0].GetAsync("/api/v1/accounts/" + winner.Player.AccountId);
        Assert.Equal(name, info.Json.GetProperty("displayName").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Account_info_of_unknown_or_unnamed_accounts(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();
        // Logs in but never sets a name.
        var unnamed = await server.LoginAsync();

        var info = await player.GetAsync("/api/v1/accounts/" + unnamed.AccountId);

        info.AssertOk();
        // The property must be present with a JSON null, as GetProperty throws when it is missing.
        // Below, an id without an account and a text that is no id get the same 404.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, info.Json.GetProperty("displayName").ValueKind);
        (await player.GetAsync("/api/v1/accounts/00000000000000AB")).AssertError(HttpStatusCode.NotFound, "AccountNotFound");
        (await player.GetAsync("/api/v1/accounts/not-an-id")).AssertError(HttpStatusCode.NotFound, "AccountNotFound");
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Names_that_look_alike_count_as_taken(Backend backend)
    {
        var server = await fixture.For(backend);
        // Taken tells whether another account must be refused the claimed name. The rows that
        // expect false guard against too broad a match: l equals 1 in "Bi11", yet "Kasla" stays
        // apart from "Kasia".
        var cases = new (string Owned, string Claimed, bool Taken)[]
        {
            ("Paypal", "P\u0430yp\u0430l", true),     // Cyrillic a
            ("Poker", "P\u03BFker", true),             // Greek omicron
            ("HANS", "\u041D\u0391NS", true),          // Cyrillic En, Greek Alpha
            ("Scope", "\u0405\u0441\u043E\u0440\u0435", true), // all Cyrillic
            ("Kasia", "\uFF2B\uFF41\uFF53\uFF49\uFF41", true), // full-width
            ("office", "o\uFB03ce", true),              // the "ffi" ligature
            ("Zoe\u0308", "Zo\u00EB", true),            // decomposed and composed diaeresis
            ("Rolf", "R0lf", true),
            ("Bill", "Bi11", true),
            ("Modern", "Modem", true),
            ("Zolw", "\u017B\u00F3\u0142w", false),    // Polish letters are letters of their own
            ("Kasia", "Kasla", false),
            ("Mark", "Marc", false),
        };
        foreach (var (owned, claimed, taken) in cases)
        {
            // Both names of a row get the same ending, so only the part in the table differs. A
            // new ending for each row keeps the two "Kasia" rows from clashing.
            var suffix = Guid.NewGuid().ToString("N")[..8];
            var owner = await server.LoginAsync();
            var other = await server.LoginAsync();
            (await owner.PutAsync("/api/v1/display-name", new { displayName = owned + suffix })).AssertOk();
            // Claimed by a second account, since the owner could take a look-alike of its own
            // name.
            var reply = await other.PutAsync("/api/v1/display-name", new { displayName = claimed + suffix });
            if (taken)
                reply.AssertError(HttpStatusCode.Conflict, "NameTaken");
            else
                Assert.True(reply.Status == HttpStatusCode.OK, $"{claimed}: {reply}");
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Look_alike_names_given_before_keep_their_owners_and_are_taken_for_others(Backend backend)
    {
        // Both servers below get these options and so work on the same storage.
        var options = await TestServer.NewOptionsAsync(backend);
        var suffix = Guid.NewGuid().ToString("N")[..8];
        var latin = "Paypal" + suffix;
        var cyrillic = "P\u0430ypal" + suffix;
        Player first, second;
        // The data must outlive this server, so the storage is left to the second one to clean up.
        await using (var before = await TestServer.StartAsync(backend, options, new ManualClock(), ownsStorage: false))
        {
            first = await before.LoginAsync("first-" + suffix);
            second = await before.LoginAsync("second-" + suffix);
            // Both names as a server that told them apart stored them.
            await before.QueryAsync(async s =>
            {
                // Written straight to the table, because the API would refuse the second name. The
                // upper-case keys keep Latin and Cyrillic letters apart, so both rows can exist
                // together.
                await s.ExecuteAsync("UPDATE accounts SET display_name = @Name, display_name_key = @Key WHERE id = @Id",
                    new { Name = latin, Key = latin.ToUpperInvariant(), Id = first.AccountId });
                await s.ExecuteAsync("UPDATE accounts SET display_name = @Name, display_name_key = @Key WHERE id = @Id",
                    new { Name = cyrillic, Key = cyrillic.ToUpperInvariant(), Id = second.AccountId });
                // With these records gone, the next server finds the migrations from version 4 on
                // not yet applied and meets the old keys.
                return await s.ExecuteAsync("DELETE FROM schema_migrations WHERE version >= 4");
            });
        }

        await using var after = await TestServer.StartAsync(backend, options, new ManualClock(), ownsStorage: true);
        // A newcomer, who must be refused both spellings although their owners keep them.
        var third = await after.LoginAsync();
        // The same login text leads back to the second account, now on the new server. It must be
        // able to send its own name again, even though the first account holds the look-alike.
        var again = await after.LoginAsync("second-" + suffix);
        // The stored spelling must come through the restart unchanged.
        Assert.Equal(cyrillic, (await third.GetAsync("/api/v1/accounts/" + second.AccountId)).Json.GetProperty("displayName").GetString());
        (await third.PutAsync("/api/v1/display-name", new { displayName = latin })).AssertError(HttpStatusCode.Conflict, "NameTaken");
        (await third.PutAsync("/api/v1/display-name", new { displayName = cyrillic })).AssertError(HttpStatusCode.Conflict, "NameTaken");
        (await again.PutAsync("/api/v1/display-name", new { displayName = cyrillic })).AssertOk();
    }
}

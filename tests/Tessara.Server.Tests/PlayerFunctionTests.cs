/*
 * Exercises the functions a player calls by name outside match reporting: leaderboard row data,
 * badge and colour registration, statistics reset and error events, and also names that do not
 * exist. Each test logs in fresh accounts, so the exact balances, statistics and row counts it
 * expects do not depend on other tests. Most checks go through replies, while stored error events
 * are read straight from the database.
 */
using System.Net;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class PlayerFunctionTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Leaderboard_row_data_shows_statistics_and_the_registered_badge(Backend backend)
    {
        var server = await fixture.For(backend);
        var shown = await server.LoginAsync();
        var reader = await server.LoginAsync();
        // Covers the badge price of 60 and 15 below; a new account's starting balance of 1 and 1
        // would not.
        await server.GrantAsync(shown.AccountId, 100, 100);
        (await shown.CallAsync("BuyBadge", new { HonorCost = 60, GoldCost = 15, ElementId = 9 })).AssertOk();
        await shown.WinMatchAsync();

        // Taken after the purchase but before registration, to show that owning a badge does not
        // display it: the row still has badge 1 and a null colour.
        var before = await reader.CallAsync("GetPlayerDataToLeaderBoard", new { pID = shown.AccountId });
        (await shown.CallAsync("RegisterBadgeID", new { badgeID = 9 })).AssertOk();
        var notOwned = await shown.CallAsync("RegisterBadgeID", new { badgeID = 10 });
        (await shown.CallAsync("RegisterColorID", new { colorID = 3 })).AssertOk();
        var colourNotOwned = await shown.CallAsync("RegisterColorID", new { colorID = 7 });
        // Read after the two refused registrations, so it also shows that a refusal leaves the
        // earlier choice of badge 9 and colour 3 in place.
        var after = await reader.CallAsync("GetPlayerDataToLeaderBoard", new { pID = shown.AccountId });

        Assert.Equal(1, before.Result.GetProperty("PlayerData").GetProperty("BadgeID").GetInt32());
        Assert.True(before.Result.GetProperty("PlayerData").GetProperty("ColorID").ValueKind == System.Text.Json.JsonValueKind.Null);
        notOwned.AssertError(HttpStatusCode.Conflict, "ItemNotOwned");
        colourNotOwned.AssertError(HttpStatusCode.Conflict, "ItemNotOwned");
        Assert.Equal(9, after.Result.GetProperty("PlayerData").GetProperty("BadgeID").GetInt32());
        Assert.Equal(3, after.Result.GetProperty("PlayerData").GetProperty("ColorID").GetInt32());
        // Keyed by statistic name with a pair of value and version, so the comparison does not
        // depend on the order of the array and fails on an extra or missing statistic.
        var stats = after.Result.GetProperty("PlayerStats").EnumerateArray().ToDictionary(
            s => s.GetProperty("StatisticName").GetString()!, s => (s.GetProperty("Value").GetInt32(), s.GetProperty("Version").GetInt32()));
        Assert.Equal(new Dictionary<string, (int, int)> { ["Win"] = (1, 0), ["Loose"] = (0, 0), ["AllMatches"] = (1, 0) }, stats);
        (await reader.CallAsync("GetPlayerDataToLeaderBoard", new { pID = "00000000000000AB" })).AssertError(HttpStatusCode.NotFound, "AccountNotFound");
        (await reader.CallAsync("GetPlayerDataToLeaderBoard", new { pID = "x'; --" })).AssertError(HttpStatusCode.NotFound, "AccountNotFound");
        (await reader.CallAsync("GetPlayerDataToLeaderBoard")).AssertError(HttpStatusCode.NotFound, "AccountNotFound");
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Reset_sets_every_statistic_to_zero(Backend backend)
    {
        var player = await (await fixture.For(backend)).LoginAsync();
        await player.WinMatchAsync();

        (await player.CallAsync("ResetStatistics", generateServerEvent: true)).AssertOk();

        Assert.Equal(new Dictionary<string, int> { ["Win"] = 0, ["Loose"] = 0, ["AllMatches"] = 0 }, await player.StatisticsAsync());
        // Resetting clears the counters but not the money: the balance is still the starting (1,
        // 1) plus the 10 and 3 earned by the win.
        Assert.Equal((11, 4), await player.BalancesAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Error_events_are_stored_with_account_time_and_a_capped_message(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();
        // The emoji takes two UTF-16 units, the 1000th and 1001st of the string. A plain cut at
        // 1000 would keep half of it, so the stored text has to end at 999.
        var longMessage = new string('m', 999) + "😀" + new string('n', 4000);

        var stored = await player.CallAsync("SendErrorEvent", new { ErrorCode = -10, ErrorMessage = longMessage }, true);
        var asText = await player.CallAsync("SendErrorEvent", new { ErrorCode = "32767", ErrorMessage = "join failed" }, true);
        // 40000 does not fit a signed 16-bit integer, whose largest value, 32767, is accepted on
        // the line above, there sent as text.
        var tooWide = await player.CallAsync("SendErrorEvent", new { ErrorCode = 40000, ErrorMessage = "x" }, true);

        stored.AssertOk();
        Assert.Equal(System.Text.Json.JsonValueKind.Object, stored.Result.ValueKind);
        asText.AssertOk();
        tooWide.AssertError(HttpStatusCode.BadRequest, "InvalidArguments");
        // Ordered by id to get the rows in the order they were sent. Finding exactly two codes
        // below also proves that the refused event was not stored.
        var rows = (await server.QueryAsync(s => s.QueryAsync<ErrorRow>(
            "SELECT code AS Code, message AS Message, created_at_ms AS CreatedAt FROM error_events WHERE account_id = @Id ORDER BY id",
            new { Id = player.AccountId }))).ToList();
        Assert.Equal([-10, 32767], rows.Select(r => (int)r.Code));
        Assert.Equal(new string('m', 999), rows[0].Message); // cut before the pair that would cross the cap
        Assert.Equal("join failed", rows[1].Message);
        // Exact equality is possible because the server takes its time from this test clock, which
        // stands still unless a test advances it.
        Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeMilliseconds(), rows[0].CreatedAt);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Unknown_functions_are_not_found(Backend backend)
    {
        // Function names are case-sensitive, so the lower-case spelling below is as unknown as an
        // invented one. An unknown API route also gets the error body, with a code of its own.
        var player = await (await fixture.For(backend)).LoginAsync();

        (await player.CallAsync("NoSuchFunction")).AssertError(HttpStatusCode.NotFound, "FunctionNotFound");
        (await player.CallAsync("winmatchprocess", new { WinType = 4 })).AssertError(HttpStatusCode.NotFound, "FunctionNotFound");
        (await player.GetAsync("/api/v1/nothing")).AssertError(HttpStatusCode.NotFound, "NotFound");
    }

    /// <summary>
    /// Receives one row of the query above; the column aliases there must match these property
    /// names.
    /// </summary>
    private sealed class ErrorRow
    {
        public long Code { get; set; }
        public string Message { get; set; } = "";
        public long CreatedAt { get; set; }
    }
}

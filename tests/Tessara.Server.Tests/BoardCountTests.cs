using Tessara.Server.Storage;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

/// <summary>
/// Pages and around-player windows read positions from counts kept beside the statistics. These boards spread
/// their accounts over several blocks of those counts, as a board of many thousands does, with long runs of equal
/// values, and compare every page and every window with the board sorted here from the statistic rows themselves.
/// </summary>
public sealed class BoardCountTests
{
    private const string Board = "Win";
    private const int Accounts = 30;

    [Theory, OnSqlite, OnPostgres]
    public async Task Every_page_and_window_matches_the_sorted_board_as_players_move(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var players = await SpreadBoardAsync(server);
        var reader = players[0];
        await AssertBoardAsync(server, reader);

        // A real match moves two players; a reset, an account made later and a deleted one move the rest.
        await players[5].WinMatchAsync(players[17]);
        (await players[2].CallAsync("ResetStatistics")).AssertOk();
        var latecomer = await server.LoginAsync();
        await SetAsync(server, latecomer.AccountId, value: 3, seq: 4000);
        var (exitCode, _, error) = await server.DeleteAccountAsync("--account", players[11].AccountId);
        Assert.True(exitCode == 0, error);
        await AssertBoardAsync(server, reader);

        // Rounds of settlements at the same time, each of two players of its own, moving them up across the values
        // that the others cross.
        var statistics = new StatisticsStore(TimeProvider.System);
        for (var round = 0; round < 3; round++)
        {
            await Task.WhenAll(Enumerable.Range(0, 9).Select(i => server.Database.WriteAsync(async session =>
            {
                var (winner, loser) = (players[12 + 2 * i], players[13 + 2 * i]);
                await statistics.IncrementAsync(session, winner.AccountId, Board, "AllMatches");
                return await statistics.IncrementAsync(session, loser.AccountId, "Loose", "AllMatches");
            }, CancellationToken.None)));
        }
        await AssertBoardAsync(server, reader);

        // Every value moved at once: no count is left behind for a value nobody has any more.
        await server.QueryAsync(s => s.ExecuteAsync("UPDATE statistics SET value = value + 10 WHERE name = @Name", new { Name = Board }));
        await AssertBoardAsync(server, reader);
        Assert.Equal(0, await server.QueryAsync(s => s.ScalarAsync<long>(
            "SELECT COUNT(*) FROM board_values WHERE name = @Name AND value < 10", new { Name = Board })));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_database_without_the_counts_gets_them_from_its_rows(Backend backend)
    {
        var options = await TestServer.NewOptionsAsync(backend);
        List<Player> players;
        await using (var before = await TestServer.StartAsync(backend, options, new ManualClock(), ownsStorage: false))
        {
            players = await SpreadBoardAsync(before);
            // The schema as a server before the counts left it, and rows it changed meanwhile.
            var dropTriggers = backend == Backend.Postgres
                ? "DROP FUNCTION board_count() CASCADE;"
                : "DROP TRIGGER board_count_insert; DROP TRIGGER board_count_delete; DROP TRIGGER board_count_update;";
            await before.QueryAsync(s => s.ExecuteAsync($"""
                {dropTriggers}
                DROP TABLE board_values;
                DROP TABLE board_blocks;
                DELETE FROM schema_migrations WHERE version >= 7;
                """));
            await SetAsync(before, players[3].AccountId, value: 9, seq: 2500);
            await SetAsync(before, players[4].AccountId, value: 0, seq: 2501);
        }

        await using var after = await TestServer.StartAsync(backend, options, new ManualClock(), ownsStorage: true);
        var reader = players[0];
        await AssertBoardAsync(after, new Player(after, reader.AccountId, reader.SessionToken, after.NewClient(reader.SessionToken)));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_board_of_many_values_is_read_from_either_end_in_one_snapshot(Backend backend)
    {
        const int Values = 100_000;
        await using var server = await TestServer.StartAsync(backend);
        var reader = await server.LoginAsync();
        // Accounts that each stand alone on a value of their own: a page stops reading the counts long before their
        // end, while the database is still sending them, and the reads after it must still work in that snapshot.
        await server.QueryAsync(s => s.ExecuteAsync($"""
            WITH RECURSIVE n (i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {Values})
            INSERT INTO accounts (id, login_hash, honor, gold, badge_id, created_at_ms, last_login_at_ms)
            SELECT 'many-' || i, 'many-' || i, 0, 0, 1, 0, 0 FROM n
            """));
        await server.QueryAsync(s => s.ExecuteAsync("""
            INSERT INTO statistics (account_id, name, account_seq, value, version, updated_at_ms)
            SELECT id, @Name, seq, seq, 0, 0 FROM accounts WHERE id LIKE 'many-%'
            """, new { Name = Board }));

        var top = await LeaderboardTests.Entries(reader, $"/api/v1/leaderboards/{Board}?start=0&max=3");
        var end = await LeaderboardTests.Entries(reader, $"/api/v1/leaderboards/{Board}?start={Values - 2}&max=3");
        var around = await LeaderboardTests.Entries(reader, $"/api/v1/leaderboards/{Board}/around/{reader.AccountId}?max=3");

        Assert.Equal([Values + 1, Values, Values - 1], top.Select(e => e.Value));
        Assert.Equal([(Values - 2, 3), (Values - 1, 2), (Values, 0)], end.Select(e => (e.Position, e.Value)));
        Assert.Equal(end, around);
    }

    /// <summary>
    /// Accounts with wins 0 to 3 in turn and sequence numbers about 400 apart, so that each run of equal values
    /// crosses blocks and pages; three accounts of one value share the first block.
    /// </summary>
    private static async Task<List<Player>> SpreadBoardAsync(TestServer server)
    {
        var players = new List<Player>();
        for (var i = 0; i < Accounts; i++)
        {
            var player = await server.LoginAsync();
            players.Add(player);
            await SetAsync(server, player.AccountId, value: i % 4, seq: i switch { 4 => 500, 8 => 900, _ => 1 + i * 400 });
        }
        return players;
    }

    private static Task<int> SetAsync(TestServer server, string accountId, long value, long seq) =>
        server.QueryAsync(s => s.ExecuteAsync(
            "UPDATE statistics SET value = @Value, account_seq = @Seq WHERE account_id = @Id AND name = @Name",
            new { Value = value, Seq = seq, Id = accountId, Name = Board }));

    /// <summary>Every page from every start and the window around every account, for several sizes; then the counts themselves.</summary>
    private static async Task AssertBoardAsync(TestServer server, Player reader)
    {
        var board = (await server.QueryAsync(s => s.QueryAsync<BoardRow>(
                "SELECT account_id AS AccountId, value AS Value, account_seq AS Seq FROM statistics WHERE name = @Name",
                new { Name = Board })))
            .OrderByDescending(r => r.Value).ThenBy(r => r.Seq)
            .Select((r, position) => (Position: position, r.AccountId, Value: (int)r.Value)).ToList();
        foreach (var max in new[] { 1, 4, 7 })
        {
            for (var start = 0; start <= board.Count; start++)
                Assert.Equal(board.Skip(start).Take(max), await LeaderboardTests.Entries(reader, $"/api/v1/leaderboards/{Board}?start={start}&max={max}"));
            foreach (var (position, accountId, _) in board)
            {
                var from = Math.Max(0, Math.Min(position - (max - 1) / 2, board.Count - max));
                Assert.Equal(board.Skip(from).Take(max), await LeaderboardTests.Entries(reader, $"/api/v1/leaderboards/{Board}/around/{accountId}?max={max}"));
            }
        }

        var counted = await server.QueryAsync(s => s.QueryAsync<(string, long, long, long)>($"""
            SELECT name, value, account_seq / {BoardCounts.BlockSize}, COUNT(*) FROM statistics
            GROUP BY name, value, account_seq / {BoardCounts.BlockSize}
            """));
        var kept = await server.QueryAsync(s => s.QueryAsync<(string, long, long, long)>("SELECT name, value, block, players FROM board_blocks"));
        Assert.Equal(counted.Order(), kept.Order());
        var keptValues = await server.QueryAsync(s => s.QueryAsync<(string, long, long)>("SELECT name, value, players FROM board_values"));
        var countedValues = counted.GroupBy(c => (c.Item1, c.Item2)).Select(g => (g.Key.Item1, g.Key.Item2, g.Sum(c => c.Item4)));
        Assert.Equal(countedValues.Order(), keptValues.Order());
    }

    private sealed class BoardRow
    {
        public string AccountId { get; set; } = "";
        public long Value { get; set; }
        public long Seq { get; set; }
    }
}

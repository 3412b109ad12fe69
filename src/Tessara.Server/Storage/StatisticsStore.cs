using Dapper;
using Tessara.Contracts;

namespace Tessara.Server.Storage;

/// <summary>
/// Statistics and their leaderboards. Every account has each statistic from its first log-in, so every account
/// stands on every board. Order: higher value first; equal values by account age, the older account first.
/// Positions come from <see cref="BoardCounts"/>, never from counting or skipping the rows above.
/// </summary>
internal sealed class StatisticsStore(TimeProvider clock)
{
    private const string BoardOrder = "s.value DESC, s.account_seq ASC";

    public async Task<IReadOnlyList<StatisticValue>> GetAsync(DbSession session, string accountId)
    {
        var rows = await session.QueryAsync<StatRow>(
            "SELECT name AS Name, value AS Value, version AS Version FROM statistics WHERE account_id = @Id",
            new { Id = accountId }).ConfigureAwait(false);
        return [.. rows.OrderBy(r => Rank(r.Name)).Select(r => new StatisticValue(r.Name, ToInt(r.Value), (int)r.Version))];
    }

    public Task<int> IncrementAsync(DbSession session, string accountId, params string[] names)
    {
        var parameters = new DynamicParameters(new { Id = accountId, Now = clock.GetUtcNow().ToUnixTimeMilliseconds() });
        return session.ExecuteAsync($"""
            UPDATE statistics SET value = value + 1, updated_at_ms = @Now
            WHERE account_id = @Id AND name IN {SqlList.In("Name", names, parameters)}
            """, parameters);
    }

    public Task<int> ResetAsync(DbSession session, string accountId) =>
        session.ExecuteAsync("UPDATE statistics SET value = 0, updated_at_ms = @Now WHERE account_id = @Id",
            new { Id = accountId, Now = clock.GetUtcNow().ToUnixTimeMilliseconds() });

    /// <summary>
    /// The rows from position <paramref name="start"/> on. The first row is found through the counts, the rest by
    /// reading on in board order from it, so a page far down costs what the first page costs.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> GetPageAsync(DbSession session, string statistic, int start, int max) =>
        await GetPageAsync(session, statistic, start, max, await TotalAsync(session, statistic).ConfigureAwait(false))
            .ConfigureAwait(false);

    private static async Task<IReadOnlyList<LeaderboardEntry>> GetPageAsync(DbSession session, string statistic, long start, int max,
        long total)
    {
        var first = await FindAtAsync(session, statistic, start, total).ConfigureAwait(false);
        if (first is null)
            return [];
        // The page's first rows: on from its place inside the block, within the same value.
        var rows = (await session.QueryAsync<BoardRow>("""
            SELECT s.account_id AS AccountId, a.display_name AS DisplayName, s.value AS Value
            FROM (
                SELECT account_id, value, account_seq FROM statistics
                WHERE name = @Name AND value = @Value AND account_seq >= @From
                ORDER BY account_seq
                LIMIT @Max OFFSET @Skip) AS s
            JOIN accounts a ON a.id = s.account_id
            ORDER BY s.account_seq
            """, new { Name = statistic, first.Value, first.From, first.Skip, Max = max }).ConfigureAwait(false)).ToList();
        if (rows.Count < max)
        {
            rows.AddRange(await session.QueryAsync<BoardRow>($"""
                SELECT s.account_id AS AccountId, a.display_name AS DisplayName, s.value AS Value
                FROM statistics s JOIN accounts a ON a.id = s.account_id
                WHERE s.name = @Name AND s.value < @Value
                ORDER BY {BoardOrder}
                LIMIT @Max
                """, new { Name = statistic, first.Value, Max = max - rows.Count }).ConfigureAwait(false));
        }
        return [.. rows.Select((r, i) => new LeaderboardEntry((int)start + i, r.AccountId, ToInt(r.Value), r.DisplayName))];
    }

    /// <summary>
    /// A page of at most <paramref name="max"/> rows with the account in the middle, moved inwards at either end of
    /// the board so that it stays full; null when the account has no such statistic.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>?> GetAroundAsync(DbSession session, string statistic, string accountId, int max)
    {
        // The account's place and the board's size in one statement: the sums over the values above and the blocks
        // before, and a count inside the account's own block.
        var own = await session.SingleOrDefaultAsync<OwnPlace>($"""
            SELECT
                CAST((SELECT COALESCE(SUM(v.players), 0) FROM board_values v WHERE v.name = s.name AND v.value > s.value)
                    + (SELECT COALESCE(SUM(b.players), 0) FROM board_blocks b
                       WHERE b.name = s.name AND b.value = s.value AND b.block < s.account_seq / {BoardCounts.BlockSize})
                    + (SELECT COUNT(*) FROM statistics o
                       WHERE o.name = s.name AND o.value = s.value
                       AND o.account_seq >= s.account_seq / {BoardCounts.BlockSize} * {BoardCounts.BlockSize} AND o.account_seq < s.account_seq)
                    AS BIGINT) AS Position,
                CAST((SELECT COALESCE(SUM(t.players), 0) FROM board_values t WHERE t.name = s.name) AS BIGINT) AS Total
            FROM statistics s
            WHERE s.name = @Name AND s.account_id = @Id
            """, new { Name = statistic, Id = accountId }).ConfigureAwait(false);
        if (own is null)
            return null;
        var start = Math.Max(0, Math.Min(own.Position - (max - 1) / 2, own.Total - max));
        return await GetPageAsync(session, statistic, start, max, own.Total).ConfigureAwait(false);
    }

    /// <summary>
    /// Where the account at <paramref name="position"/> stands, or null past the end: the value whose run of accounts
    /// holds the position, the block within that run, and how many of the run's accounts in that block come before
    /// it. The value and the block are each counted from whichever end is nearer, so that the last page reads as few
    /// counts as the first.
    /// </summary>
    private static async Task<PageStart?> FindAtAsync(DbSession session, string statistic, long position, long total)
    {
        if (position >= total)
            return null;
        const string runs = "SELECT value AS Key, players AS Players FROM board_values WHERE name = @Name ORDER BY value";
        var run = await LocateAsync(session, runs + " DESC", runs + " ASC", position, total, ("Name", statistic))
            .ConfigureAwait(false);
        if (run is null)
            return null;
        const string blocks = "SELECT block AS Key, players AS Players FROM board_blocks WHERE name = @Name AND value = @Value ORDER BY block";
        var block = await LocateAsync(session, blocks + " ASC", blocks + " DESC", run.Skip, run.Players,
            ("Name", statistic), ("Value", run.Key)).ConfigureAwait(false);
        return block is null ? null : new PageStart(run.Key, block.Key * BoardCounts.BlockSize, block.Skip);
    }

    private static Task<long> TotalAsync(DbSession session, string statistic) =>
        session.ScalarAsync<long>("SELECT CAST(COALESCE(SUM(players), 0) AS BIGINT) FROM board_values WHERE name = @Name",
            new { Name = statistic });

    /// <summary>
    /// Of <paramref name="count"/> accounts counted per key, the key whose accounts hold <paramref name="position"/>,
    /// how far into them it lies, and how many they are. The counts are read in board order, or backwards when the
    /// position lies in the second half, and only until they pass it.
    /// </summary>
    private static async Task<Located?> LocateAsync(DbSession session, string forwards, string backwards,
        long position, long count, params (string Name, object Value)[] parameters)
    {
        var fromEnd = position >= count / 2;
        var sought = fromEnd ? count - 1 - position : position;
        var before = 0L;
        var counts = session.StreamAsync(fromEnd ? backwards : forwards,
            row => new Count { Key = row.GetInt64(0), Players = row.GetInt64(1) }, parameters);
        await foreach (var key in counts.ConfigureAwait(false))
        {
            if (before + key.Players > sought)
            {
                var skip = sought - before;
                return new Located(key.Key, fromEnd ? key.Players - 1 - skip : skip, key.Players);
            }
            before += key.Players;
        }
        return null;
    }

    private static int Rank(string name) => name switch
    {
        StatisticNames.Win => 0,
        StatisticNames.Loose => 1,
        StatisticNames.AllMatches => 2,
        _ => 3,
    };

    private static int ToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private sealed class StatRow
    {
        public string Name { get; set; } = "";
        public long Value { get; set; }
        public long Version { get; set; }
    }

    private sealed class BoardRow
    {
        public string AccountId { get; set; } = "";
        public string? DisplayName { get; set; }
        public long Value { get; set; }
    }

    /// <summary>A page's first row: the <paramref name="Skip"/>th account of the value from sequence number <paramref name="From"/> on.</summary>
    private sealed record PageStart(long Value, long From, long Skip);

    /// <summary>A value or a block that holds a position, how far into its accounts the position lies, and how many they are.</summary>
    private sealed record Located(long Key, long Skip, long Players);

    private sealed class OwnPlace
    {
        public long Position { get; set; }
        public long Total { get; set; }
    }

    /// <summary>How many accounts have a value, or stand in a block of a value.</summary>
    private sealed class Count
    {
        public long Key { get; set; }
        public long Players { get; set; }
    }
}

using Dapper;
using Tessara.Contracts;

namespace Tessara.Server.Storage;

/// <summary>
/// Statistics and their leaderboards. Every account has each statistic from its first log-in, so every account
/// stands on every board. Order: higher value first; equal values by account age, the older account first.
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

    public async Task<IReadOnlyList<LeaderboardEntry>> GetPageAsync(DbSession session, string statistic, int start, int max)
    {
        var rows = await session.QueryAsync<BoardRow>($"""
            SELECT s.account_id AS AccountId, a.display_name AS DisplayName, s.value AS Value
            FROM statistics s JOIN accounts a ON a.id = s.account_id
            WHERE s.name = @Name
            ORDER BY {BoardOrder}
            LIMIT @Max OFFSET @Start
            """, new { Name = statistic, Start = start, Max = max }).ConfigureAwait(false);
        return [.. rows.Select((r, i) => new LeaderboardEntry(start + i, r.AccountId, ToInt(r.Value), r.DisplayName))];
    }

    /// <summary>
    /// A page of at most <paramref name="max"/> rows with the account in the middle, moved inwards at either end of
    /// the board so that it stays full; null when the account has no such statistic.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>?> GetAroundAsync(DbSession session, string statistic, string accountId, int max)
    {
        var own = await session.SingleOrDefaultAsync<OwnRow>(
            "SELECT value AS Value, account_seq AS Seq FROM statistics WHERE name = @Name AND account_id = @Id",
            new { Name = statistic, Id = accountId }).ConfigureAwait(false);
        if (own is null)
            return null;
        var position = await session.ScalarAsync<long>("""
            SELECT COUNT(*) FROM statistics
            WHERE name = @Name AND (value > @Value OR (value = @Value AND account_seq < @Seq))
            """, new { Name = statistic, own.Value, own.Seq }).ConfigureAwait(false);
        var total = await session.ScalarAsync<long>("SELECT COUNT(*) FROM statistics WHERE name = @Name",
            new { Name = statistic }).ConfigureAwait(false);
        var start = Math.Max(0, Math.Min(position - (max - 1) / 2, total - max));
        return await GetPageAsync(session, statistic, (int)start, max).ConfigureAwait(false);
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

    private sealed class OwnRow
    {
        public long Value { get; set; }
        public long Seq { get; set; }
    }
}

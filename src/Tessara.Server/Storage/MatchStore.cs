namespace Tessara.Server.Storage;

internal sealed record LastMove(double SecondsSinceLastMove, string Room);

/// <summary>
/// Each account's current-match record: opened and settled by the referee of the real-time service
/// (<see cref="RefereedMatchStore"/>), which also keeps the last-move time current through <see cref="RecordMoveAsync"/>
/// and <see cref="MarkLeftAsync"/>.
/// </summary>
internal sealed class MatchStore(TimeProvider clock)
{
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Seconds since the last move of the open match, or -1 and the last room when none is open. An escape the
    /// referee recorded and the player has not yet been told of counts as longer ago than <paramref name="escapeAfter"/>,
    /// so the player's device runs the penalty and shows it.
    /// </summary>
    public async Task<LastMove> GetLastMoveAsync(DbSession session, string accountId, TimeSpan escapeAfter)
    {
        var row = await session.SingleOrDefaultAsync<MatchRow>("""
            SELECT room AS Room, is_open AS IsOpen, last_move_at_ms AS LastMoveAt, outcome AS Outcome, reported AS Reported
            FROM matches WHERE account_id = @Id
            """, new { Id = accountId }).ConfigureAwait(false);
        if (row is null)
            return new LastMove(-1, "");
        if (row.IsOpen == 0 && row.Outcome == RefereedMatchStore.Escape && row.Reported == 0)
            return new LastMove(Math.Max(Math.Max(0, Now - row.LastMoveAt) / 1000.0, escapeAfter.TotalSeconds + 1), row.Room);
        if (row.IsOpen == 0)
            return new LastMove(-1, row.Room);
        return new LastMove(Math.Max(0, Now - row.LastMoveAt) / 1000.0, row.Room);
    }

    /// <summary>
    /// The player is back in the open match: the left-at mark goes. The last-move time stays the referee's: a
    /// return is not a move, and must not restart the escape time.
    /// </summary>
    public Task<int> ClearLastLeaveAsync(DbSession session, string accountId) =>
        session.ExecuteAsync("UPDATE matches SET left_at_ms = NULL WHERE account_id = @Id AND is_open = 1", new { Id = accountId });

    /// <summary>
    /// Closes the open match with an outcome. True for exactly one caller per match: the update only matches an
    /// open record and takes its row lock. With <paramref name="idleLongerThan"/> it only closes a match whose last
    /// move is older than that.
    /// </summary>
    public async Task<bool> TrySettleAsync(DbSession session, string accountId, string outcome, TimeSpan? idleLongerThan = null)
    {
        var now = Now;
        var cutoff = idleLongerThan is { } idle ? now - (long)idle.TotalMilliseconds : long.MaxValue;
        var changed = await session.ExecuteAsync("""
            UPDATE matches SET is_open = 0, settled_at_ms = @Now, outcome = @Outcome
            WHERE account_id = @Id AND is_open = 1 AND last_move_at_ms < @Cutoff
            """, new { Id = accountId, Outcome = outcome, Now = now, Cutoff = cutoff }).ConfigureAwait(false);
        return changed == 1;
    }

    /// <summary>
    /// A move was played in the account's open match in that room. The time only moves forward: records of two
    /// moves that reach the database out of order leave the later one.
    /// </summary>
    public Task<int> RecordMoveAsync(DbSession session, string accountId, string room, DateTimeOffset at) =>
        session.ExecuteAsync("""
            UPDATE matches SET last_move_at_ms = @At, left_at_ms = NULL
            WHERE account_id = @Id AND room = @Room AND is_open = 1 AND last_move_at_ms <= @At
            """, new { Id = accountId, Room = room, At = at.ToUnixTimeMilliseconds() });

    /// <summary>The player left the open match in that room and may come back.</summary>
    public Task<int> MarkLeftAsync(DbSession session, string accountId, string room, DateTimeOffset at) =>
        session.ExecuteAsync(
            "UPDATE matches SET left_at_ms = @At WHERE account_id = @Id AND room = @Room AND is_open = 1",
            new { Id = accountId, Room = room, At = at.ToUnixTimeMilliseconds() });

    private sealed class MatchRow
    {
        public string Room { get; set; } = "";
        public long IsOpen { get; set; }
        public long LastMoveAt { get; set; }
        public string? Outcome { get; set; }
        public long Reported { get; set; }
    }
}

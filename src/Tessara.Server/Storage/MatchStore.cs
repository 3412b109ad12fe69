namespace Tessara.Server.Storage;

internal sealed record LastMove(double SecondsSinceLastMove, string Room);

/// <summary>
/// Each account's current-match record: opened by "SaveRoom", settled exactly once by a result or a penalty.
/// The real-time service keeps the last-move time current through <see cref="RecordMoveAsync"/> and
/// <see cref="MarkLeftAsync"/>, and can settle results it referees through <see cref="TrySettleAsync"/>.
/// </summary>
internal sealed class MatchStore(TimeProvider clock)
{
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Opens the record for a room. Saving the open room again counts as activity; a room already settled stays
    /// settled, so one match can never be settled twice.
    /// </summary>
    public Task<int> SaveRoomAsync(DbSession session, string accountId, string room) =>
        session.ExecuteAsync("""
            INSERT INTO matches (account_id, room, is_open, opened_at_ms, last_move_at_ms)
            VALUES (@Id, @Room, 1, @Now, @Now)
            ON CONFLICT (account_id) DO UPDATE SET
                opened_at_ms = CASE WHEN matches.room = excluded.room THEN matches.opened_at_ms ELSE excluded.opened_at_ms END,
                room = excluded.room,
                is_open = 1,
                last_move_at_ms = excluded.last_move_at_ms,
                left_at_ms = NULL,
                settled_at_ms = NULL,
                outcome = NULL
            WHERE matches.room <> excluded.room OR matches.is_open = 1
            """, new { Id = accountId, Room = room, Now });

    /// <summary>Seconds since the last move of the open match, or -1 and the last room when none is open.</summary>
    public async Task<LastMove> GetLastMoveAsync(DbSession session, string accountId)
    {
        var row = await session.SingleOrDefaultAsync<MatchRow>(
            "SELECT room AS Room, is_open AS IsOpen, last_move_at_ms AS LastMoveAt FROM matches WHERE account_id = @Id",
            new { Id = accountId }).ConfigureAwait(false);
        if (row is null)
            return new LastMove(-1, "");
        if (row.IsOpen == 0)
            return new LastMove(-1, row.Room);
        return new LastMove(Math.Max(0, Now - row.LastMoveAt) / 1000.0, row.Room);
    }

    /// <summary>The player is back in the open match: the left-at mark goes and the return counts as activity.</summary>
    public Task<int> ClearLastLeaveAsync(DbSession session, string accountId) =>
        session.ExecuteAsync(
            "UPDATE matches SET left_at_ms = NULL, last_move_at_ms = @Now WHERE account_id = @Id AND is_open = 1",
            new { Id = accountId, Now });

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
    }
}

using Tessara.Contracts;

namespace Tessara.Server.Storage;

/// <summary>What the referee paid one seat of a settled match, kept until the seat's own device asks for it.</summary>
internal sealed class SeatSettlement
{
    public string Outcome { get; set; } = "";
    public long WinType { get; set; }
    public long HonorPaid { get; set; }
    public long GoldPaid { get; set; }
}

/// <summary>The result the referee gives one seat: its outcome and the balance change it is paid (negative for a penalty).</summary>
internal sealed record SeatPayout(string AccountId, string Outcome, long Honor, long Gold, string Statistic);

/// <summary>
/// Matches the real-time service refereed: the match with its seats and moves, and on each seat's current-match
/// record the referee's outcome and payout. A match is settled once: only the first settlement finds it unended.
/// </summary>
internal sealed class RefereedMatchStore
{
    public const string Win = "win";
    public const string Loss = "loss";
    public const string Surrender = "surrender";
    public const string Escape = "escape";

    /// <summary>Records the match and opens it as each seat's current match, replacing whatever was open there.</summary>
    public static async Task OpenAsync(DbSession session, string matchId, string room, (int Actor, string Account) first,
        (int Actor, string Account) second, long atMs)
    {
        // A room taken over by another server tells its match's start again: the first telling counts, and the seats'
        // records, which may have moved on since, are left as they are.
        var opened = await session.ExecuteAsync("""
            INSERT INTO refereed_matches (id, room, first_account, first_actor, second_account, second_actor, started_at_ms)
            VALUES (@Id, @Room, @FirstAccount, @FirstActor, @SecondAccount, @SecondActor, @At)
            ON CONFLICT (id) DO NOTHING
            """, new
        {
            Id = matchId,
            Room = room,
            FirstAccount = first.Account,
            FirstActor = first.Actor,
            SecondAccount = second.Account,
            SecondActor = second.Actor,
            At = atMs,
        }).ConfigureAwait(false);
        if (opened == 0)
            return;
        foreach (var account in new[] { first.Account, second.Account })
        {
            await session.ExecuteAsync("""
                INSERT INTO matches (account_id, room, is_open, opened_at_ms, last_move_at_ms, match_id, reported)
                VALUES (@Account, @Room, 1, @At, @At, @Id, 0)
                ON CONFLICT (account_id) DO UPDATE SET
                    room = excluded.room, is_open = 1, opened_at_ms = excluded.opened_at_ms,
                    last_move_at_ms = excluded.last_move_at_ms, left_at_ms = NULL, settled_at_ms = NULL, outcome = NULL,
                    match_id = excluded.match_id, win_type = NULL, honor_paid = NULL, gold_paid = NULL, reported = 0
                """, new { Account = account, Room = room, At = atMs, Id = matchId }).ConfigureAwait(false);
        }
    }

    /// <summary>Ends the match with its moves; false when it had ended already, and then nothing changes.</summary>
    public static async Task<bool> EndAsync(DbSession session, string matchId, string winnerAccount, int winType,
        IReadOnlyList<(int Actor, int X, int Y, long AtMs)> moves, long atMs)
    {
        var changed = await session.ExecuteAsync("""
            UPDATE refereed_matches SET ended_at_ms = @At, winner_account = @Winner, win_type = @WinType
            WHERE id = @Id AND ended_at_ms IS NULL
            """, new { Id = matchId, At = atMs, Winner = winnerAccount, WinType = winType }).ConfigureAwait(false);
        if (changed != 1)
            return false;
        for (var ply = 0; ply < moves.Count; ply++)
        {
            var move = moves[ply];
            await session.ExecuteAsync(
                "INSERT INTO match_moves (match_id, ply, actor, x, y, at_ms) VALUES (@Id, @Ply, @Actor, @X, @Y, @At)",
                new { Id = matchId, Ply = ply + 1, move.Actor, move.X, move.Y, At = move.AtMs }).ConfigureAwait(false);
        }
        return true;
    }

    /// <summary>Closes the seat's record of this match with its outcome and payout; false when it is not open for this match.</summary>
    public static async Task<bool> CloseSeatAsync(DbSession session, string matchId, SeatPayout payout, int winType, long atMs) =>
        await session.ExecuteAsync("""
            UPDATE matches SET is_open = 0, settled_at_ms = @At, outcome = @Outcome, win_type = @WinType,
                honor_paid = @Honor, gold_paid = @Gold, reported = 0
            WHERE account_id = @Account AND match_id = @Id AND is_open = 1
            """, new { Account = payout.AccountId, Id = matchId, At = atMs, payout.Outcome, WinType = winType, payout.Honor, payout.Gold })
            .ConfigureAwait(false) == 1;

    /// <summary>
    /// Hands the referee's settlement of the account's last refereed match to its device once: the first claim with
    /// one of <paramref name="outcomes"/> gets it, every later claim nothing.
    /// </summary>
    public static Task<SeatSettlement?> ClaimAsync(DbSession session, string accountId, IReadOnlyList<string> outcomes)
    {
        // One named parameter per outcome: both databases take that, where a list in one parameter is read differently.
        var parameters = new Dapper.DynamicParameters();
        parameters.Add("Id", accountId);
        var names = new string[outcomes.Count];
        for (var i = 0; i < outcomes.Count; i++)
        {
            names[i] = "@Outcome" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            parameters.Add(names[i][1..], outcomes[i]);
        }
        return session.SingleOrDefaultAsync<SeatSettlement>($"""
            UPDATE matches SET reported = 1
            WHERE account_id = @Id AND match_id IS NOT NULL AND is_open = 0 AND reported = 0 AND outcome IN ({string.Join(", ", names)})
            RETURNING outcome AS Outcome, win_type AS WinType, honor_paid AS HonorPaid, gold_paid AS GoldPaid
            """, parameters);
    }

    /// <summary>Whether the account's current record is a refereed match that is still being played.</summary>
    public static async Task<RefereedState> StateAsync(DbSession session, string accountId)
    {
        var row = await session.SingleOrDefaultAsync<StateRow>(
            "SELECT room AS Room, is_open AS IsOpen, match_id AS MatchId FROM matches WHERE account_id = @Id",
            new { Id = accountId }).ConfigureAwait(false);
        return row is null ? new RefereedState(false, false, "")
            : new RefereedState(row.MatchId is not null, row.IsOpen == 1, row.Room);
    }

    /// <summary>The account's refereed matches, newest first.</summary>
    public static async Task<IReadOnlyList<MatchSummary>> RecentAsync(DbSession session, string accountId, int count) =>
        [.. (await session.QueryAsync<MatchRow>(SelectMatches + "\n" + """
            WHERE first_account = @Id OR second_account = @Id
            ORDER BY started_at_ms DESC, id
            LIMIT @Count
            """, new { Id = accountId, Count = count }).ConfigureAwait(false)).Select(r => r.ToSummary())];

    /// <summary>One match with its moves in order, only for an account that sat in it; null otherwise.</summary>
    public static async Task<MatchResponse?> FindAsync(DbSession session, string matchId, string accountId)
    {
        var row = await session.SingleOrDefaultAsync<MatchRow>(SelectMatches + "\nWHERE id = @Match AND (first_account = @Id OR second_account = @Id)",
            new { Match = matchId, Id = accountId }).ConfigureAwait(false);
        if (row is null)
            return null;
        var moves = await session.QueryAsync<MoveRow>(
            "SELECT ply AS Ply, actor AS Actor, x AS X, y AS Y, at_ms AS AtMs FROM match_moves WHERE match_id = @Match ORDER BY ply",
            new { Match = matchId }).ConfigureAwait(false);
        return new MatchResponse(row.ToSummary(), [.. moves.Select(m => new MatchMoveEntry((int)m.Ply, (int)m.Actor, (int)m.X, (int)m.Y, m.AtMs))]);
    }

    private const string SelectMatches = """
        SELECT id AS Id, room AS Room, first_account AS FirstAccount, first_actor AS FirstActor, second_account AS SecondAccount,
            second_actor AS SecondActor, started_at_ms AS StartedAt, ended_at_ms AS EndedAt, winner_account AS WinnerAccount,
            win_type AS WinType
        FROM refereed_matches
        """;

    private sealed class MatchRow
    {
        public string Id { get; set; } = "";
        public string Room { get; set; } = "";
        public string FirstAccount { get; set; } = "";
        public long FirstActor { get; set; }
        public string SecondAccount { get; set; } = "";
        public long SecondActor { get; set; }
        public long StartedAt { get; set; }
        public long? EndedAt { get; set; }
        public string? WinnerAccount { get; set; }
        public long? WinType { get; set; }

        public MatchSummary ToSummary() => new(Id, Room, FirstAccount, (int)FirstActor, SecondAccount, (int)SecondActor, StartedAt,
            EndedAt, WinnerAccount, (int?)WinType);
    }

    private sealed class MoveRow
    {
        public long Ply { get; set; }
        public long Actor { get; set; }
        public long X { get; set; }
        public long Y { get; set; }
        public long AtMs { get; set; }
    }

    private sealed class StateRow
    {
        public string Room { get; set; } = "";
        public long IsOpen { get; set; }
        public string? MatchId { get; set; }
    }
}

/// <summary>An account's current-match record as far as refereeing goes.</summary>
internal sealed record RefereedState(bool Refereed, bool Open, string Room);

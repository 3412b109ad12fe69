/*
 * Creates accounts at first log-in and reads, changes and deletes their rows through the DbSession
 * the caller passes in. No method opens a transaction, so the steps of a log-in, a rename or a
 * deletion are atomic only if the session carries one, as in Database.WriteAsync. Log-in looks an
 * account up by the hash of the custom id; the other methods take the account id it returns.
 * Checks that could race are left to the database: conflict clauses, conditional updates and the
 * unique index on name keys.
 */
using System.Security.Cryptography;
using Tessara.Contracts;
using Tessara.Server.Game;
using Tessara.Server.Security;

namespace Tessara.Server.Storage;

internal sealed record LoginResult(string AccountId, bool NewlyCreated);

internal sealed record Balances(int Honor, int Gold);

internal enum DisplayNameOutcome
{
    Set,
    Taken,
    AccountNotFound,
}

/// <summary>Accounts: log-in by custom id, display names, balances.</summary>
internal sealed class AccountStore(GameCatalog catalog, LoginHasher hasher, TimeProvider clock)
{
    public async Task<LoginResult> LoginAsync(DbSession session, string customId)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var loginHash = hasher.Hash(customId);
        // Finds the account and stamps the log-in time in one statement; null means that no
        // account has this hash yet.
        var existing = await session.ScalarAsync<string>(
            "UPDATE accounts SET last_login_at_ms = @Now WHERE login_hash = @LoginHash RETURNING id",
            new { LoginHash = loginHash, Now = now }).ConfigureAwait(false);
        if (existing is not null)
            return new LoginResult(existing, false);

        var accountId = NewAccountId();
        var values = catalog.Values;
        // The first badge among the starting items becomes the one stored on the account; with no
        // badge there, id 1 is used.
        var badge = catalog.StartingItems.FirstOrDefault(i => i.Kind == ItemKind.Badge)?.ItemId ?? 1;
        // On a duplicate hash DO NOTHING inserts no row, so RETURNING yields nothing and seq is
        // null. Otherwise seq is the number the database gave the account, which the statistics
        // rows below need.
        var seq = await session.ScalarAsync<long?>("""
            INSERT INTO accounts (id, login_hash, honor, gold, badge_id, created_at_ms, last_login_at_ms)
            VALUES (@Id, @LoginHash, @Honor, @Gold, @Badge, @Now, @Now)
            ON CONFLICT (login_hash) DO NOTHING
            RETURNING seq
            """,
            new { Id = accountId, LoginHash = loginHash, Honor = values.StartHonor, Gold = values.StartGold, Badge = badge, Now = now })
            .ConfigureAwait(false);
        if (seq is null)
        {
            // A log-in with the same id created the account a moment ago.
            var winner = await session.ScalarAsync<string>("SELECT id FROM accounts WHERE login_hash = @LoginHash",
                new { LoginHash = loginHash }).ConfigureAwait(false);
            // Returning here skips the inserts below, which belong to the log-in that created the
            // account.
            return new LoginResult(winner!, false);
        }

        // Every statistic starts as a row with value 0. Each insert fires the triggers of
        // BoardCounts, which count the account in block seq / 1024, so seq 2050 falls in block 2.
        foreach (var name in StatisticNames.All)
        {
            await session.ExecuteAsync("""
                INSERT INTO statistics (account_id, name, account_seq, value, version, updated_at_ms)
                VALUES (@Id, @Name, @Seq, 0, 0, @Now)
                """, new { Id = accountId, Name = name, Seq = seq, Now = now }).ConfigureAwait(false);
        }
        foreach (var item in catalog.StartingItems)
        {
            await session.ExecuteAsync("""
                INSERT INTO owned_items (account_id, kind, item_id, acquired_at_ms) VALUES (@Id, @Kind, @ItemId, @Now)
                """, new { Id = accountId, Kind = (int)item.Kind, item.ItemId, Now = now }).ConfigureAwait(false);
        }
        return new LoginResult(accountId, true);
    }

    /// <summary>Sets the name; the caller turns a unique-index violation into <see cref="DisplayNameOutcome.Taken"/>.</summary>
    public async Task<DisplayNameOutcome> SetDisplayNameAsync(DbSession session, string accountId, string displayName)
    {
        // Names are compared by key, not by spelling: "modern" and "modem" both give "modem", so
        // the second account to ask for either is refused.
        var key = DisplayNameKey.Of(displayName);
        var holder = await session.ScalarAsync<string>("SELECT id FROM accounts WHERE display_name_key = @Key",
            new { Key = key }).ConfigureAwait(false);
        // An account that holds the key itself passes on to the update, so it can change the case
        // or look-alike letters of its own name.
        if (holder is not null && holder != accountId)
        {
            // A name given before look-alikes counted stays its owner's, also when the owner sends it again.
            var current = await session.ScalarAsync<string>("SELECT display_name FROM accounts WHERE id = @Id",
                new { Id = accountId }).ConfigureAwait(false);
            return string.Equals(current, displayName, StringComparison.Ordinal) ? DisplayNameOutcome.Set : DisplayNameOutcome.Taken;
        }
        // Name and key change together, since the lookup above relies on the key matching the
        // stored name. If another call takes the key after that lookup, this statement violates
        // the unique index and throws.
        var changed = await session.ExecuteAsync(
            "UPDATE accounts SET display_name = @Name, display_name_key = @Key WHERE id = @Id",
            new { Id = accountId, Name = displayName, Key = key }).ConfigureAwait(false);
        return changed == 1 ? DisplayNameOutcome.Set : DisplayNameOutcome.AccountNotFound;
    }

    public Task<AccountInfoResponse?> FindAsync(DbSession session, string accountId) =>
        session.SingleOrDefaultAsync<AccountInfoResponse>(
            "SELECT id AS AccountId, display_name AS DisplayName FROM accounts WHERE id = @Id", new { Id = accountId });

    public async Task<Balances?> GetBalancesAsync(DbSession session, string accountId)
    {
        var row = await session.SingleOrDefaultAsync<BalanceRow>(
            "SELECT honor AS Honor, gold AS Gold FROM accounts WHERE id = @Id", new { Id = accountId }).ConfigureAwait(false);
        return row?.ToBalances();
    }

    /// <summary>Adds to both balances, never below 0 nor past the 32-bit range; null when there is no such account.</summary>
    public static async Task<Balances?> AddBalancesAsync(DbSession session, string accountId, long honor, long gold)
    {
        var dialect = session.Dialect;
        // The sum is computed and clamped inside the update, so concurrent additions are not lost
        // as they could be with a read followed by a write. The amounts are long and may be
        // negative.
        var row = await session.SingleOrDefaultAsync<BalanceRow>($"""
            UPDATE accounts
            SET honor = {dialect.ClampBalance("honor + @Honor")}, gold = {dialect.ClampBalance("gold + @Gold")}
            WHERE id = @Id
            RETURNING honor AS Honor, gold AS Gold
            """, new { Id = accountId, Honor = honor, Gold = gold }).ConfigureAwait(false);
        return row?.ToBalances();
    }

    /// <summary>Takes both prices at once only when both balances cover them.</summary>
    public static async Task<bool> TryChargeAsync(DbSession session, string accountId, int honor, int gold)
    {
        // The check and the subtraction are one statement, so two charges cannot spend the same
        // gold: with 100 gold and two charges of 60, the first leaves 40 and the second matches no
        // row. False therefore means too little honor, too little gold or no such account.
        var changed = await session.ExecuteAsync("""
            UPDATE accounts SET honor = honor - @Honor, gold = gold - @Gold
            WHERE id = @Id AND honor >= @Honor AND gold >= @Gold
            """, new { Id = accountId, Honor = honor, Gold = gold }).ConfigureAwait(false);
        return changed == 1;
    }

    public static Task<bool> ExistsAsync(DbSession session, string accountId) =>
        session.ScalarAsync<bool>("SELECT EXISTS (SELECT 1 FROM accounts WHERE id = @Id)", new { Id = accountId });

    /// <summary>Removes the account and every row kept about it; false when there is no such account.</summary>
    public static async Task<bool> DeleteAsync(DbSession session, string accountId)
    {
        // Table names cannot be SQL parameters, so they are put into the text from this fixed
        // list. A new table with rows per account must be added here, or its rows outlive the
        // account.
        string[] owned = ["statistics", "owned_items", "matches", "error_events", "server_events"];
        foreach (var table in owned)
            await session.ExecuteAsync($"DELETE FROM {table} WHERE account_id = @Id", new { Id = accountId }).ConfigureAwait(false);
        // Only this last delete decides the result; the counts of dependent rows are ignored.
        // Deleting the statistics above also lowers the board counts through their triggers.
        return await session.ExecuteAsync("DELETE FROM accounts WHERE id = @Id", new { Id = accountId }).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// Eight random bytes give 16 upper-case hex digits.
    /// </summary>
    private static string NewAccountId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>
    /// Dapper fills this through its setters. SQLite integers arrive as long, which would not match
    /// the int constructor parameters of Balances.
    /// </summary>
    private sealed class BalanceRow
    {
        public long Honor { get; set; }
        public long Gold { get; set; }

        public Balances ToBalances() => new((int)Honor, (int)Gold);
    }
}

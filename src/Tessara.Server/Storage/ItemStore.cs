/*
 * Keeps which badges and colours an account owns in owned_items, and which one of each it shows in
 * the accounts row. TryAddAsync has to record an item before the matching TrySetShown method
 * accepts it, because that update checks ownership itself. All methods run on the session passed
 * in and hold no state between calls.
 */
using Tessara.Server.Game;

namespace Tessara.Server.Storage;

/// <summary>
/// Item ids by kind, each list in ascending order; a list is empty when the account owns nothing of
/// that kind.
/// </summary>
internal sealed record UnlockedItems(IReadOnlyList<int> Badges, IReadOnlyList<int> Colors);

/// <summary>Badges and colours an account owns, and the badge it shows.</summary>
internal sealed class ItemStore(TimeProvider clock)
{
    /// <summary>Records ownership; false when the account already owns the item.</summary>
    public async Task<bool> TryAddAsync(DbSession session, string accountId, ItemKind kind, int itemId)
    {
        // The primary key over account, kind and item decides about duplicates, so two
        // simultaneous grants cannot both insert. A repeat leaves the first acquired_at_ms
        // untouched.
        var added = await session.ExecuteAsync("""
            INSERT INTO owned_items (account_id, kind, item_id, acquired_at_ms) VALUES (@Id, @Kind, @ItemId, @Now)
            ON CONFLICT (account_id, kind, item_id) DO NOTHING
            """, new { Id = accountId, Kind = (int)kind, ItemId = itemId, Now = clock.GetUtcNow().ToUnixTimeMilliseconds() })
            .ConfigureAwait(false);
        // One row means newly added, zero means the conflict clause skipped it.
        return added == 1;
    }

    public async Task<UnlockedItems> GetUnlockedAsync(DbSession session, string accountId)
    {
        var rows = await session.QueryAsync<OwnedRow>(
            "SELECT kind AS Kind, item_id AS ItemId FROM owned_items WHERE account_id = @Id ORDER BY kind, item_id",
            new { Id = accountId }).ConfigureAwait(false);
        var list = rows.ToList();
        // Filtering keeps the query's order: rows (Badge, 3), (Badge, 7), (Color, 2) become Badges
        // [3, 7] and Colors [2].
        return new UnlockedItems(
            [.. list.Where(r => r.Kind == (int)ItemKind.Badge).Select(r => (int)r.ItemId)],
            [.. list.Where(r => r.Kind == (int)ItemKind.Color).Select(r => (int)r.ItemId)]);
    }

    /// <summary>Shows the badge; false unless the account owns it.</summary>
    public async Task<bool> TrySetShownBadgeAsync(DbSession session, string accountId, int badgeId)
    {
        // Ownership is tested in the same statement as the change, so no separate read can go
        // stale in between.
        var changed = await session.ExecuteAsync("""
            UPDATE accounts SET badge_id = @Badge
            WHERE id = @Id AND EXISTS (
                SELECT 1 FROM owned_items WHERE account_id = @Id AND kind = @Kind AND item_id = @Badge)
            """, new { Id = accountId, Badge = badgeId, Kind = (int)ItemKind.Badge }).ConfigureAwait(false);
        return changed == 1;
    }

    /// <summary>Shows the colour; false unless the account owns it.</summary>
    public async Task<bool> TrySetShownColorAsync(DbSession session, string accountId, int colorId)
    {
        // The kind keeps a badge with the same number from counting as an owned colour.
        var changed = await session.ExecuteAsync("""
            UPDATE accounts SET color_id = @Color
            WHERE id = @Id AND EXISTS (
                SELECT 1 FROM owned_items WHERE account_id = @Id AND kind = @Kind AND item_id = @Color)
            """, new { Id = accountId, Color = colorId, Kind = (int)ItemKind.Color }).ConfigureAwait(false);
        return changed == 1;
    }

    /// <summary>The colour the account shows; none until it has chosen one.</summary>
    public async Task<int?> GetShownColorAsync(DbSession session, string accountId) =>
        (int?)await session.ScalarAsync<long?>("SELECT color_id FROM accounts WHERE id = @Id", new { Id = accountId })
            .ConfigureAwait(false);

    /// <summary>
    /// The badge_id column is NOT NULL, so unlike the colour, null here means there is no such
    /// account.
    /// </summary>
    public async Task<int?> GetShownBadgeAsync(DbSession session, string accountId) =>
        (int?)await session.ScalarAsync<long?>("SELECT badge_id FROM accounts WHERE id = @Id", new { Id = accountId })
            .ConfigureAwait(false);

    /// <summary>
    /// SQLite returns integers as 64-bit values, hence long here and the casts to int above.
    /// </summary>
    private sealed class OwnedRow
    {
        public long Kind { get; set; }
        public long ItemId { get; set; }
    }
}

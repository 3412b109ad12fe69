/*
 * Fills the title data, news, price and game value tables from the seed files, unless server_meta
 * already holds the seeded_at row. The check, the inserts and the writing of that row share one
 * write session. The result is true when this call seeded the database and false when the row was
 * there.
 */
using Tessara.Contracts;
using Tessara.Server.Storage;

namespace Tessara.Server.Seed;

/// <summary>Puts the seed data into an empty database once; later starts leave the stored data alone.</summary>
internal static class SeedLoader
{
    public const string SeededKey = "seeded_at";

    public static async Task<bool> ApplyOnFirstStartAsync(Database database, string seedFolder, TimeProvider clock,
        CancellationToken cancellation)
    {
        return await database.WriteAsync(async session =>
        {
            // PostgreSQL holds this lock until the transaction ends, so a second server starting
            // on the same database waits before it reads the marker. Locking after the check would
            // let both find no marker and both insert.
            if (session.Dialect == SqlDialect.Postgres)
                await session.ExecuteAsync("SELECT pg_advisory_xact_lock(7304218)").ConfigureAwait(false);
            var seeded = await session.ScalarAsync<string>(
                "SELECT meta_value FROM server_meta WHERE meta_key = @Key", new { Key = SeededKey }).ConfigureAwait(false);
            if (seeded is not null)
                return false;

            // Reading after the marker check means broken seed files cannot stop a start on a
            // seeded database; reading before the first insert means a bad file fails before any
            // row is written.
            var content = SeedFiles.Read(seedFolder);
            var now = clock.GetUtcNow();
            foreach (var (key, value) in content.TitleData)
            {
                await session.ExecuteAsync("INSERT INTO title_data (data_key, data_value) VALUES (@Key, @Value)",
                    new { Key = key, Value = value }).ConfigureAwait(false);
            }
            foreach (var item in content.News)
            {
                // Stores what Parse returns, not the file's own text; Validate has already refused
                // languages it does not know.
                await session.ExecuteAsync(
                    "INSERT INTO news (title, body, published_at_ms, language) VALUES (@Title, @Body, @At, @Language)",
                    new { item.Title, item.Body, At = (item.Timestamp ?? now).ToUnixTimeMilliseconds(), Language = TitleLanguage.Parse(item.Language) })
                    .ConfigureAwait(false);
            }
            foreach (var price in content.Prices)
            {
                // Kind is stored as the enum's number, so renumbering ItemKind would change what
                // existing rows mean.
                await session.ExecuteAsync("""
                    INSERT INTO item_prices (kind, item_id, honor, gold, owned_from_start)
                    VALUES (@Kind, @ItemId, @Honor, @Gold, @Owned)
                    """,
                    new { Kind = (int)price.Kind, price.ItemId, price.Honor, price.Gold, Owned = price.OwnedFromStart ? 1 : 0 })
                    .ConfigureAwait(false);
            }
            foreach (var (key, value) in content.GameValues)
            {
                await session.ExecuteAsync("INSERT INTO game_values (value_key, value) VALUES (@Key, @Value)",
                    new { Key = key, Value = value }).ConfigureAwait(false);
            }
            // Only the presence of this row is tested, not its time.
            await session.ExecuteAsync("INSERT INTO server_meta (meta_key, meta_value) VALUES (@Key, @Value)",
                new { Key = SeededKey, Value = now.ToString("O") }).ConfigureAwait(false);
            return true;
        }, cancellation).ConfigureAwait(false);
    }
}

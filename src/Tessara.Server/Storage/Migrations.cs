/*
 * Brings a database from the version it has recorded to the newest one in the step list.
 * ApplyAsync reads the highest number in schema_migrations, then for each later step runs its SQL,
 * then its code if it has any, and then records it. All pending steps share one write and one
 * session, so each step sees what the steps before it changed. The code parts move data that plain
 * SQL cannot, such as hashing log-in ids and computing display name keys.
 */
using Tessara.Server.Security;

namespace Tessara.Server.Storage;

/// <summary>
/// The schema as numbered steps. Each step runs once, in order, inside the same transaction that records it in
/// "schema_migrations"; a step never changes after it has shipped, a change is a new step.
/// Times are UTC milliseconds since the Unix epoch; balances and flags are plain integers.
/// </summary>
internal static class Migrations
{
    /// <summary>
    /// Sql receives the dialect because identity columns are declared differently in the two
    /// databases. Code is optional and runs after Sql on the same session, so it can rely on the
    /// tables and column names that Sql has just produced.
    /// </summary>
    private sealed record Step(int Version, string Name, Func<SqlDialect, string> Sql, Func<DbSession, LoginHasher, Task>? Code = null);

    /// <summary>
    /// Must stay in ascending version order with new steps at the end: LatestVersion takes the last
    /// entry, and ApplyAsync compares each number only with the highest one recorded. A step added
    /// later under a lower number would be skipped on every database already past it.
    /// </summary>
    private static readonly Step[] Steps =
    [
        new(1, "accounts, statistics, items, matches, events, title data", d => $"""
            CREATE TABLE accounts (
                seq {d.IdentityColumn},
                id TEXT NOT NULL UNIQUE,
                custom_id TEXT NOT NULL UNIQUE,
                display_name TEXT NULL,
                display_name_key TEXT NULL UNIQUE,
                honor BIGINT NOT NULL CHECK (honor >= 0),
                gold BIGINT NOT NULL CHECK (gold >= 0),
                badge_id INTEGER NOT NULL,
                created_at_ms BIGINT NOT NULL,
                last_login_at_ms BIGINT NOT NULL
            );
            CREATE TABLE statistics (
                account_id TEXT NOT NULL REFERENCES accounts (id),
                name TEXT NOT NULL,
                account_seq BIGINT NOT NULL,
                value BIGINT NOT NULL,
                version INTEGER NOT NULL,
                updated_at_ms BIGINT NOT NULL,
                PRIMARY KEY (account_id, name)
            );
            CREATE INDEX ix_statistics_board ON statistics (name, value DESC, account_seq);
            CREATE TABLE owned_items (
                account_id TEXT NOT NULL REFERENCES accounts (id),
                kind INTEGER NOT NULL,
                item_id INTEGER NOT NULL,
                acquired_at_ms BIGINT NOT NULL,
                PRIMARY KEY (account_id, kind, item_id)
            );
            CREATE TABLE matches (
                account_id TEXT NOT NULL PRIMARY KEY REFERENCES accounts (id),
                room TEXT NOT NULL,
                is_open INTEGER NOT NULL,
                opened_at_ms BIGINT NOT NULL,
                last_move_at_ms BIGINT NOT NULL,
                left_at_ms BIGINT NULL,
                settled_at_ms BIGINT NULL,
                outcome TEXT NULL
            );
            CREATE TABLE error_events (
                id {d.IdentityColumn},
                account_id TEXT NOT NULL,
                code INTEGER NOT NULL,
                message TEXT NOT NULL,
                created_at_ms BIGINT NOT NULL
            );
            CREATE INDEX ix_error_events_account ON error_events (account_id, created_at_ms);
            CREATE TABLE server_events (
                id {d.IdentityColumn},
                account_id TEXT NOT NULL,
                name TEXT NOT NULL,
                created_at_ms BIGINT NOT NULL
            );
            CREATE TABLE title_data (
                data_key TEXT NOT NULL PRIMARY KEY,
                data_value TEXT NOT NULL
            );
            CREATE TABLE news (
                id {d.IdentityColumn},
                title TEXT NOT NULL,
                body TEXT NOT NULL,
                published_at_ms BIGINT NOT NULL
            );
            CREATE TABLE item_prices (
                kind INTEGER NOT NULL,
                item_id INTEGER NOT NULL,
                honor BIGINT NOT NULL CHECK (honor >= 0),
                gold BIGINT NOT NULL CHECK (gold >= 0),
                owned_from_start INTEGER NOT NULL,
                PRIMARY KEY (kind, item_id)
            );
            CREATE TABLE game_values (
                value_key TEXT NOT NULL PRIMARY KEY,
                value BIGINT NOT NULL
            );
            CREATE TABLE server_meta (
                meta_key TEXT NOT NULL PRIMARY KEY,
                meta_value TEXT NOT NULL
            );
            """),
        new(2, "the shown colour of an account, the language of a news item", _ => """
            ALTER TABLE accounts ADD COLUMN color_id INTEGER NULL;
            ALTER TABLE news ADD COLUMN language TEXT NOT NULL DEFAULT 'en';
            """),
        new(3, "log-in ids kept only as their keyed hash", _ => """
            ALTER TABLE accounts RENAME COLUMN custom_id TO login_hash;
            """, HashLoginIdsAsync),
        new(4, "display names unique by their look-alike key", _ => "", RekeyDisplayNamesAsync),
        new(5, "events found by age for pruning", _ => """
            CREATE INDEX IF NOT EXISTS ix_error_events_created ON error_events (created_at_ms);
            CREATE INDEX IF NOT EXISTS ix_server_events_created ON server_events (created_at_ms);
            """),
        new(6, "refereed matches with their moves, and what the referee paid each seat", _ => """
            CREATE TABLE IF NOT EXISTS refereed_matches (
                id TEXT NOT NULL PRIMARY KEY,
                room TEXT NOT NULL,
                first_account TEXT NOT NULL,
                first_actor INTEGER NOT NULL,
                second_account TEXT NOT NULL,
                second_actor INTEGER NOT NULL,
                started_at_ms BIGINT NOT NULL,
                ended_at_ms BIGINT NULL,
                winner_account TEXT NULL,
                win_type INTEGER NULL
            );
            CREATE INDEX IF NOT EXISTS ix_refereed_matches_first ON refereed_matches (first_account, started_at_ms DESC);
            CREATE INDEX IF NOT EXISTS ix_refereed_matches_second ON refereed_matches (second_account, started_at_ms DESC);
            CREATE TABLE IF NOT EXISTS match_moves (
                match_id TEXT NOT NULL REFERENCES refereed_matches (id),
                ply INTEGER NOT NULL,
                actor INTEGER NOT NULL,
                x INTEGER NOT NULL,
                y INTEGER NOT NULL,
                at_ms BIGINT NOT NULL,
                PRIMARY KEY (match_id, ply)
            );
            """, AddRefereeColumnsAsync),
        new(7, "counts per statistic value and per block of accounts, kept by triggers, for positions on a board",
            BoardCounts.CreateSql, (session, _) => BoardCounts.RebuildAsync(session)),
    ];

    /// <summary>The columns of what the referee paid each seat; a column already there is kept, so the step can run again.</summary>
    private static async Task AddRefereeColumnsAsync(DbSession session, LoginHasher hasher)
    {
        // The shared delegate type passes a hasher to each code part; adding columns has no use
        // for it.
        _ = hasher;
        (string Name, string Type)[] columns =
        [
            ("match_id", "TEXT NULL"), ("win_type", "INTEGER NULL"), ("honor_paid", "BIGINT NULL"), ("gold_paid", "BIGINT NULL"),
            ("reported", "INTEGER NOT NULL DEFAULT 0"),
        ];
        // SQLite has no ADD COLUMN IF NOT EXISTS, so the catalogue is asked first. The PostgreSQL
        // query is limited to the current schema, because a matches table in another schema would
        // otherwise make a column look present.
        var exists = session.Dialect == SqlDialect.Sqlite
            ? "SELECT COUNT(*) FROM pragma_table_info('matches') WHERE name = @Name"
            : "SELECT COUNT(*) FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = 'matches' AND column_name = @Name";
        foreach (var (name, type) in columns)
        {
            // Column names and types cannot be bound as parameters, so they are put into the text;
            // they come only from the fixed array above. The default on the NOT NULL column
            // "reported" gives rows that already exist a value of 0.
            if (await session.ScalarAsync<long>(exists, new { Name = name }).ConfigureAwait(false) == 0)
                await session.ExecuteAsync($"ALTER TABLE matches ADD COLUMN {name} {type}").ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The number of the last step, 7 with the list above.
    /// </summary>
    public static int LatestVersion => Steps[^1].Version;

    /// <summary>Brings the schema up to date; safe to run from several servers at once.</summary>
    public static async Task<int> ApplyAsync(Database database, TimeProvider clock, LoginHasher hasher,
        CancellationToken cancellation)
    {
        // Set before the write below starts, because SQLite cannot switch to WAL inside a
        // transaction.
        if (database.Dialect == SqlDialect.Sqlite)
        {
            // Readers never wait for the writer in WAL mode; the mode is stored in the file.
            await database.QueryOnceAsync(session => session.ScalarAsync<string>("PRAGMA journal_mode=WAL;"), cancellation)
                .ConfigureAwait(false);
        }

        // The counter lives inside the delegate, so it starts from zero each time the delegate
        // runs.
        return await database.WriteAsync(async session =>
        {
            // PostgreSQL lets writers run side by side, so servers starting together queue here
            // until the holder's transaction ends. The lock comes before the version is read;
            // taken later, two servers could read the same version and both run the same steps. It
            // only excludes servers that use the same number.
            if (session.Dialect == SqlDialect.Postgres)
                await session.ExecuteAsync("SELECT pg_advisory_xact_lock(7304217)").ConfigureAwait(false);
            // Has to exist before the version query, which on an empty database would otherwise
            // fail.
            await session.ExecuteAsync("""
                CREATE TABLE IF NOT EXISTS schema_migrations (
                    version INTEGER NOT NULL PRIMARY KEY,
                    name TEXT NOT NULL,
                    applied_at_ms BIGINT NOT NULL
                )
                """).ConfigureAwait(false);
            // MAX over an empty table is NULL, which becomes 0 and lets every step run. With 5
            // recorded, steps 6 and 7 run and the method returns 2; with 7 recorded nothing runs
            // and it returns 0.
            var current = await session.ScalarAsync<long?>("SELECT MAX(version) FROM schema_migrations")
                .ConfigureAwait(false) ?? 0;
            var applied = 0;
            foreach (var step in Steps.Where(s => s.Version > current))
            {
                // A step made only of code, such as 4, returns empty text, and then no command is
                // sent.
                if (step.Sql(session.Dialect) is { Length: > 0 } sql)
                    await session.ExecuteAsync(sql).ConfigureAwait(false);
                // The order matters for step 3, whose code reads login_hash, the name its SQL has
                // just given the column.
                if (step.Code is not null)
                    await step.Code(session, hasher).ConfigureAwait(false);
                // Recorded after the step's work, so a step that throws never reaches its own
                // record.
                await session.ExecuteAsync(
                    "INSERT INTO schema_migrations (version, name, applied_at_ms) VALUES (@Version, @Name, @At)",
                    new { step.Version, step.Name, At = clock.GetUtcNow().ToUnixTimeMilliseconds() })
                    .ConfigureAwait(false);
                applied++;
            }
            return applied;
        }, cancellation).ConfigureAwait(false);
    }

    /// <summary>
    /// Replaces each plain log-in id by its hash. The rename kept the column's contents, so
    /// login_hash still holds plain ids when this starts. It cannot tell a hash from a plain id: a
    /// second run would hash the hashes and no log-in id would match any more, so it relies on the
    /// version record to run once.
    /// </summary>
    private static async Task HashLoginIdsAsync(DbSession session, LoginHasher hasher)
    {
        var rows = await session.QueryAsync<PlainLogin>("SELECT seq AS Seq, login_hash AS CustomId FROM accounts")
            .ConfigureAwait(false);
        // The list is complete before the first update, so no reader is open on the session while
        // rows change. Rows are addressed by seq, which the update leaves alone.
        foreach (var row in rows.ToList())
        {
            await session.ExecuteAsync("UPDATE accounts SET login_hash = @Hash WHERE seq = @Seq",
                new { Hash = hasher.Hash(row.CustomId), row.Seq }).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Keys every name anew. Names that were told apart before but look alike now keep their owners: the first
    /// account keeps the plain key, later ones get a key no new name can have, so only new names are refused.
    /// </summary>
    private static async Task RekeyDisplayNamesAsync(DbSession session, LoginHasher hasher)
    {
        // Ordering by seq settles who counts as the first account when two names share a key.
        // Accounts without a name are left out and end with a NULL key.
        var rows = (await session.QueryAsync<NamedAccount>(
            "SELECT id AS Id, display_name AS Name FROM accounts WHERE display_name IS NOT NULL ORDER BY seq")
            .ConfigureAwait(false)).ToList();
        // The key column is UNIQUE, so a new key could collide with the old key of an account not
        // yet reached. Clearing them all first prevents that, and UNIQUE allows any number of
        // NULLs.
        await session.ExecuteAsync("UPDATE accounts SET display_name_key = NULL").ConfigureAwait(false);
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            var key = DisplayNameKey.Of(row.Name);
            // If accounts A and B, in that order, both yield the key "k", A stores "k" and B
            // stores "k", the control character and B's id. Account ids are unique, so a third
            // account with the same key still gets a different one.
            if (!used.Add(key))
                key += "\u0001" + row.Id; // a control character, which no accepted name holds
            await session.ExecuteAsync("UPDATE accounts SET display_name_key = @Key WHERE id = @Id",
                new { Key = key, row.Id }).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// A row of the rekeying query, which leaves out NULL names, so Name is always filled.
    /// </summary>
    private sealed class NamedAccount
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
    }

    /// <summary>
    /// A row of the hashing query; CustomId is filled from login_hash through the alias and holds
    /// the id before hashing.
    /// </summary>
    private sealed class PlainLogin
    {
        public long Seq { get; set; }
        public string CustomId { get; set; } = "";
    }
}

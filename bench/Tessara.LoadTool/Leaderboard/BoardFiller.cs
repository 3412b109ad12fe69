/*
 * Writes numbered accounts and three statistics for each into an empty database. FillAsync picks
 * the path for the dialect: SQLite gets one prepared insert per row, PostgreSQL gets two bulk
 * copies and a join. Both paths take their ids from AccountId and their values from NextValues,
 * called once per account in index order on a generator with the same seed, and this is what makes
 * the two boards equal. Changing the seed, the order or the number of random draws in one path
 * alone would break that.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Tessara.Contracts;
using Tessara.Server.Storage;

namespace Tessara.LoadTool.Leaderboard;

/// <summary>
/// Fills a fresh server's database with accounts and their statistics in one transaction: prepared inserts on
/// SQLite, binary COPY on PostgreSQL. The same seed gives the same board on both.
/// </summary>
internal static class BoardFiller
{
    public static async Task FillAsync(Database database, int accounts, CancellationToken cancellation)
    {
        // Either branch does its whole fill inside this one write, so a failure half way leaves no
        // partly filled board.
        await database.WriteAsync(session => session.Dialect == SqlDialect.Sqlite
            ? FillSqliteAsync(session, accounts)
            : FillPostgresAsync(session, accounts), cancellation);
        // PostgreSQL refuses VACUUM inside a transaction block, so this step waits until the write
        // above has finished. The table list is limited to current_schema(), which is the schema
        // that the connection's search path names.
        if (database.Dialect == SqlDialect.Postgres)
        {
            // What autovacuum would do soon after such a load: visibility maps and planner statistics.
            var tables = await database.QueryOnceAsync(session => session.QueryAsync<string>(
                "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema() AND table_type = 'BASE TABLE'"),
                cancellation);
            foreach (var table in tables)
                await database.QueryOnceAsync(session => session.ExecuteAsync($"VACUUM ANALYZE \"{table}\""), cancellation);
        }
    }

    /// <summary>Account number <paramref name="index"/>'s id: 16 upper-case hexadecimal digits like every account id.</summary>
    public static string AccountId(int index) => (0x1000_0000_0000_0000L + index).ToString("X16", CultureInfo.InvariantCulture);

    /// <summary>
    /// A third of the accounts never played; the others played from 1 to 2,000 matches, most of them few, so the
    /// board has long runs of equal values as a real one does.
    /// </summary>
    private static (long Win, long Loose) NextValues(Random random)
    {
        if (random.NextDouble() < 0.33)
            return (0, 0);
        // An exponent spread evenly over 0 to 1 gives many small numbers and few large ones. A
        // draw of 0.5 gives 2000^0.5 = 44.7, cut to 44 matches, so half of those who played have
        // 44 or fewer. The lowest draw, 0, still gives one match.
        var matches = (long)Math.Pow(2000, random.NextDouble());
        // The wins are a random share of the matches and the rest are losses, so the two always
        // add up to the matches. With 44 matches and a share of 0.25 the result is 11 wins and 33
        // losses.
        var wins = (long)Math.Round(matches * random.NextDouble());
        return (wins, matches - wins);
    }

    private static async Task<int> FillSqliteAsync(DbSession session, int accounts)
    {
        var connection = (SqliteConnection)session.Connection;
        // The provider rejects a command that does not carry the connection's open transaction, so
        // both commands below are given this one.
        var transaction = (SqliteTransaction)session.Transaction!;
        using var account = connection.CreateCommand();
        account.Transaction = transaction;
        account.CommandTimeout = 0;
        account.CommandText = """
            INSERT INTO accounts (seq, id, login_hash, display_name, honor, gold, badge_id, created_at_ms, last_login_at_ms)
            VALUES ($seq, $id, $login, $name, 0, 0, 1, 0, 0)
            """;
        var accountSeq = account.Parameters.Add("$seq", SqliteType.Integer);
        var accountId = account.Parameters.Add("$id", SqliteType.Text);
        var login = account.Parameters.Add("$login", SqliteType.Text);
        var displayName = account.Parameters.Add("$name", SqliteType.Text);
        using var statistic = connection.CreateCommand();
        statistic.Transaction = transaction;
        statistic.CommandTimeout = 0;
        statistic.CommandText = """
            INSERT INTO statistics (account_id, name, account_seq, value, version, updated_at_ms)
            VALUES ($id, $name, $seq, $value, 0, 0)
            """;
        var statisticId = statistic.Parameters.Add("$id", SqliteType.Text);
        var statisticName = statistic.Parameters.Add("$name", SqliteType.Text);
        var statisticSeq = statistic.Parameters.Add("$seq", SqliteType.Integer);
        var statisticValue = statistic.Parameters.Add("$value", SqliteType.Integer);
        // Both statements are compiled once here. The loop then only changes parameter values,
        // which keeps millions of single-row inserts affordable.
        account.Prepare();
        statistic.Prepare();

        var random = new Random(20261225);
        for (var i = 0; i < accounts; i++)
        {
            var id = AccountId(i);
            // Sequence numbers start at 1, so index 0 gets 1. The same number goes into the
            // account and its statistics, which must agree on it.
            accountSeq.Value = statisticSeq.Value = i + 1L;
            accountId.Value = statisticId.Value = id;
            login.Value = "bench-" + id;
            displayName.Value = "Bench " + id;
            await account.ExecuteNonQueryAsync().ConfigureAwait(false);
            var (win, loose) = NextValues(random);
            // An account that never played gets its three rows too, each with the value 0.
            foreach (var (name, value) in new[] { (StatisticNames.Win, win), (StatisticNames.Loose, loose), (StatisticNames.AllMatches, win + loose) })
            {
                statisticName.Value = name;
                statisticValue.Value = value;
                await statistic.ExecuteNonQueryAsync().ConfigureAwait(false);
            }
        }
        return accounts;
    }

    private static async Task<int> FillPostgresAsync(DbSession session, int accounts)
    {
        var connection = (NpgsqlConnection)session.Connection;
        var random = new Random(20261225);
        // Kept from the first copy for the second, because drawing again would give other numbers.
        // Two longs take 16 bytes per account, about 160 MB for 10,000,000 accounts.
        var values = new (long Win, long Loose)[accounts];
        await using (var import = await connection.BeginBinaryImportAsync(
            "COPY accounts (id, login_hash, display_name, honor, gold, badge_id, created_at_ms, last_login_at_ms) FROM STDIN (FORMAT BINARY)")
            .ConfigureAwait(false))
        {
            // Binary COPY converts nothing: the values must follow the column list in order, and
            // each type must match its column. That is why the badge id is written as an Integer
            // and the zeros around it as Bigint.
            for (var i = 0; i < accounts; i++)
            {
                var id = AccountId(i);
                values[i] = NextValues(random);
                await import.StartRowAsync().ConfigureAwait(false);
                await import.WriteAsync(id, NpgsqlDbType.Text).ConfigureAwait(false);
                await import.WriteAsync("bench-" + id, NpgsqlDbType.Text).ConfigureAwait(false);
                await import.WriteAsync("Bench " + id, NpgsqlDbType.Text).ConfigureAwait(false);
                await import.WriteAsync(0L, NpgsqlDbType.Bigint).ConfigureAwait(false);
                await import.WriteAsync(0L, NpgsqlDbType.Bigint).ConfigureAwait(false);
                await import.WriteAsync(1, NpgsqlDbType.Integer).ConfigureAwait(false);
                await import.WriteAsync(0L, NpgsqlDbType.Bigint).ConfigureAwait(false);
                await import.WriteAsync(0L, NpgsqlDbType.Bigint).ConfigureAwait(false);
            }
            // Without this call, disposing the importer cancels the copy and no row is kept. The
            // importer must also be disposed before the connection can run the next command.
            await import.CompleteAsync().ConfigureAwait(false);
        }

        // Statistics need each account's generated sequence number: load the values beside the ids, then join.
        await session.ExecuteAsync("CREATE TEMPORARY TABLE bench_values (id TEXT NOT NULL, win BIGINT NOT NULL, loose BIGINT NOT NULL) ON COMMIT DROP")
            .ConfigureAwait(false);
        await using (var import = await connection.BeginBinaryImportAsync("COPY bench_values (id, win, loose) FROM STDIN (FORMAT BINARY)")
            .ConfigureAwait(false))
        {
            for (var i = 0; i < accounts; i++)
            {
                await import.StartRowAsync().ConfigureAwait(false);
                await import.WriteAsync(AccountId(i), NpgsqlDbType.Text).ConfigureAwait(false);
                await import.WriteAsync(values[i].Win, NpgsqlDbType.Bigint).ConfigureAwait(false);
                await import.WriteAsync(values[i].Loose, NpgsqlDbType.Bigint).ConfigureAwait(false);
            }
            await import.CompleteAsync().ConfigureAwait(false);
        }
        // Row by row the count triggers would take many minutes here; the rows are counted once at the end instead,
        // as the schema step counts an older database.
        await session.ExecuteAsync("ALTER TABLE statistics DISABLE TRIGGER USER").ConfigureAwait(false);
        // The join brings in the sequence number, and the lateral VALUES list turns each account
        // into three rows: 11 wins and 33 losses become the values 11, 33 and 44.
        await session.ExecuteAsync($"""
            INSERT INTO statistics (account_id, name, account_seq, value, version, updated_at_ms)
            SELECT a.id, v.name, a.seq, v.value, 0, 0
            FROM bench_values b JOIN accounts a ON a.id = b.id
            CROSS JOIN LATERAL (VALUES ('{StatisticNames.Win}', b.win), ('{StatisticNames.Loose}', b.loose),
                ('{StatisticNames.AllMatches}', b.win + b.loose)) AS v (name, value)
            ORDER BY a.seq
            """).ConfigureAwait(false);
        // The triggers must be on again before the server takes further writes, or the counts
        // would drift from the rows. Disabling them is part of the transaction, so a rollback
        // restores them as well.
        await session.ExecuteAsync("ALTER TABLE statistics ENABLE TRIGGER USER").ConfigureAwait(false);
        await BoardCounts.RebuildAsync(session).ConfigureAwait(false);
        return accounts;
    }
}

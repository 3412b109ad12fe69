/*
 * Checks a play run against the rows the backend stored. RunAsync polls the match table until the
 * run's matches have ended or its patience is spent, compares the rows with the played list, then
 * works out the statistics those rows should have produced and compares them with the stored ones.
 * Both readers go through DatabaseLocation.Connections and join the rows of several databases into
 * one list. The outcome is a SettlementReport of counts, whose Clean feeds the verdict of the
 * whole run.
 */
using System.Data.Common;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tessara.Contracts;

namespace Tessara.RealtimeLoad;

/// <summary>
/// Compares the matches the tables played with what the referee settled in the backend's database: each started
/// match recorded once, ended once with the end its players saw and every move stored, and each account counted
/// and paid once per match (its statistics agree with the matches it sat in).
/// </summary>
internal static class SettlementCheck
{
    /// <summary>The file the server keeps its SQLite database in, inside its data folder.</summary>
    private const string SqliteFile = "tessara.db";

    /// <summary>
    /// Limits the wait for late settlements; what is still open after it is reported as unsettled
    /// or unrecorded.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static async Task<SettlementReport> RunAsync(DatabaseLocation where, IReadOnlyList<PlayedMatch> played, long sinceMs)
    {
        // Only matches that started are expected in the database. The accounts below come from all
        // the played matches, so a statistic wrongly given to a player whose match never started
        // is noticed too.
        var started = played.Where(m => m.Started).ToList();
        var rooms = started.Select(m => m.Room).ToHashSet(StringComparer.Ordinal);
        var accounts = played.SelectMany(m => new[] { m.FirstAccount, m.SecondAccount }).ToHashSet(StringComparer.Ordinal);
        // The referee writes beside the rooms: the last ends may still be on their way.
        var waited = Stopwatch.StartNew();
        List<SettledRow> rows;
        // Reads again every half second until there are as many ended rows as started matches.
        // With no started match the first read is enough.
        while (true)
        {
            rows = [.. (await ReadMatchesAsync(where, sinceMs)).Where(r => rooms.Contains(r.Room))];
            if (rows.Count(r => r.EndedAt is not null) >= started.Count || waited.Elapsed > Patience)
                break;
            await Task.Delay(500);
        }
        // A lookup gives an empty sequence for an unknown room, so a match without a record needs
        // no special case.
        var byRoom = rows.ToLookup(r => r.Room, StringComparer.Ordinal);
        int unrecorded = 0, recordedTwice = 0, unsettled = 0, otherEnd = 0, movesDiffer = 0;
        var differences = new List<string>();
        foreach (var match in started)
        {
            var records = byRoom[match.Room].ToList();
            if (records.Count == 0)
                unrecorded++;
            if (records.Count > 1)
                recordedTwice++;
            // A match without a record has nothing more to compare. When there are several, the
            // first one read stands for the match in the checks below.
            if (records.FirstOrDefault() is not { } row)
                continue;
            if (row.EndedAt is null)
            {
                unsettled++;
                continue;
            }
            // Without an end seen by its players there is nothing to hold the settled end or the
            // move count against; such a match only has to be recorded once and ended.
            if (!match.Finished)
                continue;
            if (row.WinnerAccount != match.WinnerAccount || row.WinType != match.WinType)
            {
                otherEnd++;
                // Only the first five are described, to keep the report readable; the counter
                // still includes the rest.
                if (differences.Count < 5)
                    differences.Add($"room {match.Room}: played {match.WinType} won by {match.WinnerAccount}, settled {row.WinType} won by {row.WinnerAccount}");
            }
            // Counted apart from the end, so one match can add to both otherEnd and movesDiffer.
            if (row.Moves != match.Moves)
                movesDiffer++;
        }

        // Every settled match counts once for each seat, a win once for its winner.
        var settled = rows.Where(r => r.EndedAt is not null).ToList();
        // Built from the settled rows and not from the played list, so this part tests whether the
        // statistics agree with the records. If A beats B twice, A should have 2 matches and 2
        // wins, and B 2 matches and 2 losses.
        var expected = new Dictionary<(string, string), long>();
        foreach (var row in settled)
        {
            foreach (var account in new[] { row.FirstAccount, row.SecondAccount })
                Add(expected, (account, StatisticNames.AllMatches));
            Add(expected, (row.WinnerAccount!, StatisticNames.Win));
            // The loser is the seat that does not hold the winner.
            Add(expected, (row.WinnerAccount == row.FirstAccount ? row.SecondAccount : row.FirstAccount, StatisticNames.Loose));
        }
        // Other players' statistics are left out. ToDictionary throws on a repeated key, so an
        // account may have only one row for a name.
        var statistics = (await ReadStatisticsAsync(where)).Where(s => accounts.Contains(s.Account))
            .ToDictionary(s => (s.Account, s.Name), s => s.Value);
        // The first count finds expected values that are missing, read as 0, or different; the
        // second finds values nobody earned. With 2 wins expected and 1 stored, plus a stored loss
        // for a player who never lost, the result is 2. A stored zero without an expectation is
        // accepted.
        var countedWrong = expected.Count(e => statistics.GetValueOrDefault(e.Key) != e.Value)
            + statistics.Count(s => !expected.ContainsKey(s.Key) && s.Value != 0);
        return new SettlementReport(started.Count, played.Count(m => m.Finished), settled.Count, unrecorded, recordedTwice, unsettled,
            otherEnd, movesDiffer, countedWrong, differences);
    }

    private static void Add(Dictionary<(string, string), long> counts, (string, string) key) =>
        counts[key] = counts.GetValueOrDefault(key) + 1;

    /// <summary>
    /// Puts the matches of all databases in one list, including those not yet ended, whose last
    /// columns are null.
    /// </summary>
    private static async Task<List<SettledRow>> ReadMatchesAsync(DatabaseLocation where, long sinceMs)
    {
        var rows = new List<SettledRow>();
        foreach (var connectionFactory in where.Connections())
        {
            await using var connection = connectionFactory();
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // The subquery counts the moves per match, so a match without moves still comes back
            // as one row with 0.
            command.CommandText = """
                SELECT m.room, m.first_account, m.second_account, m.ended_at_ms, m.winner_account, m.win_type,
                    (SELECT COUNT(*) FROM match_moves mv WHERE mv.match_id = m.id)
                FROM refereed_matches m WHERE m.started_at_ms >= @Since
                """;
            var since = command.CreateParameter();
            since.ParameterName = "Since";
            since.Value = sinceMs;
            command.Parameters.Add(since);
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                // GetValue with Convert accepts whichever integer type the provider returns for
                // these columns, as SQLite and PostgreSQL need not agree on it.
                rows.Add(new SettledRow(reader.GetString(0), reader.GetString(1), reader.GetString(2),
                    reader.IsDBNull(3) ? null : reader.GetInt64(3), reader.IsDBNull(4) ? null : reader.GetString(4),
                    reader.IsDBNull(5) ? null : Convert.ToInt32(reader.GetValue(5), System.Globalization.CultureInfo.InvariantCulture),
                    Convert.ToInt32(reader.GetValue(6), System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
        return rows;
    }

    private static async Task<List<(string Account, string Name, long Value)>> ReadStatisticsAsync(DatabaseLocation where)
    {
        var rows = new List<(string, string, long)>();
        foreach (var connectionFactory in where.Connections())
        {
            await using var connection = connectionFactory();
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // These names have to equal the StatisticNames values that form the expected keys; a
            // statistic missing from this list would be read as 0 and counted as wrong.
            command.CommandText = "SELECT account_id, name, value FROM statistics WHERE name IN ('Win', 'Loose', 'AllMatches')";
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                rows.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }
        return rows;
    }

    /// <summary>
    /// A null EndedAt marks a match that is recorded but not settled.
    /// </summary>
    private sealed record SettledRow(string Room, string FirstAccount, string SecondAccount, long? EndedAt, string? WinnerAccount,
        int? WinType, int Moves);

    /// <summary>The backend's database: the cluster's PostgreSQL, or each lone server's SQLite file in its data folder.</summary>
    internal sealed record DatabaseLocation(string? Postgres, IReadOnlyList<string> DataDirectories)
    {
        /// <summary>
        /// PostgreSQL takes precedence and gives one connection for the whole cluster; otherwise
        /// three data folders give three. The functions return unopened connections, which the
        /// caller opens and disposes. Read-only mode keeps the check from creating or changing a
        /// server's file, and without pooling the file is released on dispose.
        /// </summary>
        public IEnumerable<Func<DbConnection>> Connections() => Postgres is { } postgres
            ? [() => new NpgsqlConnection(postgres)]
            : DataDirectories.Select<string, Func<DbConnection>>(folder =>
                () => new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = Path.Combine(folder, SqliteFile),
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                }.ToString()));
    }
}

/// <summary>What the settlement check found; <see cref="Clean"/> when every match was settled once as it was played.</summary>
internal sealed record SettlementReport(int Started, int Finished, int Settled, int Unrecorded, int RecordedTwice, int Unsettled,
    int OtherEnd, int MovesDiffer, int StatisticsWrong, IReadOnlyList<string> Differences)
{
    /// <summary>
    /// Judges only the faults. Fewer finished than started matches do not fail the check, since a
    /// match may be settled without its players seeing the end.
    /// </summary>
    public bool Clean => Unrecorded + RecordedTwice + Unsettled + OtherEnd + MovesDiffer + StatisticsWrong == 0;
}

/*
 * Starts a server on an empty store, fills its board, times reads and writes against it and
 * removes the store again. RunAsync owns the life of the server, the data folder and the
 * PostgreSQL schema; MeasureAsync does the work in between. Its order matters: the fill comes
 * first, then the login that adds the last player, then the checked reads, and only then the
 * settlements, which change the values that the expected rows rest on. TimeAsync runs the repeated
 * calls and counts wrong answers, and the count from the reads decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Tessara.Contracts;
using Tessara.Server;
using Tessara.Server.Storage;

namespace Tessara.LoadTool.Leaderboard;

/// <summary>
/// "leaderboard": a server of its own on a board of many accounts; times a page at the start and at the end and the
/// window around the first and the last player, through the storage layer and through the HTTP endpoint, one call
/// at a time; checks that every answer is the right one.
/// </summary>
internal static class BoardBench
{
    private const string Board = StatisticNames.Win;
    private const int Rows = 10;

    public static async Task<int> RunAsync(string[] args)
    {
        var options = BoardBenchOptions.Parse(args);
        var dataDirectory = Path.Combine(Path.GetTempPath(), "tessara-board-" + Guid.NewGuid().ToString("N"));
        // A null schema stands for SQLite from here on: both the connection string and the
        // clean-up follow it.
        var schema = options.Postgres is null ? null : await CreateSchemaAsync(options.Postgres);
        // Port 0 lets the system choose a free port; the HTTP client takes the real address from
        // server.Url.
        var serverOptions = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = dataDirectory,
            TitleId = "TESSARA",
            PostgresConnectionString = schema is null ? null : Connection(options.Postgres!, schema),
        };
        var server = await TessaraServer.StartAsync(serverOptions);
        try
        {
            return await MeasureAsync(server, options);
        }
        finally
        {
            // The server goes first, since it may hold connections to the schema and open files in
            // the folder until it is disposed.
            await server.DisposeAsync();
            if (options.Keep)
                Console.WriteLine(schema is null ? $"kept the data folder {dataDirectory}" : $"kept the schema {schema}");
            else if (schema is not null)
                await DropSchemaAsync(options.Postgres!, schema);
            if (!options.Keep && Directory.Exists(dataDirectory))
                Directory.Delete(dataDirectory, recursive: true);
        }
    }

    private static async Task<int> MeasureAsync(RunningServer server, BoardBenchOptions options)
    {
        var database = server.Services.GetRequiredService<Database>();
        var statistics = server.Services.GetRequiredService<StatisticsStore>();
        Console.WriteLine($"Filling {options.Accounts:N0} accounts on {database.Dialect.Name}...");
        var filling = Stopwatch.StartNew();
        await BoardFiller.FillAsync(database, options.Accounts, CancellationToken.None);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"filled in {filling.Elapsed.TotalSeconds:0.0} s"));

        using var http = new HttpClient { BaseAddress = server.Url, Timeout = TimeSpan.FromMinutes(2) };
        using var login = await http.PostAsJsonAsync(BackendRoutes.Login, new LoginRequest("TESSARA", "bench-reader-" + Guid.NewGuid().ToString("N")));
        login.EnsureSuccessStatusCode();
        // The newest account, with nothing played: the last on every board.
        var reader = (await login.Content.ReadFromJsonAsync<LoginResponse>())!;
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", reader.SessionToken);
        // The reader logged in above is one account more than the fill made. With 1,000,000 filled
        // accounts the total is 1,000,001, so the last page of 10 starts at 999,991 and ends at
        // position 1,000,000, counted from zero.
        var total = options.Accounts + 1;
        // The leader comes out of random values, so it is read from the board. The cases below
        // thus check that the other calls agree with this one about who is first.
        var first = (await statistics.GetPageFromStorageAsync(database, Board, 0, 1))[0].AccountId;

        // Each case pairs a storage call with the HTTP path for the same rows, and one check
        // serves both. The windows around the first and the last player must be full ones moved
        // inwards at the edge: ten rows from position 0, or the last ten, rather than only the
        // half that exists on one side of the player.
        var cases = new (string Name, Func<Task<IReadOnlyList<LeaderboardEntry>>> Storage, string Path, Func<IReadOnlyList<LeaderboardEntry>, bool> Right)[]
        {
            ("page at the start", () => statistics.GetPageFromStorageAsync(database, Board, 0, Rows),
                $"{BackendRoutes.Api}/leaderboards/{Board}?start=0&max={Rows}", e => Positions(e, 0) && e[0].AccountId == first),
            ("page at the end", () => statistics.GetPageFromStorageAsync(database, Board, total - Rows, Rows),
                $"{BackendRoutes.Api}/leaderboards/{Board}?start={total - Rows}&max={Rows}",
                e => Positions(e, total - Rows) && e[^1].AccountId == reader.AccountId),
            ("around the first player", () => statistics.GetAroundFromStorageAsync(database, Board, first, Rows),
                $"{BackendRoutes.Api}/leaderboards/{Board}/around/{first}?max={Rows}", e => Positions(e, 0) && e[0].AccountId == first),
            ("around the last player", () => statistics.GetAroundFromStorageAsync(database, Board, reader.AccountId, Rows),
                $"{BackendRoutes.Api}/leaderboards/{Board}/around/{reader.AccountId}?max={Rows}",
                e => Positions(e, total - Rows) && e[^1].AccountId == reader.AccountId),
        };

        Console.WriteLine($"{options.Calls} calls each, one at a time, {Rows} rows of \"{Board}\" out of {total:N0}");
        Console.WriteLine("call                        storage median   p99    max  |  HTTP median   p99    max   (ms)");
        var wrong = 0;
        foreach (var (name, storage, path, right) in cases)
        {
            var direct = await TimeAsync(options.Calls, storage, right);
            // The HTTP time includes reading the JSON into entries, so the difference from the
            // storage time is more than the network and the server's routing.
            var overHttp = await TimeAsync(options.Calls, async () =>
                (await http.GetFromJsonAsync<LeaderboardResponse>(path))!.Entries, right);
            wrong += direct.Wrong + overHttp.Wrong;
            var (dm, dp, dx) = direct.Samples.Summary();
            var (hm, hp, hx) = overHttp.Samples.Summary();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-27} {dm,14:0.00} {dp,6:0.00} {dx,6:0.00}  |  {hm,11:0.00} {hp,6:0.00} {hx,6:0.00}"));
        }
        Console.WriteLine($"load average: {File.ReadAllText("/proc/loadavg").Trim()}; cores: {Environment.ProcessorCount}");

        // What every match costs the board: the statistics of its two seats, in one transaction.
        var random = new Random(7);
        // TimeAsync expects a list and a check, so a settlement returns an empty list that is
        // accepted as it is. The warm-up rounds write as well: with 200 calls, 210 settlements
        // reach the board.
        var settlements = await TimeAsync(options.Calls, async () =>
        {
            // Both indexes lie between 0 and Accounts - 1, so the ids are those of filled
            // accounts.
            var (winner, loser) = (BoardFiller.AccountId(random.Next(options.Accounts)), BoardFiller.AccountId(random.Next(options.Accounts)));
            await database.WriteAsync(async session =>
            {
                await statistics.IncrementAsync(session, winner, StatisticNames.Win, StatisticNames.AllMatches);
                return await statistics.IncrementAsync(session, loser, StatisticNames.Loose, StatisticNames.AllMatches);
            }, CancellationToken.None);
            return [];
        }, _ => true);
        var (sm, sp, sx) = settlements.Samples.Summary();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"a settlement's statistics",-27} {sm,14:0.00} {sp,6:0.00} {sx,6:0.00}"));

        // What the schema step costs a database of this size that had no counts.
        var rebuilding = Stopwatch.StartNew();
        // Timed once, with no warm-up. The 0 is returned only to give WriteAsync a result.
        await database.WriteAsync(async session =>
        {
            await BoardCounts.RebuildAsync(session);
            return 0;
        }, CancellationToken.None);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"counts rebuilt from the rows in {rebuilding.Elapsed.TotalSeconds:0.0} s"));
        if (wrong > 0)
            Console.WriteLine($"{wrong} answers were not the expected rows.");
        // One wrong answer, from storage or over HTTP, is enough for exit code 1, so a script can
        // rely on it.
        return wrong == 0 ? 0 : 1;
    }

    /// <summary>
    /// Holds only for exactly ten entries whose positions rise by one from start, such as 999,991
    /// to 1,000,000. Callers test this before they look at e[0] or e[^1], so a short or empty
    /// answer counts as wrong instead of throwing.
    /// </summary>
    private static bool Positions(IReadOnlyList<LeaderboardEntry> entries, int start) =>
        entries.Count == Rows && entries.Select((e, i) => e.Position == start + i).All(x => x);

    /// <summary>
    /// Awaits each call before starting the next, so the samples show latency without load from
    /// parallel calls. An exception from the call ends the run; only an unexpected answer is
    /// counted.
    /// </summary>
    private static async Task<(Samples Samples, int Wrong)> TimeAsync(int calls, Func<Task<IReadOnlyList<LeaderboardEntry>>> call,
        Func<IReadOnlyList<LeaderboardEntry>, bool> right)
    {
        var samples = new Samples();
        var wrong = 0;
        // Negative rounds are warm-up, neither sampled nor checked. With 200 calls i runs from -10
        // to 199; with 3 calls it runs from -3 to 2, so the warm-up is never longer than the
        // measurement.
        for (var i = -Math.Min(10, calls); i < calls; i++)
        {
            var started = Stopwatch.GetTimestamp();
            var entries = await call();
            // The time is taken before the answer is checked, which keeps the cost of the check
            // out of the sample.
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (i < 0)
                continue;
            samples.Add(elapsed);
            if (!right(entries))
                wrong++;
        }
        return (samples, wrong);
    }

    private static Task<IReadOnlyList<LeaderboardEntry>> GetPageFromStorageAsync(this StatisticsStore statistics, Database database,
        string statistic, int start, int max) =>
        database.ReadAsync(session => statistics.GetPageAsync(session, statistic, start, max), CancellationToken.None);

    /// <summary>
    /// A null result becomes an empty list, which fails the row count in Positions and is counted
    /// as a wrong answer.
    /// </summary>
    private static async Task<IReadOnlyList<LeaderboardEntry>> GetAroundFromStorageAsync(this StatisticsStore statistics, Database database,
        string statistic, string accountId, int max) =>
        await database.ReadAsync(session => statistics.GetAroundAsync(session, statistic, accountId, max), CancellationToken.None) ?? [];

    /// <summary>
    /// The search path makes unqualified table names resolve to this run's own schema. A command
    /// timeout of 0 means no limit, which the long fill and the rebuild of the counts need.
    /// </summary>
    private static string Connection(string baseConnection, string schema) =>
        new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema, CommandTimeout = 0 }.ConnectionString;

    private static async Task<string> CreateSchemaAsync(string baseConnection)
    {
        // The name is made here from a GUID, never from outside input.
        var schema = "tessara_board_" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(baseConnection);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", connection);
        await create.ExecuteNonQueryAsync();
        return schema;
    }

    private static async Task DropSchemaAsync(string baseConnection, string schema)
    {
        await using var connection = new NpgsqlConnection(baseConnection);
        await connection.OpenAsync();
        // CASCADE drops the tables together with the schema. This connection uses the caller's own
        // connection string, so the timeout is lifted here on the command.
        await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", connection) { CommandTimeout = 0 };
        await drop.ExecuteNonQueryAsync();
    }
}

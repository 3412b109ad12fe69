/*
 * Tests how the server starts, what it stores on a first start and how it refuses to start.
 * Successful starts run inside the test process through TestServer, with options and a data folder
 * made for that test. Whatever a start should find, such as seed files, keys or a damaged
 * database, is put in place before StartAsync is called. Refused starts are checked through the
 * StartupFailure they throw, and one test runs the server as a separate process to see its real
 * exit code and error output.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Tessara.Server.Hosting;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class StartupTests
{
    /// <summary>
    /// The order matters: the first test skips the first two keys to reach the three legal texts,
    /// which must contain markup.
    /// </summary>
    private static readonly string[] TitleDataKeys = ["CURRENT_GAME_VERSION", "App_URL", "Privacy_Policy", "EULA", "Terms_And_Conditions"];

    [Theory, OnSqlite, OnPostgres]
    public async Task First_start_seeds_title_data_news_and_a_private_key(Backend backend)
    {
        // Handed to StartAsync so that lines written during the start are caught as well.
        var logs = new CapturingLoggerProvider();
        var options = await TestServer.NewOptionsAsync(backend);
        await using var server = await TestServer.StartAsync(backend, options, new ManualClock(), ownsStorage: true, logs);
        var player = await server.LoginAsync();

        var all = await player.GetAsync("/api/v1/title-data");
        var version = await player.GetAsync("/api/v1/title-data?keys=CURRENT_GAME_VERSION,App_URL,Missing");
        var news = await player.GetAsync("/api/v1/news");

        var data = all.Json.GetProperty("data");
        Assert.All(TitleDataKeys, key => Assert.True(data.TryGetProperty(key, out _), key));
        Assert.All(TitleDataKeys.Skip(2), key => Assert.Contains("<b>", data.GetProperty(key).GetString()));
        // The unknown key "Missing" is left out of the answer without an error. Sorting the names
        // keeps the check independent of the order in the reply.
        Assert.Equal(["App_URL", "CURRENT_GAME_VERSION"], version.Json.GetProperty("data").EnumerateObject().Select(p => p.Name).Order());
        var item = Assert.Single(news.Json.GetProperty("news").EnumerateArray());
        Assert.False(string.IsNullOrEmpty(item.GetProperty("title").GetString()));
        Assert.False(string.IsNullOrEmpty(item.GetProperty("body").GetString()));
        // News times must be given in UTC; any other offset fails here.
        Assert.Equal(TimeSpan.Zero, item.GetProperty("timestamp").GetDateTimeOffset().Offset);

        var keyFile = Path.Combine(options.DataDirectory!, "signing.key");
        Assert.True(File.Exists(keyFile));
        // Unix file modes are not supported on Windows. Elsewhere only the owner may read and
        // write the key.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        // Trimmed so that a line break at the end of the file cannot hide the key from the search
        // through the logs.
        var key = (await File.ReadAllTextAsync(keyFile)).Trim();
        // Without any captured lines the next check would pass and prove nothing.
        Assert.NotEmpty(logs.Lines);
        Assert.DoesNotContain(logs.Lines, line => line.Contains(key, StringComparison.Ordinal));
        // The first start also writes its seed files into the data folder, where an operator can
        // find them.
        Assert.All(["title-data.json", "news.json", "prices.json", "game-values.json"],
            name => Assert.True(File.Exists(Path.Combine(options.DataDirectory!, "seed", name)), name));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_seeded_legal_texts_and_news_come_in_Polish_when_asked_and_in_English_where_none_is_written(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend, await TestServer.NewOptionsAsync(backend), new ManualClock(), ownsStorage: true);
        var player = await server.LoginAsync();

        var english = (await player.GetAsync("/api/v1/title-data?keys=EULA,CURRENT_GAME_VERSION")).Json.GetProperty("data");
        // The language is given in capitals here and in small letters for the news below, and both
        // must work.
        var polish = (await player.GetAsync("/api/v1/title-data?keys=EULA,Privacy_Policy,Terms_And_Conditions,CURRENT_GAME_VERSION&language=PL")).Json.GetProperty("data");
        var news = (await player.GetAsync("/api/v1/news?language=pl")).Json.GetProperty("news");

        Assert.Contains("licensed to you", english.GetProperty("EULA").GetString(), StringComparison.Ordinal);
        Assert.Contains("na licencji", polish.GetProperty("EULA").GetString(), StringComparison.Ordinal);
        Assert.Contains("Polityka prywatności", polish.GetProperty("Privacy_Policy").GetString(), StringComparison.Ordinal);
        Assert.Contains("Zasady i Warunki", polish.GetProperty("Terms_And_Conditions").GetString(), StringComparison.Ordinal);
        // A text without a translation answers in English, under its own key; the translations' keys stay hidden.
        Assert.Equal(english.GetProperty("CURRENT_GAME_VERSION").GetString(), polish.GetProperty("CURRENT_GAME_VERSION").GetString());
        Assert.False(polish.TryGetProperty("EULA_PL", out _));
        Assert.Equal("Witaj w Tessarze", Assert.Single(news.EnumerateArray()).GetProperty("title").GetString());
        (await player.GetAsync("/api/v1/news?language=de")).AssertError(HttpStatusCode.BadRequest, "InvalidRequest");
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_restart_keeps_accounts_and_seeds_only_once(Backend backend)
    {
        // Both servers share these options, the custom id and the clock, so the second start finds
        // what the first one stored.
        var options = await TestServer.NewOptionsAsync(backend);
        var customId = TestServer.NewCustomId();
        var clock = new ManualClock();
        string accountId;
        // The storage has to outlive this server, so it is started with ownsStorage false and the
        // second one with true.
        await using (var first = await TestServer.StartAsync(backend, options, clock, ownsStorage: false))
        {
            accountId = (await first.LoginAsync(customId)).AccountId;
            // An edit of the seed files after the first start does not reach the stored data.
            await File.WriteAllTextAsync(Path.Combine(options.DataDirectory!, "seed", "title-data.json"), "{\"CURRENT_GAME_VERSION\":\"9.9\"}");
        }

        await using var second = await TestServer.StartAsync(backend, options, clock, ownsStorage: true);
        var again = await second.LoginAsync(customId);

        Assert.Equal(accountId, again.AccountId);
        // Seeding a second time would show up as a second news item.
        Assert.Single((await again.GetAsync("/api/v1/news")).Json.GetProperty("news").EnumerateArray());
        // This is the value stored by the first start; 9.9 would mean the edited file had been
        // read again.
        Assert.Equal("0.1.0", (await again.GetAsync("/api/v1/title-data?keys=CURRENT_GAME_VERSION")).Json
            .GetProperty("data").GetProperty("CURRENT_GAME_VERSION").GetString());
        // The row count must equal the latest version, so the second start has not recorded any
        // migration again.
        Assert.Equal(Tessara.Server.Storage.Migrations.LatestVersion, await second.QueryAsync(s => s.ScalarAsync<long>("SELECT COUNT(*) FROM schema_migrations")));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Seed_files_placed_before_the_first_start_are_loaded(Backend backend)
    {
        var options = await TestServer.NewOptionsAsync(backend);
        var seed = Directory.CreateDirectory(Path.Combine(options.DataDirectory!, "seed")).FullName;
        await File.WriteAllTextAsync(Path.Combine(seed, "title-data.json"), "{\"CURRENT_GAME_VERSION\":\"2.0.0\",\"App_URL\":\"https://example.org/tessara\"}");
        // The start values differ from the usual 1 and 1, so the balance of the new account below
        // shows whether this file was read.
        await File.WriteAllTextAsync(Path.Combine(seed, "game-values.json"), """
            {"startHonor":50,"startGold":7,"winHonor":10,"winGold":3,"lossHonor":2,"lossGold":1,"escapePenaltyHonor":10,"escapeAfterSeconds":240}
            """);

        await using var server = await TestServer.StartAsync(backend, options, new ManualClock(), ownsStorage: true);
        var player = await server.LoginAsync();

        var data = (await player.GetAsync("/api/v1/title-data")).Json.GetProperty("data");
        Assert.Equal("2.0.0", data.GetProperty("CURRENT_GAME_VERSION").GetString());
        Assert.Equal("https://example.org/tessara", data.GetProperty("App_URL").GetString());
        Assert.Equal((50, 7), await player.BalancesAsync());
    }

    [Fact]
    public async Task A_signing_key_setting_is_used_and_a_short_one_is_refused()
    {
        // 32 bytes, of which the largest is 31 * 7 = 217, so no value overflows a byte.
        var key = Enumerable.Range(0, 32).Select(i => (byte)(i * 7)).ToArray();
        var options = await TestServer.NewOptionsAsync(Backend.Sqlite);
        options.SigningKey = Convert.ToBase64String(key);
        await using (var server = await TestServer.StartAsync(Backend.Sqlite, options, new ManualClock(), ownsStorage: true))
        {
            var player = await server.LoginAsync();
            // Signing a token with the same key shows that the server really uses the setting:
            // with any other key in use the request would be refused. The expiry is counted from
            // the server's clock, which stands still at its own time.
            var forged = Jwt.Sign(new
            {
                aud = "tessara-api",
                iss = "tessara",
                sub = player.AccountId,
                exp = server.Clock.GetUtcNow().ToUnixTimeSeconds() + 60,
            }, key);

            (await Reply.ReadAsync(await server.NewClient(forged).GetAsync("/api/v1/inventory"))).AssertOk();
            // With the key given as a setting, no key file is written.
            Assert.False(File.Exists(Path.Combine(options.DataDirectory!, "signing.key")));
        }

        var shortKey = await TestServer.NewOptionsAsync(Backend.Sqlite);
        // Half the length of the key accepted above.
        shortKey.SigningKey = Convert.ToBase64String(key[..16]);
        // Called directly, since no running server comes out of it. For the same reason the test
        // deletes the data folder itself at the end.
        var refusal = await Assert.ThrowsAsync<StartupFailure>(() => TessaraServer.StartAsync(shortKey));
        // The message may explain the refusal but must not repeat the key.
        Assert.DoesNotContain(shortKey.SigningKey, refusal.Message);
        Directory.Delete(shortKey.DataDirectory!, recursive: true);
    }

    [Fact]
    public async Task The_server_listens_on_loopback_answers_health_and_stops()
    {
        var options = await TestServer.NewOptionsAsync(Backend.Sqlite);
        // Declared outside the block because the port is tried again after the server has stopped.
        Uri url;
        await using (var server = await TestServer.StartAsync(Backend.Sqlite, options, new ManualClock(), ownsStorage: true))
        {
            url = server.Server.Url;
            Assert.Equal("127.0.0.1", url.Host);
            Assert.True(url.Port > 0);
            var health = await server.Anonymous.GetAsync("/health");
            var alive = await server.Anonymous.GetAsync("/alive");
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            Assert.Equal("Healthy", await health.Content.ReadAsStringAsync());
            Assert.Equal(HttpStatusCode.OK, alive.StatusCode);
            // The health addresses answer without a login, but a function call does not.
            var anonymous = await Reply.ReadAsync(await server.Anonymous.PostAsJsonAsync("/api/v1/functions/SaveRoom", new { args = new { room = "r" } }, Reply.ExactNames));
            anonymous.AssertError(HttpStatusCode.Unauthorized, "NotAuthenticated");
        }

        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // The disposed server must have let go of its port. ThrowsAnyAsync also accepts exception
        // types derived from SocketException.
        await Assert.ThrowsAnyAsync<SocketException>(async () => await socket.ConnectAsync(IPAddress.Loopback, url.Port));
    }
}

/// <summary>
/// Each case damages one thing in an otherwise usable setup, then expects a StartupFailure that
/// names it.
/// </summary>
public sealed class StartupFailureTests
{
    /// <summary>
    /// Each name selects an arm of the switch in the test. A new name needs its own arm, because
    /// the last arm catches whatever is not matched and would run it as the unwritable folder.
    /// </summary>
    public static TheoryData<string> Faults =>
        ["empty database", "corrupt database", "bad seed file", "bad key", "bad limit", "unwritable folder"];

    [Theory, MemberData(nameof(Faults))]
    public async Task A_start_that_cannot_work_names_the_file_and_its_exit_code(string fault)
    {
        var options = await TestServer.NewOptionsAsync(Backend.Sqlite);
        // Kept apart from the options, because the last case points DataDirectory at a file while
        // the clean-up still needs the real folder.
        var folder = options.DataDirectory!;
        Directory.CreateDirectory(Path.Combine(folder, "seed"));
        var database = Path.Combine(folder, "tessara.db");
        // Each arm does the damage and returns the text the message must contain with the expected
        // exit code. In "bad limit" the assignment itself yields 0, so the comparison holds and
        // the setting's name is returned. The last arm uses an ordinary file as the data folder,
        // so no folder can be made there.
        var (culprit, exitCode) = fault switch
        {
            "empty database" => (Make(database, ""), 13),
            "corrupt database" => (Make(database, new string('x', 8192)), 13),
            "bad seed file" => (Make(Path.Combine(folder, "seed", "prices.json"), "{ \"badges\": [ "), 12),
            "bad key" => (Make(Path.Combine(folder, "login.key"), "not base64!"), 10),
            "bad limit" => ((options.Realtime.Limits.WriteBurst = 0) == 0 ? "Server:Realtime:Limits:WriteBurst" : "", 10),
            _ => (options.DataDirectory = Make(Path.Combine(folder, "a-file"), "x"), 11),
        };
        try
        {
            var failure = await Assert.ThrowsAsync<StartupFailure>(() => TessaraServer.StartAsync(options));
            Assert.Equal(exitCode, failure.ExitCode);
            Assert.Contains(culprit, failure.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', failure.Message);
            // The refused file must stay empty; a server that had set up its tables in it would
            // have made it longer.
            if (fault == "empty database")
                Assert.Equal(0, new FileInfo(database).Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_setting_of_the_wrong_type_is_a_bad_setting_named_on_one_line()
    {
        var settings = ServerSettings.Load(["--Server:Realtime:Limits:WritesPerSecond=many"]);
        // Load takes the text as it is; only Bind, which needs a number, can find that "many" is
        // not one.
        var failure = Assert.Throws<StartupFailure>(() => ServerSettings.Bind(settings));
        Assert.Equal(StartupFailure.BadSetting, failure.ExitCode);
        Assert.Contains("Server:Realtime:Limits:WritesPerSecond", failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', failure.Message);
    }

    /// <summary>
    /// Returns the path so that a switch arm can write the file and name it as the culprit in one
    /// expression.
    /// </summary>
    private static string Make(string path, string content)
    {
        File.WriteAllText(path, content);
        return path;
    }
}

/// <summary>
/// Runs the built program as its own process, because the exit code and the error output exist only
/// there.
/// </summary>
public sealed class ServerProgramTests
{
    [Fact]
    public async Task The_program_refuses_an_empty_database_with_one_line_and_its_exit_code()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessara-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var database = Path.Combine(folder, "tessara.db");
        await File.WriteAllBytesAsync(database, []);
        try
        {
            // Port 0 lets the system choose a free port, so a start that went through would not
            // clash with another server.
            var start = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Tessara.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", folder },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            using var program = System.Diagnostics.Process.Start(start)!;
            // A server that starts after all would never exit: stop it rather than hang the run.
            using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            using var stop = guard.Token.Register(() => program.Kill(entireProcessTree: true));
            // Reading ends when the program closes its error stream. It comes before the wait
            // because a program blocked on a full pipe would never exit.
            var error = await program.StandardError.ReadToEndAsync();
            await program.WaitForExitAsync();

            Assert.Equal(StartupFailure.BadDatabase, program.ExitCode);
            // Dropping empty entries keeps the line break at the end from counting as a second
            // line.
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(database, line, StringComparison.Ordinal);
            Assert.Equal(0, new FileInfo(database).Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

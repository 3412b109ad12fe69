/*
 * Starts a server inside the test process and drives it over HTTP, as a client would. StartAsync
 * prepares options and storage, LoginAsync turns a custom id into a Player with its own session
 * token, and the Player's calls come back as Reply values that tests assert on. The clients of one
 * server share one connection handler, so they are usable only until that server is disposed.
 * Operator commands and direct queries go around HTTP and work on the same storage as the running
 * server. Storage is removed on disposal only by a server that owns it, which lets a test start
 * several servers in turn on the same options.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Tessara.Server.Storage;

namespace Tessara.Server.Tests.Support;

/// <summary>
/// A real server on a free loopback port, with storage of its own: a temporary SQLite folder, or a fresh schema
/// in the PostgreSQL database of TESSARA_TEST_POSTGRES. Disposing stops the server and removes the storage.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string TitleId = "TESSARA";
    /// <summary>
    /// Shared by the servers of the test process, which may run in parallel, so it is advanced only
    /// through Interlocked.
    /// </summary>
    private static int customIdCounter;

    /// <summary>
    /// One connection pool for the clients from NewClient, which leave it open when they are
    /// disposed; DisposeAsync closes it.
    /// </summary>
    private readonly SocketsHttpHandler handler = new() { PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
    private readonly string? postgresSchema;
    /// <summary>
    /// Connection string without the schema's search path, used to drop the schema; null unless
    /// this server owns a PostgreSQL schema.
    /// </summary>
    private readonly string? postgresBase;
    /// <summary>
    /// When false, DisposeAsync leaves the storage as it is, the PostgreSQL schema included.
    /// </summary>
    private readonly bool ownsDataDirectory;

    private TestServer(Backend backend, ServerOptions options, ManualClock clock, RunningServer server,
        string? postgresBase, string? postgresSchema, bool ownsDataDirectory)
    {
        Backend = backend;
        Options = options;
        Clock = clock;
        Server = server;
        this.postgresBase = postgresBase;
        this.postgresSchema = postgresSchema;
        this.ownsDataDirectory = ownsDataDirectory;
        // NewClient reads Server.Url, so this must stay after the assignment of Server.
        Anonymous = NewClient();
    }

    public Backend Backend { get; }
    public ServerOptions Options { get; }
    public ManualClock Clock { get; }
    public RunningServer Server { get; }
    public HttpClient Anonymous { get; }

    internal Database Database => Server.Services.GetRequiredService<Database>();

    /// <summary>Options for a new server of the backend: free loopback port, new storage, a fixed test key.</summary>
    public static async Task<ServerOptions> NewOptionsAsync(Backend backend)
    {
        // Port 0 lets the system pick a free port, so servers can run side by side; the real
        // address is known only after the start, from Server.Url. The GUID in the folder name
        // keeps their data apart.
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = Path.Combine(Path.GetTempPath(), "tessara-server-tests", Guid.NewGuid().ToString("N")),
            TitleId = TitleId,
        };
        // Raised far above what a test sends, so that many calls from one loopback address do not
        // run into the limits. A configure callback runs later and can lower them again.
        options.RateLimits.LoginPermits = 100_000;
        options.RateLimits.ErrorEventPermits = 100_000;
        options.RateLimits.ErrorEventPermitsPerAddress = 100_000;
        options.RateLimits.ServerEventPermits = 100_000;
        // Tests play matches at machine speed, far faster than players do; the tests of the limits set their own.
        options.Realtime.Limits.WritesPerSecond = 100_000;
        options.Realtime.Limits.WriteBurst = 100_000;
        if (backend == Backend.Postgres)
            options.PostgresConnectionString = await CreateSchemaAsync();
        return options;
    }

    /// <summary>
    /// The callback runs after the defaults and the new storage are set and before the server
    /// starts, so what it changes wins. ServerFixture passes its Configure method here.
    /// </summary>
    public static async Task<TestServer> StartAsync(Backend backend, Action<ServerOptions>? configure = null)
    {
        var options = await NewOptionsAsync(backend);
        configure?.Invoke(options);
        return await StartAsync(backend, options, new ManualClock(), ownsStorage: true);
    }

    /// <summary>Starts a server on given options; with <paramref name="ownsStorage"/> disposing removes its storage.</summary>
    public static async Task<TestServer> StartAsync(Backend backend, ServerOptions options, ManualClock clock, bool ownsStorage,
        ILoggerProvider? logs = null, Tessara.Server.Realtime.Rules.RoomRulesCatalog? roomRules = null)
    {
        // The caller supplies the clock, so a second server on the same options can go on from the
        // time the first one reached.
        var server = await TessaraServer.StartAsync(options, new ServerEnvironment
        {
            Clock = clock,
            RoomRules = roomRules ?? new(),
            ConfigureLogging = logs is null ? null : logging => logging.AddProvider(logs),
        });
        string? schema = null;
        string? baseConnection = null;
        if (backend == Backend.Postgres && ownsStorage)
        {
            // The schema name is read back from the search path that CreateSchemaAsync put into
            // the connection string. Options that own their storage must therefore name exactly
            // one schema there, since DisposeAsync drops whatever name is found.
            var builder = new NpgsqlConnectionStringBuilder(options.PostgresConnectionString);
            schema = builder.SearchPath;
            builder.SearchPath = null;
            baseConnection = builder.ConnectionString;
        }
        return new TestServer(backend, options, clock, server, baseConnection, schema, ownsStorage);
    }

    public HttpClient NewClient(string? sessionToken = null)
    {
        // With disposeHandler left at true, disposing one client would close the shared handler
        // under the others.
        var client = new HttpClient(handler, disposeHandler: false) { BaseAddress = Server.Url };
        if (sessionToken is not null)
            client.DefaultRequestHeaders.Authorization = new("Bearer", sessionToken);
        return client;
    }

    /// <summary>
    /// The first call gives "player-1-" and 32 hex digits. The counter keeps ids apart and readable
    /// within a run, the GUID across runs that share a database.
    /// </summary>
    public static string NewCustomId(string tag = "player") =>
        $"{tag}-{Interlocked.Increment(ref customIdCounter)}-{Guid.NewGuid():N}";

    public async Task<Player> LoginAsync(string? customId = null)
    {
        var response = await Anonymous.PostAsJsonAsync("/api/v1/login", new { titleId = TitleId, customId = customId ?? NewCustomId() }, Reply.ExactNames);
        var body = await Reply.ReadAsync(response);
        // Checked before the properties are read, so a refused login fails on its status and not
        // on a missing accountId.
        Assert.Equal(HttpStatusCode.OK, body.Status);
        var accountId = body.Json.GetProperty("accountId").GetString()!;
        var token = body.Json.GetProperty("sessionToken").GetString()!;
        return new Player(this, accountId, token, NewClient(token));
    }

    /// <summary>The operator's grant command, given the same settings as this server on its command line.</summary>
    public Task<(int ExitCode, string Output, string Error)> GrantAsync(params string[] grantArgs) =>
        RunCommandAsync(Operators.GrantCommand.RunAsync, grantArgs);

    /// <summary>The operator's delete-account command, given the same settings as this server.</summary>
    public Task<(int ExitCode, string Output, string Error)> DeleteAccountAsync(params string[] commandArgs) =>
        RunCommandAsync(Operators.DeleteAccountCommand.RunAsync, commandArgs);

    private async Task<(int ExitCode, string Output, string Error)> RunCommandAsync(
        Func<Microsoft.Extensions.Configuration.IConfiguration, ServerOptions, TextWriter, TextWriter, CancellationToken, Task<int>> command,
        string[] commandArgs)
    {
        // The storage settings follow the caller's arguments, so the command opens the same data
        // as the running server. It runs in this process with its output captured in the two
        // writers, and no HTTP request is made.
        var args = new List<string>(commandArgs) { "--data-dir", Options.DataDirectory! };
        if (Options.PostgresConnectionString is { } postgres)
            args.Add("--ConnectionStrings:Postgres=" + postgres);
        var configuration = Hosting.ServerSettings.Load(args);
        using var output = new StringWriter();
        using var error = new StringWriter();
        var exitCode = await command(configuration, Hosting.ServerSettings.Bind(configuration), output, error, CancellationToken.None);
        return (exitCode, output.ToString(), error.ToString());
    }

    public async Task GrantAsync(string accountId, int honor, int gold)
    {
        // String arguments select the params overload above. The command's error text becomes the
        // assertion message when the exit code is not 0.
        var (exitCode, _, error) = await GrantAsync("--account", accountId, "--honor", honor.ToString(), "--gold", gold.ToString());
        Assert.True(exitCode == 0, error);
    }

    /// <summary>Runs one query on the server's own database, for checks that the API does not show.</summary>
    internal Task<T> QueryAsync<T>(Func<DbSession, Task<T>> query) => Database.QueryOnceAsync(query, CancellationToken.None);

    public async ValueTask DisposeAsync()
    {
        Anonymous.Dispose();
        // The server stops before its storage is removed, because it still uses the files or the
        // schema until then.
        await Server.DisposeAsync();
        handler.Dispose();
        if (!ownsDataDirectory)
            return;
        if (Options.DataDirectory is { } folder && Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        if (postgresSchema is not null)
        {
            await using var connection = new NpgsqlConnection(postgresBase);
            await connection.OpenAsync();
            // CASCADE takes the tables in the schema along; without it PostgreSQL refuses to drop
            // a schema that is not empty.
            await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{postgresSchema}\" CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }

    private static async Task<string> CreateSchemaAsync()
    {
        var connectionString = OnPostgresAttribute.ConnectionString
            ?? throw new InvalidOperationException($"{OnPostgresAttribute.Variable} is not set.");
        // The name is made here from a GUID, never from outside input.
        var schema = "tessara_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(connectionString))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", connection);
            await create.ExecuteNonQueryAsync();
        }
        // With this search path, unqualified table names resolve to the new schema, so servers can
        // share one database without seeing each other's rows.
        return new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema }.ConnectionString;
    }
}

/// <summary>A logged-in account and its HTTP client.</summary>
public sealed class Player(TestServer server, string accountId, string sessionToken, HttpClient http)
{
    public TestServer Server { get; } = server;
    public string AccountId { get; } = accountId;
    public string SessionToken { get; } = sessionToken;
    public HttpClient Http { get; } = http;

    /// <summary>
    /// A refusal is returned as a Reply and does not throw, so tests can check it with AssertError.
    /// </summary>
    public async Task<Reply> GetAsync(string path) => await Reply.ReadAsync(await Http.GetAsync(path));

    public async Task<Reply> PutAsync(string path, object body) => await Reply.ReadAsync(await Http.PutAsJsonAsync(path, body, Reply.ExactNames));

    /// <summary>
    /// The default JSON options of PostAsJsonAsync would send WinType as winType; ExactNames keeps
    /// the spelling.
    /// </summary>
    public async Task<Reply> PostAsync(string path, object body) => await Reply.ReadAsync(await Http.PostAsJsonAsync(path, body, Reply.ExactNames));

    /// <summary>Calls a cloud function; the reply's Result is its "result" object.</summary>
    public Task<Reply> CallAsync(string function, object? args = null, bool generateServerEvent = false) =>
        PostAsync("/api/v1/functions/" + function, new { args = args ?? new { }, generateServerEvent });

    public async Task<(int Honor, int Gold)> BalancesAsync()
    {
        var reply = await GetAsync("/api/v1/inventory");
        reply.AssertOk();
        var currencies = reply.Json.GetProperty("virtualCurrency");
        return (currencies.GetProperty("RP").GetInt32(), currencies.GetProperty("GO").GetInt32());
    }

    public async Task<Dictionary<string, int>> StatisticsAsync()
    {
        var reply = await GetAsync("/api/v1/statistics");
        reply.AssertOk();
        // ToDictionary throws on a repeated key, so a statistic listed twice fails the test.
        return reply.Json.GetProperty("statistics").EnumerateArray()
            .ToDictionary(s => s.GetProperty("statisticName").GetString()!, s => s.GetProperty("value").GetInt32());
    }

    /// <summary>Plays a refereed match against an opponent (a new account by default), who surrenders, and reports the win.</summary>
    public async Task WinMatchAsync(Player? opponent = null)
    {
        // The table stays open until the method ends, so the win is reported after the surrender
        // but before the table is disposed.
        await using var table = await Realtime.RefereedTable.StartAsync(Server, ann: this, bob: opponent);
        Assert.False(await table.WriteAndSeeAsync(table.Bob, ("PlayerSurrender", Realtime.RefereedTable.Surrender(table.ActorOf(table.Bob)))));
        (await CallAsync("WinMatchProcess", new { WinType = 5 })).AssertOk();
    }
}

/// <summary>Status and JSON body of an answer.</summary>
public sealed record Reply(HttpStatusCode Status, JsonElement Json)
{
    /// <summary>Sends property names exactly as written, as the contract spells them.</summary>
    public static readonly JsonSerializerOptions ExactNames = new();

    public JsonElement Result => Json.GetProperty("result");

    /// <summary>
    /// TryGetProperty throws on anything but an object, so the kind is checked first; an empty body
    /// or an array gives null.
    /// </summary>
    public string? Error => Json.ValueKind == JsonValueKind.Object && Json.TryGetProperty("error", out var e) ? e.GetString() : null;

    /// <summary>
    /// Takes over the response and disposes it. An empty body becomes a default element of kind
    /// Undefined, since parsing an empty string would throw; Clone makes the element independent of
    /// its JsonDocument.
    /// </summary>
    public static async Task<Reply> ReadAsync(HttpResponseMessage response)
    {
        using (response)
        {
            var text = await response.Content.ReadAsStringAsync();
            var json = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
            return new Reply(response.StatusCode, json);
        }
    }

    public override string ToString() => $"{(int)Status} {Json}";

    public void AssertOk() => Assert.True(Status == HttpStatusCode.OK, $"Expected 200, got {(int)Status}: {Json}");

    /// <summary>Checks a refusal: its status and the error body the client shows.</summary>
    public void AssertError(HttpStatusCode status, string error)
    {
        // The status comes first because its message shows the whole body, which explains an
        // unexpected answer best.
        Assert.True(Status == status, $"Expected {(int)status}, got {(int)Status}: {Json}");
        Assert.Equal(error, Error);
        // Only the presence of a text is required, so its wording can change without breaking
        // tests.
        Assert.False(string.IsNullOrWhiteSpace(Json.GetProperty("errorMessage").GetString()));
    }
}

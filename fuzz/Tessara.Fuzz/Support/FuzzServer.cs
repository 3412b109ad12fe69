using System.Net.Http.Json;
using Microsoft.Extensions.Logging;
using Tessara.Contracts;
using Tessara.Server;

namespace Tessara.Fuzz.Support;

/// <summary>
/// A real server for a fuzzing target: on a free loopback port, with SQLite in a temporary folder of its own that
/// disposing removes, limits raised so that fuzzing is not answered with refusals for its pace, and only its errors kept.
/// </summary>
public sealed class FuzzServer : IAsyncDisposable
{
    public const string TitleId = "TESSARA";

    private FuzzServer(RunningServer server, ServerOptions options, ErrorLog errors)
    {
        Server = server;
        Options = options;
        Errors = errors;
    }

    public RunningServer Server { get; }

    public ServerOptions Options { get; }

    public ErrorLog Errors { get; }

    public static async Task<FuzzServer> StartAsync(TimeProvider? clock = null)
    {
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = Path.Combine(Path.GetTempPath(), "tessara-fuzz", Guid.NewGuid().ToString("N")),
            TitleId = TitleId,
        };
        options.RateLimits.LoginPermits = int.MaxValue;
        options.RateLimits.ErrorEventPermits = int.MaxValue;
        options.RateLimits.ErrorEventPermitsPerAddress = int.MaxValue;
        options.RateLimits.ServerEventPermits = int.MaxValue;
        var errors = new ErrorLog();
        var server = await TessaraServer.StartAsync(options, new ServerEnvironment
        {
            Clock = clock ?? TimeProvider.System,
            ConfigureLogging = logging => logging.AddProvider(errors),
        });
        return new FuzzServer(server, options, errors);
    }

    /// <summary>Logs in as the game does (the account is made on first use): its id and its session token.</summary>
    public async Task<LoginResponse> LoginAsync(string customId, CancellationToken cancellation)
    {
        using var http = new HttpClient { BaseAddress = Server.Url };
        using var login = await http.PostAsJsonAsync(BackendRoutes.Login, new LoginRequest(TitleId, customId), cancellation);
        login.EnsureSuccessStatusCode();
        return (await login.Content.ReadFromJsonAsync<LoginResponse>(cancellation))!;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        if (Options.DataDirectory is { } folder && Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}

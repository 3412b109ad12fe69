using Tessara.Engine.Logging;
using Tessara.Engine.Platform;
using Tessara.Server;

namespace Tessara.Desktop.Backend;

/// <summary>
/// Starts the game server inside this process when the configured address is the default local one and nothing
/// answers there, so online play works on one machine; a second instance of the game finds it and connects. The
/// server lives in whichever instance started it: when that one quits, another instance that is still running
/// notices that nothing answers any more and starts the server itself, on the same data folder.
/// </summary>
internal sealed class EmbeddedServer
{
    public static readonly Uri DefaultAddress = new("http://127.0.0.1:5151/");

    /// <summary>How often an instance that does not hold the server checks that it still answers.</summary>
    public static readonly TimeSpan DefaultWatchInterval = TimeSpan.FromSeconds(2);

    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(1);

    private readonly Uri address;
    private readonly string dataDirectory;
    private readonly CancellationTokenSource stopping = new();
    private readonly Lock gate = new();
    private RunningServer? running;
    private Task starting = Task.CompletedTask;
    private Task watching = Task.CompletedTask;

    private EmbeddedServer(Uri address, string dataDirectory)
    {
        this.address = address;
        this.dataDirectory = dataDirectory;
    }

    /// <summary>Done when the first start is over: the server runs, another one answers, or starting failed (logged).</summary>
    public Task Starting => starting;

    /// <summary>The server this process runs now, if any.</summary>
    public RunningServer? Running
    {
        get
        {
            lock (gate)
                return running;
        }
    }

    /// <summary>
    /// Begins looking for (and if needed starting) the server, and keeps watching it; the frames go on meanwhile.
    /// <paramref name="onRestart"/> is told (on a worker thread) of each start after the first, with its task.
    /// </summary>
    public static EmbeddedServer Begin(Uri server, bool allowed, string dataDirectory, Action<Task>? onRestart = null) =>
        Begin(server, allowed && IsDefaultLocal(server), dataDirectory, onRestart, DefaultWatchInterval);

    /// <summary>The same for any address this process may serve (tests use a free port of their own).</summary>
    internal static EmbeddedServer Begin(Uri server, bool mayServe, string dataDirectory, Action<Task>? onRestart, TimeSpan watchInterval)
    {
        var embedded = new EmbeddedServer(server, dataDirectory);
        if (!mayServe)
            return embedded;
        var token = embedded.stopping.Token;
        embedded.starting = Task.Run(() => embedded.StartIfNobodyAnswersAsync(token));
        embedded.watching = Task.Run(() => embedded.WatchAsync(onRestart, watchInterval, token));
        return embedded;
    }

    /// <summary>A holder for runs that never need a server (the gallery, measuring).</summary>
    public static EmbeddedServer None() => new(DefaultAddress, string.Empty);

    /// <summary>Stops watching, and stops the server this process runs, if any.</summary>
    public async Task StopAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        try
        {
            await Task.WhenAll(starting, watching).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Stopping while a start or a check was under way.
        }
        catch (Exception e)
        {
            Log.Exception(e, "Starting the game server failed");
        }
        RunningServer? server;
        lock (gate)
        {
            server = running;
            running = null;
        }
        if (server is not null)
        {
            await server.DisposeAsync().ConfigureAwait(false);
            Log.Info("Game server stopped.");
        }
    }

    private async Task StartIfNobodyAnswersAsync(CancellationToken cancellation)
    {
        var server = await StartOrFindAsync(address, dataDirectory, cancellation).ConfigureAwait(false);
        lock (gate)
            running = server;
    }

    private async Task WatchAsync(Action<Task>? onRestart, TimeSpan interval, CancellationToken cancellation)
    {
        try
        {
            await starting.ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Logged by the start itself; watching goes on, a later check may start it.
        }
        using var timer = new PeriodicTimer(interval);
        while (await timer.WaitForNextTickAsync(cancellation).ConfigureAwait(false))
        {
            if (Running is not null || await AnswersAsync(address, cancellation).ConfigureAwait(false))
                continue;
            Log.Warning($"<color=yellow>The game server at {address} stopped answering: starting it in this process</color>");
            var restart = Task.Run(() => StartIfNobodyAnswersAsync(cancellation), cancellation);
            onRestart?.Invoke(restart);
            try
            {
                await restart.ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Log.Exception(e, "Starting the game server again failed");
            }
        }
    }

    /// <summary>The running server, or null when another process serves the address or the server is not ours to start.</summary>
    public static Task<RunningServer?> StartIfNeededAsync(Uri server, bool allowed, string dataDirectory, CancellationToken cancellationToken) =>
        allowed && IsDefaultLocal(server)
            ? StartOrFindAsync(server, dataDirectory, cancellationToken)
            : Task.FromResult<RunningServer?>(null);

    private static async Task<RunningServer?> StartOrFindAsync(Uri server, string dataDirectory, CancellationToken cancellationToken)
    {
        if (await AnswersAsync(server, cancellationToken).ConfigureAwait(false))
        {
            Log.Info($"Game server found at {server}");
            return null;
        }
        try
        {
            var running = await TessaraServer.StartAsync(new ServerOptions
            {
                Urls = server.GetLeftPart(UriPartial.Authority),
                DataDirectory = dataDirectory,
            }, cancellationToken).ConfigureAwait(false);
            Log.Info($"Game server started in this process at {running.Url}, data in {running.DataDirectory}");
            return running;
        }
        catch (IOException e)
        {
            // Another instance may have taken the address a moment ago; then it serves us.
            if (await AnswersAsync(server, cancellationToken).ConfigureAwait(false))
            {
                Log.Info($"Game server found at {server}");
                return null;
            }
            Log.Error($"<color=red>The game server could not be started at {server}: {e.Message}</color>");
            return null;
        }
        catch (Tessara.Server.Hosting.StartupFailure e)
        {
            // A damaged database, key or seed file: the game goes on offline and the log names the file.
            Log.Error($"<color=red>The game server could not be started: {e.Message}</color>");
            return null;
        }
    }

    /// <summary>
    /// The server's data: the one folder every server command uses too, shared by the instances on this machine,
    /// unless the game was given a data folder of its own, which then holds the server's.
    /// </summary>
    public static string DataDirectoryFor(DataFolder folder, string? dataDirOverride) =>
        dataDirOverride is null ? ServerDataFolder.Default() : Path.Combine(folder.Root, ServerDataFolder.FolderName);

    public static bool IsDefaultLocal(Uri server) =>
        server.Scheme == DefaultAddress.Scheme && server.Host == DefaultAddress.Host && server.Port == DefaultAddress.Port;

    private static async Task<bool> AnswersAsync(Uri server, CancellationToken cancellationToken)
    {
        using var http = new HttpClient { Timeout = ProbeTimeout };
        try
        {
            using var answer = await http.GetAsync(new Uri(server, "/alive"), cancellationToken).ConfigureAwait(false);
            return answer.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancellationToken.IsCancellationRequested)
        {
            return false;
        }
    }
}

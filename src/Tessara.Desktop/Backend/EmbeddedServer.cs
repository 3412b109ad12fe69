using Tessara.Engine;
using Tessara.Server;

namespace Tessara.Desktop.Backend;

/// <summary>
/// Starts the game server inside this process when the configured address is the default local one and nothing
/// answers there, so online play works on one machine; a second instance of the game finds it and connects.
/// </summary>
internal sealed class EmbeddedServer
{
    private readonly Task<RunningServer?> starting;

    private EmbeddedServer(Task<RunningServer?> starting) => this.starting = starting;

    /// <summary>Done when the server runs, another one answers, or starting failed (logged).</summary>
    public Task Starting => starting;

    public bool IsReady => starting.IsCompleted;

    /// <summary>Begins looking for (and if needed starting) the server; the frames go on meanwhile.</summary>
    public static EmbeddedServer Begin(Uri server, bool allowed, string dataDirectory) =>
        new(Task.Run(() => StartIfNeededAsync(server, allowed, dataDirectory, CancellationToken.None)));

    /// <summary>A holder for runs that never need a server (the gallery, measuring).</summary>
    public static EmbeddedServer None() => new(Task.FromResult<RunningServer?>(null));

    /// <summary>Stops the server this process started, if any.</summary>
    public async Task StopAsync()
    {
        RunningServer? running;
        try
        {
            running = await starting.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Starting the game server failed");
            return;
        }
        if (running is { } server)
        {
            await server.DisposeAsync().ConfigureAwait(false);
            Log.Info("Game server stopped.");
        }
    }

    public static readonly Uri DefaultAddress = new("http://127.0.0.1:5151/");

    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(1);

    /// <summary>The running server, or null when another process serves the address or the server is not ours to start.</summary>
    public static async Task<RunningServer?> StartIfNeededAsync(Uri server, bool allowed, string dataDirectory, CancellationToken cancellationToken)
    {
        if (!allowed || !IsDefaultLocal(server))
            return null;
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
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }
}

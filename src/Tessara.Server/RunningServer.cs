namespace Tessara.Server;

/// <summary>A started server: where it listens, and how to stop it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int disposed;

    internal RunningServer(WebApplication app, string dataDirectory)
    {
        this.app = app;
        DataDirectory = dataDirectory;
        Urls = [.. app.Urls.Select(u => Uri.TryCreate(u, UriKind.Absolute, out var uri) ? uri : null).OfType<Uri>()];
        Url = Urls.Count > 0 ? Urls[0] : throw new InvalidOperationException("The server listens on no address.");
    }

    /// <summary>The first address the server listens on, with the port it really bound.</summary>
    public Uri Url { get; }

    public IReadOnlyList<Uri> Urls { get; }

    public string DataDirectory { get; }

    internal IServiceProvider Services => app.Services;

    public Task StopAsync(CancellationToken cancellationToken = default) => app.StopAsync(cancellationToken);

    /// <summary>Completes when the server has been told to stop (for the stand-alone server: Ctrl+C or SIGTERM).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
            return;
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}

using Tessara.Server.Hosting;

namespace Tessara.Server;

/// <summary>
/// Starts the backend server in this process: the stand-alone program and the game's embedded server both come
/// through here.
/// </summary>
public static class TessaraServer
{
    public static Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancellationToken = default) =>
        StartAsync(options, new ServerEnvironment(), cancellationToken);

    public static async Task<RunningServer> StartAsync(ServerOptions options, ServerEnvironment environment,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(environment);
        var app = await ServerApp.BuildAsync(options, environment, cancellationToken).ConfigureAwait(false);
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            var location = app.Services.GetRequiredService<ServerLocation>();
            return new RunningServer(app, location.DataDirectory);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }
}

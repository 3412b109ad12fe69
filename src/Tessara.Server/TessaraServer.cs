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
        for (var attempt = 1; ; attempt++)
        {
            var app = await ServerApp.BuildAsync(options, environment, cancellationToken).ConfigureAwait(false);
            try
            {
                await app.StartAsync(cancellationToken).ConfigureAwait(false);
                var location = app.Services.GetRequiredService<ServerLocation>();
                return new RunningServer(app, location.DataDirectory);
            }
            catch (Exception e) when (attempt < PortAttempts && options.Realtime.Cluster.SiloPort == 0 && IsAddressInUse(e))
            {
                // The room runtime's ports are picked free a moment before they are bound; another server of this
                // machine can take one in between. Fresh ports are picked on the next attempt.
                await app.DisposeAsync().ConfigureAwait(false);
            }
            catch
            {
                await app.DisposeAsync().ConfigureAwait(false);
                throw;
            }
        }
    }

    private const int PortAttempts = 5;

    private static bool IsAddressInUse(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            // Only the room runtime's own listeners: a web address in use is the caller's to handle (the game then finds
            // the server another instance holds there).
            if (e is Microsoft.AspNetCore.Connections.AddressInUseException
                && e.TargetSite?.DeclaringType?.Namespace?.StartsWith("Orleans", StringComparison.Ordinal) == true)
                return true;
            if (e is AggregateException aggregate && aggregate.InnerExceptions.Any(IsAddressInUse))
                return true;
        }
        return false;
    }
}

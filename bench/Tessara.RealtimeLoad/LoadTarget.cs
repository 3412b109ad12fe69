using System.Diagnostics;

namespace Tessara.RealtimeLoad;

/// <summary>
/// The servers the clients talk to and the echo hub beside them: started in this process, in a child process, or
/// (with --url) a server that runs already, with the echo hub here. Memory is known only for servers it started.
/// </summary>
internal sealed class LoadTarget : IAsyncDisposable
{
    private readonly LocalServices? local;
    private readonly ServerProcess? child;

    private LoadTarget(IReadOnlyList<Uri> servers, Uri echo, string where, LocalServices? local, ServerProcess? child,
        SettlementCheck.DatabaseLocation? database = null)
    {
        Database = database;
        ServerUrls = servers;
        EchoUrl = echo;
        Where = where;
        this.local = local;
        this.child = child;
    }

    public IReadOnlyList<Uri> ServerUrls { get; }

    public Uri EchoUrl { get; }

    public string Where { get; }

    /// <summary>The backend database of the servers it started; null for an external server.</summary>
    public SettlementCheck.DatabaseLocation? Database { get; }

    private bool IsExternal => child is null && local is { ServerUrls.Count: 0 };

    public static async Task<LoadTarget> OpenAsync(LoadOptions options)
    {
        if (options.Url is { } url)
        {
            var echoOnly = await LocalServices.StartAsync(options, withServers: false);
            return new LoadTarget([url], echoOnly.EchoUrl, "an external server", echoOnly, null);
        }
        if (options.ServerProcess)
        {
            var child = await ServerProcess.StartAsync(options);
            return new LoadTarget(child.ServerUrls, child.EchoUrl, "a child process", null, child, DatabaseOf(options, child.DataDirectories));
        }
        var local = await LocalServices.StartAsync(options, withServers: true);
        return new LoadTarget(local.ServerUrls, local.EchoUrl, "this process (clients included)", local, null,
            DatabaseOf(options, local.DataDirectories));
    }

    private static SettlementCheck.DatabaseLocation DatabaseOf(LoadOptions options, IReadOnlyList<string> dataDirectories) =>
        new(options.Cluster ? options.Postgres : null, dataDirectories);

    /// <summary>The memory of the process that holds the servers, or null for an external server.</summary>
    public async Task<MemoryFigures?> MemoryAsync()
    {
        if (child is not null)
            return await child.MemoryAsync();
        return IsExternal ? null : MemoryFigures.OfThisProcess();
    }

    /// <summary>The processor time of the servers' process so far (this process when they run here).</summary>
    public TimeSpan? ProcessorTime()
    {
        if (child is not null)
            return child.ProcessorTime;
        if (IsExternal)
            return null;
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    public async ValueTask DisposeAsync()
    {
        if (local is not null)
            await local.DisposeAsync();
        if (child is not null)
            await child.DisposeAsync();
    }
}

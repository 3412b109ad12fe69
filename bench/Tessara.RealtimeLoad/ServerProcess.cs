using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;

namespace Tessara.RealtimeLoad;

/// <summary>
/// The servers and the echo hub in a child process of this tool, so that the clients' sockets and threads are not
/// the server's (one process cannot hold both ends of ten thousand connections) and its memory is the server's own.
/// The child prints one ready line with its addresses and stops when its standard input closes.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    public const string ReadyPrefix = "ready ";

    private readonly Process process;
    private readonly HttpClient http = new();

    private ServerProcess(Process process, ReadyLine ready)
    {
        this.process = process;
        ServerUrls = ready.Servers;
        EchoUrl = ready.Echo;
        DataDirectories = ready.DataDirectories;
    }

    public IReadOnlyList<string> DataDirectories { get; }

    public IReadOnlyList<Uri> ServerUrls { get; }

    public Uri EchoUrl { get; }

    public static async Task<ServerProcess> StartAsync(LoadOptions options)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Run as "dotnet tool.dll", the child needs the tool's assembly named; as the tool's own program, it does not.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        foreach (var argument in options.ServeArguments())
            start.ArgumentList.Add(argument);
        if (options.Postgres is { } postgres)
            start.Environment[LoadOptions.PostgresVariable] = postgres;
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.StartsWith(ReadyPrefix, StringComparison.Ordinal))
                return new ServerProcess(process, JsonSerializer.Deserialize<ReadyLine>(line[ReadyPrefix.Length..])!);
        }
        throw new InvalidOperationException($"The server process ended before it was ready (exit code {process.ExitCode}).");
    }

    /// <summary>Run in the child: start the services, tell the parent where they are, and wait for its word to stop.</summary>
    public static async Task<int> ServeAsync(LoadOptions options)
    {
        await using var services = await LocalServices.StartAsync(options, withServers: true);
        Console.WriteLine(ReadyPrefix + JsonSerializer.Serialize(new ReadyLine(services.ServerUrls, services.EchoUrl, services.DataDirectories)));
        await Console.In.ReadToEndAsync();
        return 0;
    }

    public async Task<MemoryFigures?> MemoryAsync() =>
        await http.GetFromJsonAsync<MemoryFigures>(new Uri(EchoUrl, LocalServices.MemoryPath));

    public TimeSpan ProcessorTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        process.StandardInput.Close();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
        }
        process.Dispose();
    }

    private sealed record ReadyLine(IReadOnlyList<Uri> Servers, Uri Echo, IReadOnlyList<string> DataDirectories);
}

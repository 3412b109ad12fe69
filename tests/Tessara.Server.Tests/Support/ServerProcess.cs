using System.Diagnostics;

namespace Tessara.Server.Tests.Support;

/// <summary>
/// The stand-alone server in a process of its own, started from the build beside the tests with settings on its
/// command line, so that a test can kill it as an operating system kills a server: at once, without a goodbye.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private const string ListeningLine = "Tessara server listening on ";
    private readonly Process process;
    private readonly List<string> output = [];
    private readonly string dataDirectory;

    private ServerProcess(Process process, string dataDirectory)
    {
        this.process = process;
        this.dataDirectory = dataDirectory;
    }

    public Uri Url { get; private set; } = null!;

    public int ProcessId => process.Id;

    /// <summary>What the server wrote so far, for a failing test's message.</summary>
    public string Output
    {
        get
        {
            lock (output)
                return string.Join(Environment.NewLine, output);
        }
    }

    /// <summary>Starts the server with these settings (each "Section:Key=value") and waits until it listens.</summary>
    public static async Task<ServerProcess> StartAsync(IEnumerable<string> settings, TimeSpan patience)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "tessara-server-process", Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessara.Server.dll"));
        foreach (var argument in new[] { "--urls", "http://127.0.0.1:0", "--data-dir", dataDirectory })
            start.ArgumentList.Add(argument);
        foreach (var setting in settings)
            start.ArgumentList.Add("--" + setting);
        var server = new ServerProcess(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start."), dataDirectory);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        server.process.OutputDataReceived += (_, line) => server.Heard(line.Data, listening);
        server.process.ErrorDataReceived += (_, line) => server.Heard(line.Data, listening);
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();
        _ = server.process.WaitForExitAsync().ContinueWith(_ => listening.TrySetException(
            new InvalidOperationException("The server process ended before it listened:" + Environment.NewLine + server.Output)), TaskScheduler.Default);
        try
        {
            server.Url = await listening.Task.WaitAsync(patience);
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
        return server;
    }

    /// <summary>Kills the process at once, as a crash or an out-of-memory kill would: nothing of it says goodbye.</summary>
    public async Task KillAsync()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        process.Dispose();
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    private void Heard(string? line, TaskCompletionSource<Uri> listening)
    {
        if (line is null)
            return;
        lock (output)
            output.Add(line);
        var at = line.IndexOf(ListeningLine, StringComparison.Ordinal);
        if (at < 0)
            return;
        var first = line[(at + ListeningLine.Length)..].Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries)[0];
        listening.TrySetResult(new Uri(first));
    }
}

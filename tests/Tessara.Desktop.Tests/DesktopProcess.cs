using System.Diagnostics;

namespace Tessara.Desktop.Tests;

/// <summary>Runs the built program (Tessara.dll next to the tests) in a process of its own and collects what it printed.</summary>
internal static class DesktopProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Tessara.dll");

    /// <param name="environment">Variables to set (a null value removes the variable).</param>
    /// <param name="standardInput">Written to the program's standard input, which is then closed.</param>
    public static async Task<Result> RunAsync(
        IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? standardInput = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = standardInput is not null,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // Settings from the machine running the tests must not leak into the program.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TESSARA__", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(key);
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null)
                    start.Environment.Remove(key);
                else
                    start.Environment[key] = value;
            }
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (standardInput is not null)
        {
            await process.StandardInput.WriteAsync(standardInput);
            process.StandardInput.Close();
        }
        using var cancel = new CancellationTokenSource(Timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Tessara did not end within {Timeout.TotalSeconds} s.");
        }
        return new Result(process.ExitCode, await output, await errors);
    }
}

using System.ComponentModel;
using System.Diagnostics;
using Tessara.Engine.Logging;

namespace Tessara.Engine.Platform;

/// <summary>
/// Opens allowed addresses with the desktop's opener (xdg-open, open or explorer). The address is passed as one
/// argument to the program itself, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>How long the opener may take to say it found no program for an address.</summary>
    private static readonly TimeSpan OpenerVerdictTime = TimeSpan.FromSeconds(15);

    private readonly Func<ProcessStartInfo, Action, bool> start;

    public DesktopUrlOpener()
        : this(StartProcess)
    {
    }

    /// <summary>Uses <paramref name="start"/> in place of starting a process (tests look at what would run).</summary>
    internal DesktopUrlOpener(Func<ProcessStartInfo, bool> start)
        : this((info, _) => start(info))
    {
    }

    /// <summary>Uses <paramref name="start"/>, which is given what to call when the program later fails.</summary>
    internal DesktopUrlOpener(Func<ProcessStartInfo, Action, bool> start) => this.start = start;

    public event Action<string>? OpenFailed;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.TryAccept(url, out var uri, out var reason))
        {
            Log.Warning($"Refused to open an address: {reason}.");
            return false;
        }
        try
        {
            return start(CreateStartInfo(uri), () => OpenFailed?.Invoke(url));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"<color=red>Could not open {uri.Scheme} address: {e.Message}</color>");
            return false;
        }
    }

    internal static ProcessStartInfo CreateStartInfo(Uri uri)
    {
        var info = new ProcessStartInfo(OpenerProgram())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    internal static bool StartProcess(ProcessStartInfo info, Action failed)
    {
        var process = Process.Start(info);
        if (process is null)
            return false;
        // xdg-open and open say with their exit code whether a program took the address; explorer's tells nothing.
        if (OperatingSystem.IsWindows())
            process.Dispose();
        else
            _ = WatchAsync(process, failed);
        return true;
    }

    private static async Task WatchAsync(Process process, Action failed)
    {
        using (process)
        {
            using var patience = new CancellationTokenSource(OpenerVerdictTime);
            try
            {
                await process.WaitForExitAsync(patience.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Still running (a browser started by the opener itself): it took the address.
                return;
            }
            if (process.ExitCode != 0)
            {
                Log.Warning($"<color=yellow>The system's opener found no program for the address (exit code {process.ExitCode})</color>");
                failed();
            }
        }
    }
}

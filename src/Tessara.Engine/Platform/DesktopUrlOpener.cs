using System.ComponentModel;
using System.Diagnostics;

namespace Tessara.Engine;

/// <summary>
/// Opens allowed addresses with the desktop's opener (xdg-open, open or explorer). The address is passed as one
/// argument to the program itself, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> start;

    public DesktopUrlOpener()
        : this(StartProcess)
    {
    }

    /// <summary>Uses <paramref name="start"/> in place of starting a process (tests look at what would run).</summary>
    internal DesktopUrlOpener(Func<ProcessStartInfo, bool> start) => this.start = start;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.TryAccept(url, out var uri, out var reason))
        {
            Log.Warning($"Refused to open an address: {reason}.");
            return false;
        }
        try
        {
            return start(CreateStartInfo(uri));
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

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}

using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tessara.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened, without touching the native window library: on Linux there must be a
/// Wayland session or an X server that accepts connections. Elsewhere the desktop always has a display.
/// </summary>
public static class DisplayCheck
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    /// <summary>True when a display looks usable; <paramref name="reason"/> says why not otherwise.</summary>
    public static bool HasDisplay(out string reason) =>
        HasDisplay(Environment.GetEnvironmentVariable, CanConnect, OperatingSystem.IsLinux(), out reason);

    internal static bool HasDisplay(Func<string, string?> environment, Func<EndPointTarget, bool> canConnect, bool linux, out string reason)
    {
        reason = "";
        if (!linux)
            return true;
        var x11 = environment("DISPLAY");
        if (!string.IsNullOrWhiteSpace(x11))
        {
            if (!TryParseX11(x11, out var target))
            {
                reason = $"DISPLAY '{x11}' is not a display name such as ':0'.";
                return false;
            }
            if (canConnect(target))
                return true;
            reason = $"the X server of DISPLAY '{x11}' does not answer.";
            return false;
        }
        if (!string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
            return true; // The window itself tells whether the compositor takes it (IsWindowReady).
        reason = "neither DISPLAY nor WAYLAND_DISPLAY is set.";
        return false;
    }

    /// <summary>Where an X display listens: a local socket for ":n" and "unix:n", TCP port 6000+n for "host:n".</summary>
    internal readonly record struct EndPointTarget(string? Host, int Display)
    {
        public string SocketPath => "/tmp/.X11-unix/X" + Display.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Parses "[host]:display[.screen]"; the host is null for a local display.</summary>
    internal static bool TryParseX11(string value, out EndPointTarget target)
    {
        target = default;
        var colon = value.LastIndexOf(':');
        if (colon < 0)
            return false;
        var host = value[..colon];
        var rest = value[(colon + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
            rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var display) || display > 59535)
            return false;
        // Launchers on some systems hand out a socket path as the host ("/private/tmp/...:0"); treat it as local.
        var local = host.Length == 0 || host == "unix" || host.StartsWith('/');
        target = new EndPointTarget(local ? null : host, display);
        return true;
    }

    private static bool CanConnect(EndPointTarget target)
    {
        try
        {
            if (target.Host is null)
            {
                // X servers on Linux listen on the socket file and on an abstract socket of the same name.
                return TryConnect(AddressFamily.Unix, new UnixDomainSocketEndPoint(target.SocketPath))
                    || TryConnect(AddressFamily.Unix, new UnixDomainSocketEndPoint("\0" + target.SocketPath));
            }
            foreach (var address in Dns.GetHostAddresses(target.Host))
            {
                if (TryConnect(address.AddressFamily, new IPEndPoint(address, 6000 + target.Display)))
                    return true;
            }
            return false;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Connects without blocking for longer than the timeout, so a silent network cannot stall the start.</summary>
    private static bool TryConnect(AddressFamily family, EndPoint endPoint)
    {
        using var socket = new Socket(family, SocketType.Stream, family == AddressFamily.Unix ? ProtocolType.Unspecified : ProtocolType.Tcp);
        socket.Blocking = false;
        try
        {
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
        {
            return socket.Poll(ConnectTimeout, SelectMode.SelectWrite) && socket.Connected;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}

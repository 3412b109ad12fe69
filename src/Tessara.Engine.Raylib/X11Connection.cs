using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessara.Engine.Raylib;

/// <summary>
/// A connection of our own to the X server, held while the window library opens its window. That library crashes
/// the process, instead of failing, when it cannot connect or cannot make an OpenGL window, so both are asked here
/// first. Holding the connection matters too: an X server started without "-noreset" (Xvfb's default) resets when
/// its last client leaves and refuses connections for a moment, and the window library must not meet that moment.
/// </summary>
internal sealed partial class X11Connection : IDisposable
{
    private const string X11 = "libX11.so.6";
    private static readonly TimeSpan ResetPatience = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(50);

    private nint display;

    private X11Connection(nint display) => this.display = display;

    /// <summary>
    /// Connects to <paramref name="name"/>, waiting out a server reset. Null with no failure when this system has
    /// no X library (the window library then finds its own way); null with a failure when the server refuses.
    /// </summary>
    public static X11Connection? Open(string name, out string? failure)
    {
        failure = null;
        try
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                var handle = XOpenDisplay(name);
                if (handle != 0)
                    return new X11Connection(handle);
                if (clock.Elapsed > ResetPatience)
                {
                    failure = $"the X server of DISPLAY '{name}' refuses connections.";
                    return null;
                }
                Thread.Sleep(RetryPause);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether the server offers OpenGL windows (the GLX extension).</summary>
    public bool HasGlx => display != 0 && XQueryExtension(display, "GLX", out _, out _, out _) != 0;

    public void Dispose()
    {
        if (display == 0)
            return;
        _ = XCloseDisplay(display);
        display = 0;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}

using System.Runtime.InteropServices;

namespace Tessara.Engine.Raylib;

/// <summary>
/// Asks an X server whether it offers OpenGL (the GLX extension) before the window library tries: that library
/// crashes the process, instead of failing, when it cannot make an OpenGL window on an X display.
/// </summary>
internal static partial class GlxProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>
    /// True or false as the server of <paramref name="display"/> answers; null when it cannot be asked (no X
    /// library, or the display does not open), which leaves the answer to the window library.
    /// </summary>
    public static bool? HasGlx(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0)
                return null;
            try
            {
                return XQueryExtension(connection, "GLX", out _, out _, out _) != 0;
            }
            finally
            {
                _ = XCloseDisplay(connection);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}

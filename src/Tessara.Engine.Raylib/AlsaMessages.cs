using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessara.Engine.Raylib;

/// <summary>
/// Keeps the ALSA library from writing its configuration errors to the terminal while the sound output is probed:
/// on a machine without a sound card it prints dozens of lines before saying no, and the one line that matters is
/// written to our log instead.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux())
            return;
        silenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library))
            return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Ignore);
    }

    // The handler is variadic in C; the fixed arguments come first and a callee may leave the rest unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}

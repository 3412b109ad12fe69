using Tessara.Engine.Platform;
using static Raylib_cs.Raylib;

namespace Tessara.Engine.Raylib;

/// <summary>The system clipboard through the window; only usable while the window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => GetClipboardText_() ?? "";

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        SetClipboardText(text);
    }
}

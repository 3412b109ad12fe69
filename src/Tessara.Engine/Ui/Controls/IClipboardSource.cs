namespace Tessara.Engine;

/// <summary>Where text fields copy to and paste from.</summary>
public interface IClipboardSource
{
    /// <summary>The text on the clipboard, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives in memory, for tests and for hosts without a system clipboard.</summary>
public sealed class MemoryClipboard : IClipboardSource
{
    private volatile string? text;

    public string? GetText() => text;

    public void SetText(string text) => this.text = text;
}

/// <summary>The clipboard text fields use unless one is given to them.</summary>
public static class ClipboardSource
{
    private static IClipboardSource current = new MemoryClipboard();

    /// <summary>The host points this at the system clipboard at start-up.</summary>
    public static IClipboardSource Current
    {
        get => Volatile.Read(ref current);
        set => Volatile.Write(ref current, value ?? throw new ArgumentNullException(nameof(value)));
    }
}

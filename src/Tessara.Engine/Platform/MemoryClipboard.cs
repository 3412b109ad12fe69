namespace Tessara.Engine.Platform;

/// <summary>A clipboard inside the program: the default until the window provides the system one, and the test double.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        this.text = text;
    }
}

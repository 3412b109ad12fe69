namespace Tessara.Engine.Platform;

/// <summary>A quit request as a flag the host loop reads; the same on the desktop and in tests.</summary>
public sealed class ApplicationLifetime : IApplication
{
    public bool IsQuitRequested { get; private set; }

    public event Action? QuitRequested;

    public void Quit()
    {
        if (IsQuitRequested)
            return;
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }
}

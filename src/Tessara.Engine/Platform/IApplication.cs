namespace Tessara.Engine.Platform;

/// <summary>The running program as a whole.</summary>
public interface IApplication
{
    /// <summary>Asks the program to end; the host loop sees the request and quits at the end of the frame.</summary>
    void Quit();

    bool IsQuitRequested { get; }

    /// <summary>Raised once, on the first request.</summary>
    event Action? QuitRequested;
}

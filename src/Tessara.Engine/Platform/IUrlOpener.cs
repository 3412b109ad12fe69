namespace Tessara.Engine.Platform;

/// <summary>Opens web pages and mail in the user's programs.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an absolute http, https or mailto address; anything else is refused. False when refused or when it failed.</summary>
    bool OpenUrl(string url);

    /// <summary>
    /// Raised, on any thread, for an address <see cref="OpenUrl"/> accepted that the system could not show after
    /// all (no browser or mail program took it), so that the game can show the address instead.
    /// </summary>
    event Action<string>? OpenFailed;
}

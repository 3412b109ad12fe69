using Tessara.Engine;

namespace Tessara;

/// <summary>
/// The platform services the game's static holders use (local storage, URLs, app info). The program sets them
/// once at start; tests give each their own in-memory set.
/// </summary>
public static class GameServices
{
    private static PlatformServices platform = new();

    public static PlatformServices Platform
    {
        get => platform;
        set => platform = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IKeyValueStorage Storage => platform.Storage;
}

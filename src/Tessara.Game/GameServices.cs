using Tessara.Engine.Platform;

namespace Tessara.Game;

/// <summary>The platform services of the running game (local storage, URLs, app info), those of its host.</summary>
public static class GameServices
{
    public static PlatformServices Platform => RunningGame.Current.Platform;

    public static IKeyValueStorage Storage => Platform.Storage;
}

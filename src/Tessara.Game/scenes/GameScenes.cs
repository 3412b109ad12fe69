using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Game.Scenes.Game;
using Tessara.Game.Scenes.Menu;
using Tessara.Game.Ui.Audio;

namespace Tessara.Game.Scenes;

/// <summary>The game's two scenes by build index: the menu (0) and the match (1).</summary>
public static class GameScenes
{
    public const int MenuIndex = 0;
    public const int GameIndex = GameSceneBuilder.BuildIndex;

    /// <summary>Registers both scenes and starts rendering the sounds in the background.</summary>
    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(MenuIndex, new MenuSceneBuilder());
        scenes.Register(GameIndex, new GameSceneBuilder());
        _ = GameSounds.PrepareAsync().ContinueWith(
            t => Log.Error($"<color=red>The game's sounds could not be made: {t.Exception?.GetBaseException().Message}</color>"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }
}

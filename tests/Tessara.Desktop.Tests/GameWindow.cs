using Tessara.Engine.Core;
using Tessara.Engine.Platform;
using Tessara.Engine.Raylib;
using Tessara.Game;
using Tessara.Game.Scenes;
using Tessara.Game.Scenes.Game;

namespace Tessara.Desktop.Tests;

/// <summary>
/// The whole game in a real window for a scripted run: the fonts found as the game finds them, a window holding
/// their code points, test platform services and a running game of its own for the run, and the menu scene loaded.
/// </summary>
internal static class GameWindow
{
    /// <param name="prepare">Sets the game up before its menu scene opens.</param>
    /// <param name="settings">The game scene's settings, when a run needs other than the game's own.</param>
    public static void Run(int width, int height, Action<EngineHost, RaylibWindow> run, Action<RunningGame>? prepare = null, GameSceneSettings? settings = null)
    {
        var fonts = DesktopFonts.Locate(null, SceneRegistry.Texts(), out var fontMessage);
        Assert.True(fonts is not null, fontMessage);

        using var window = RaylibWindow.Open(new WindowSettings { Width = width, Height = height, Codepoints = [.. fonts.Codepoints] }, out var failure);
        Assert.True(window is not null, failure);
        using var platform = PlatformServices.ForTests();
        var host = DesktopApp.CreateHost(window, platform, fonts);
        using var game = RunningGame.Of(host);
        using var current = game.MakeCurrent();
        prepare?.Invoke(game);
        GameScenes.Register(host.Scenes);
        if (settings is not null)
            host.Scenes.Register(GameScenes.GameIndex, new GameSceneBuilder(settings));
        host.Scenes.LoadImmediate(GameScenes.MenuIndex);
        run(host, window);
    }
}

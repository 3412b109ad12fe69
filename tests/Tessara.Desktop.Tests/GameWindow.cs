using LanguageChangerH;
using Tessara.Engine;
using Tessara.Engine.Raylib;
using Tessara.Scenes;

namespace Tessara.Desktop.Tests;

/// <summary>
/// The whole game in a real window for a scripted run: the fonts found as the game finds them, a window holding
/// their code points, test platform services for the run and the menu scene loaded. Whatever the run changed in
/// the game's shared state (services, the local profile, the language) is put back afterwards.
/// </summary>
internal static class GameWindow
{
    public static void Run(int width, int height, Action<EngineHost, RaylibWindow> run)
    {
        var fonts = DesktopFonts.Locate(null, SceneRegistry.Texts(), out var fontMessage);
        Assert.True(fonts is not null, fontMessage);

        using var window = RaylibWindow.Open(new WindowSettings { Width = width, Height = height, Codepoints = [.. fonts.Codepoints] }, out var failure);
        Assert.True(window is not null, failure);
        using var platform = PlatformServices.ForTests();
        var previousPlatform = GameServices.Platform;
        GameServices.Platform = platform;
        try
        {
            StorageDataManager.PlayerPropertiesData = null;
            var host = DesktopApp.CreateHost(window, platform, fonts);
            GameScenes.Register(host.Scenes);
            host.Scenes.LoadImmediate(GameScenes.MenuIndex);
            run(host, window);
        }
        finally
        {
            GameServices.Platform = previousPlatform;
            StorageDataManager.PlayerPropertiesData = null;
            LanguageChanger.ChangeLanguage(Language.EN, false);
        }
    }
}

using LanguageChangerH;
using Tessara.Desktop.Gallery;
using Tessara.Engine.Core;
using Tessara.Game.Scenes;

namespace Tessara.Desktop;

/// <summary>
/// The scenes the program can show, by build index: the game's menu (0) and match (1), and the gallery, a developer
/// tool at an index of its own.
/// </summary>
internal static class SceneRegistry
{
    public const int StartIndex = GameScenes.MenuIndex;

    public static void Register(SceneManager scenes, bool glyphProbe)
    {
        GameScenes.Register(scenes);
        scenes.Register(GalleryScene.BuildIndex, GalleryScene.Name, scene => GalleryScene.Build(scene, glyphProbe));
    }

    /// <summary>The texts the registered scenes show, so the fonts are checked and loaded with all their characters.</summary>
    public static IEnumerable<string> Texts() =>
        [.. GallerySamples.Texts, .. TextDatabase.text_en, .. TextDatabase.text_pl];
}

using Tessara.Desktop.Gallery;
using Tessara.Engine;

namespace Tessara.Desktop;

/// <summary>
/// The scenes the program can show, by build index. The game fills index 0 (the menu) and 1 (the match); until it
/// does, index 0 is a start screen. The gallery is a developer tool at an index of its own.
/// </summary>
internal static class SceneRegistry
{
    public const int StartIndex = 0;

    public static void Register(SceneManager scenes, bool glyphProbe)
    {
        if (!scenes.HasScene(StartIndex))
            scenes.Register(StartIndex, StartScene.Name, StartScene.Build);
        scenes.Register(GalleryScene.BuildIndex, GalleryScene.Name, scene => GalleryScene.Build(scene, glyphProbe));
    }

    /// <summary>The texts the registered scenes show, so the fonts are checked and loaded with all their characters.</summary>
    public static IEnumerable<string> Texts() => [.. StartScene.Texts, .. GallerySamples.Texts];
}

using Tessara.Engine;

namespace Tessara.Desktop.Gallery;

/// <summary>The cards of the gallery that show interactive controls.</summary>
internal static class GalleryControls
{
    public static void ButtonsAndToggle(Scene scene, SceneObject body) => _ = (scene, body);

    public static void SliderAndField(Scene scene, SceneObject body) => _ = (scene, body);

    public static void ScrollView(Scene scene, SceneObject body) => _ = (scene, body);

    public static void OpacityButton(Scene scene, SceneObject box) => _ = (scene, box);
}

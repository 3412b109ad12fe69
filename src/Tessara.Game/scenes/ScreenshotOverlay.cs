using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Ui;
using Tessara.Game.Ui;

namespace Tessara.Game.Scenes;

/// <summary>
/// The screenshot key of a scene: the writer, and over everything else a short "Screenshot saved" notice that
/// never takes a press meant for the controls below it.
/// </summary>
public static class ScreenshotOverlay
{
    /// <summary>Above every other canvas of the scenes.</summary>
    public const int SortOrder = 100;

    public static HiResScreenShots Add(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvasObject = scene.CreateObject("Screenshots");
        canvasObject.AddComponent<UiRect>().Stretch();
        canvasObject.AddComponent<Canvas>().SortOrder = SortOrder;
        var group = canvasObject.AddComponent<OpacityGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var notice = SceneUi.Panel(canvasObject, "Notice", ScenePalette.Panel, corner: 22f);
        notice.RaycastTarget = false;
        notice.RectLayout.Place(new(0.5f, 1f), new(520f, 84f), new(0f, -24f), new(0.5f, 1f));
        SceneUi.Text(notice.Owner, "Label", STRINGID.Screenshot_Saved, 44f).RectLayout.Stretch();

        var fader = canvasObject.AddComponent<UIFader>();
        fader.UiElement = group;
        fader.SpeedIn = 0.15f;
        fader.SpeedOut = 0.6f;
        var shots = canvasObject.AddComponent<HiResScreenShots>();
        shots.SavedNotice = fader;
        return shots;
    }
}

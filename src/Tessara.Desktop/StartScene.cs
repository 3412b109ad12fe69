/*
 * Builds a plain title screen: one canvas with a stretched backdrop and two centred labels. Build
 * creates the canvas first because the other objects are its children, then gets each label from
 * AddLabel and places it itself.
 */
using System.Numerics;
using Tessara.Engine;

namespace Tessara.Desktop;

/// <summary>The first screen while the game's own scenes are not there: the title and a line about it.</summary>
internal static class StartScene
{
    public const string Name = "Start";
    public const string Title = "Tessara";
    public const string Subtitle = "The game is being built. Start with --gallery to see the controls.";

    /// <summary>
    /// Repeats the two constants that Build shows; a text added to the screen must be added here as
    /// well for the list to stay complete.
    /// </summary>
    public static readonly string[] Texts = [Title, Subtitle];

    public static void Build(Scene scene)
    {
        scene.Host.ClearColor = Palette.Background;
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        var backdrop = scene.CreateObject("Backdrop", canvasObject);
        backdrop.AddComponent<UiRect>().Stretch();
        backdrop.AddComponent<Image>().Color = Palette.Background;

        var title = AddLabel(scene, canvasObject, "Title", Title, 120, bold: true, Palette.Text);
        // These values mirror the subtitle's: -10 against 10 and 1 against 0 around the same
        // middle point. Change both calls together to keep the pair balanced.
        title.RectLayout.Place(new Vector2(0.5f, 0.5f), new Vector2(1400, 160), new Vector2(0, -10), new Vector2(0.5f, 1f));

        var line = AddLabel(scene, canvasObject, "Subtitle", Subtitle, 40, bold: false, Palette.MutedText);
        line.RectLayout.Place(new Vector2(0.5f, 0.5f), new Vector2(1600, 80), new Vector2(0, 10), new Vector2(0.5f, 0f));
    }

    /// <summary>
    /// Sets text and style only; the caller must still size and place the returned label. Word wrap
    /// is off, so the box has to be wide enough for the whole text on one line.
    /// </summary>
    private static Label AddLabel(Scene scene, SceneObject parent, string name, string text, float size, bool bold, Color color)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>();
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color;
        label.Alignment = TextAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.WordWrap = false;
        return label;
    }
}

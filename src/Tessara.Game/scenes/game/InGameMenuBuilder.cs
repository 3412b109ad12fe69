/*
 * Builds the whole overlay in one pass and hands its pieces back as one record; no press handler
 * is attached here, so the buttons do nothing until the holder of that record wires them. One
 * canvas object carries a full-size veil, the pause menu, a remark and the result panel, so
 * switching that object switches them together. Within it the surrender question and the result
 * panel start switched off on their own and need their own activation. Positions are fixed numbers
 * inside boxes of fixed size, so a changed size or row has to be carried through to its
 * neighbours.
 */
using System.Numerics;
using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Effects;
using Tessara.Game.Scenes.Art;

namespace Tessara.Game.Scenes.Game;

/// <summary>Builds the overlay over the board: the pause menu in its box and the result panel, both hidden.</summary>
public static class InGameMenuBuilder
{
    public const int SortOrder = 20;
    public const float BoxWidth = 720f;
    /// <summary>
    /// The lowest content is the surrender question, which ends at 498 + 124 = 622 and leaves 50
    /// units of box under it.
    /// </summary>
    public const float BoxHeight = 672f;

    public static readonly Color MenuVeil = new(0f, 0f, 0f, 0.55f);

    public static InGameMenuParts Build(Scene scene)
    {
        var canvasObject = scene.CreateObject("Menu Canvas");
        canvasObject.AddComponent<UiRect>().Stretch();
        canvasObject.AddComponent<Canvas>().SortOrder = SortOrder;

        // The veil takes the presses meant for the board while the overlay shows.
        var background = SceneUi.Panel(canvasObject, "Background", MenuVeil, 0f);
        background.RectLayout.Stretch();

        var menu = SceneUi.Node(canvasObject, "Main Menu Panel").Stretch().Owner;
        var box = SceneUi.Panel(menu, "Box");
        box.RectLayout.Centered(BoxWidth, BoxHeight, dy: -40f);
        var title = SceneUi.Text(box.Owner, "Title", STRINGID.Menu, 64f, bold: true);
        title.RectLayout.At(40, 28, BoxWidth - 80, 92);

        // 720 - 160 = 560, which with a left edge of 80 leaves 80 on the right as well. The rows
        // below step by 116: a height of 96 and a gap of 20.
        const float buttonWidth = BoxWidth - 160f;
        const float left = 80f;
        var resume = SceneUi.Button(box.Owner, "Resume", STRINGID.Resume, SceneUi.ButtonLook.Primary, 44f);
        resume.RectLayout.At(left, 150, buttonWidth, 96);
        var music = SceneUi.Button(box.Owner, "Music", STRINGID.Music, SceneUi.ButtonLook.Secondary, 44f);
        music.RectLayout.At(left, 266, buttonWidth, 96);
        var hammer = SceneUi.Picture(music.Owner, "Playing", GameArt.NoteIcon, ScenePalette.Gold);
        // Anchor and pivot both sit at the middle of the right edge, so the icon ends 28 units
        // inside the button whatever the button's width.
        hammer.RectLayout.Place(new Vector2(1f, 0.5f), new Vector2(56, 56), new Vector2(-28, 0), new Vector2(1f, 0.5f));
        var back = SceneUi.Button(box.Owner, "Back To Menu", STRINGID.Back_To_Menu, SceneUi.ButtonLook.Secondary, 44f);
        back.RectLayout.At(left, 382, buttonWidth, 96);
        var surrender = SceneUi.Button(box.Owner, "Surrender", STRINGID.Surrender, SceneUi.ButtonLook.Danger, 44f);
        surrender.RectLayout.At(left, 498, buttonWidth, 96);

        // Asked before surrendering, in the surrender button's place: the answer that gives up, and the one that does not.
        var verify = SceneUi.Node(box.Owner, "Verify Surrender").At(left, 498, buttonWidth, 124).Owner;
        // (560 - 16) / 2 = 272, so the second answer starts at 288 and ends at 560, flush with the
        // buttons above.
        const float answerWidth = (buttonWidth - 16f) / 2f;
        var apply = SceneUi.Button(verify, "Apply", STRINGID.Surrender_Apply, SceneUi.ButtonLook.Danger, 34f);
        apply.RectLayout.At(0, 0, answerWidth, 124);
        // The lookup goes by the child's name, so it depends on SceneUi.Button calling its text
        // object "Label".
        var sure = apply.Owner.Find("Label")!.RequireComponent<Label>();
        sure.WordWrap = true;
        sure.LineSpacing = 0.9f;
        var cancel = SceneUi.Button(verify, "No", STRINGID.No, SceneUi.ButtonLook.Secondary, 40f);
        cancel.RectLayout.At(answerWidth + 16f, 0, answerWidth, 124);
        verify.SetActive(false);

        // A remark under the menu and under the loss panel, so it belongs to neither.
        var info = SceneUi.Text(canvasObject, "Additional Info", STRINGID.Dont_let_me_down, 44f, ScenePalette.MutedText, wrap: true);
        info.Italic = true;
        info.RectLayout.Place(new Vector2(0.5f, 1f), new Vector2(1100, 110), new Vector2(0, -44), new Vector2(0.5f, 1f));

        var end = SceneUi.Panel(canvasObject, "End Match Panel");
        end.RectLayout.Centered(960, 700, dy: -50f);
        var marks = new Image[2];
        for (var i = 0; i < marks.Length; i++)
        {
            var mark = SceneUi.Picture(end.Owner, i == 0 ? "Mark Left" : "Mark Right", GameArt.Crown, ScenePalette.Gold);
            // The right mark starts at 750 and the left one ends at 210, which leaves the cause
            // text (230 to 730) a gap of 20 on either side.
            mark.RectLayout.At(i == 0 ? 40 : 960 - 40 - 170, 50, 170, 170);
            // Hidden until the result's dissolve brings it in.
            var dissolve = mark.Owner.AddComponent<UiDissolve>();
            dissolve.Threshold = 1f;
            dissolve.Duration = 1.4f;
            // Seeds 17 and 18, so the two marks do not dissolve from the same seed.
            dissolve.Seed = 17 + i;
            marks[i] = mark;
        }
        var cause = SceneUi.Text(end.Owner, "Cause", STRINGID.FORCE_TEXT, 58f, wrap: true);
        cause.RectLayout.At(230, 40, 500, 220);
        var reward = SceneUi.Text(end.Owner, "Reward", STRINGID.FORCE_TEXT, 42f, wrap: true);
        reward.RectLayout.At(160, 276, 640, 190);
        var causeInfo = SceneUi.Text(end.Owner, "Cause Info", STRINGID.FORCE_TEXT, 34f, ScenePalette.MutedText, wrap: true);
        causeInfo.RectLayout.At(60, 470, 840, 84);
        var menuButton = SceneUi.Button(end.Owner, "Back To Menu", STRINGID.Back_To_Menu, SceneUi.ButtonLook.Primary, 44f);
        menuButton.RectLayout.At(230, 576, 500, 96);
        end.Owner.SetActive(false);

        // The pause menu and the remark stay active themselves and are hidden only through this
        // parent, so activating the canvas shows them unless they are switched off separately.
        canvasObject.SetActive(false);
        // The arguments go by position and many neighbours share a type, so two swapped buttons or
        // labels would still compile.
        return new InGameMenuParts(canvasObject, background, menu, box.Owner, resume, music, hammer, back, surrender, verify, sure,
            apply, cancel, info, end.Owner, cause, reward, causeInfo, [menuButton], marks);
    }
}

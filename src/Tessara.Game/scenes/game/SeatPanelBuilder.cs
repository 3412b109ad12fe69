using System.Numerics;
using LanguageChangerH;
using Shop;
using Tessara.Engine.Animation;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Effects;
using Tessara.Game.Scenes.Art;
using Tessara.Game.Ui;

namespace Tessara.Game.Scenes.Game;

/// <summary>
/// Builds a seat's panel beside the board: badge on the seat's colour, name, score, clock, the turn label, the
/// confirm and repeat-last-move buttons, the fast-forward button and the hidden connection warning.
/// </summary>
public static class SeatPanelBuilder
{
    public const float Width = 420f;
    public const float Height = 692f;

    /// <param name="left">True for the panel at the left of the board, false for the right one.</param>
    public static SeatPanel Build(SceneObject canvas, string name, bool left, string playerName, STRINGID turnText)
    {
        var frame = SceneUi.Panel(canvas, name);
        frame.RectLayout.Place(new Vector2(left ? 0f : 1f, 0.5f), new Vector2(Width, Height), new Vector2(left ? 34f : -34f, 24f));
        var root = frame.Owner;

        // Header: the badge on a hexagon of the seat's colour, and the name.
        var colorHex = SceneUi.Picture(root, "Color", GameArt.Stone);
        colorHex.RectLayout.At(24, 26, 112, 130);
        var badge = SceneUi.Picture(colorHex.Owner, "Badge", ShopTables.Badges.BadgesPropertiesList[0].SpriteBadge);
        badge.RectLayout.Stretch(18, 22, 18, 22);
        // A gleam crosses the badge again and again while the seat holds the turn.
        var shine = badge.Owner.AddComponent<UiShine>();
        shine.Loop = true;
        shine.LoopDelay = 1.6f;
        shine.Speed = 1.2f;
        var nameLabel = SceneUi.Text(root, "Name", playerName, 44f, bold: true, alignment: TextAlignment.Left, wrap: true);
        // A seat's name may be another player's choice: its tags are shown as written, never followed.
        nameLabel.RichText = false;
        nameLabel.RectLayout.At(152, 26, Width - 152 - 22, 130);
        // Long generated names ("Warrior 4b3a…") shrink to keep their words whole.
        nameLabel.BestFit = true;
        nameLabel.MinFontSize = 34f;

        var scoreLabel = SceneUi.Text(root, "Score", LanguageChanger.TextRequestWithAdditionalData(STRINGID.Score_With_Value, 0), 42f);
        scoreLabel.RectLayout.At(24, 170, Width - 48, 60);
        var animator = scoreLabel.Owner.AddComponent<Animator>();
        animator.AddClip(AnimationClip.Bump(1.3f, 0.35f));

        var clockBox = SceneUi.Panel(root, "Clock Box", ScenePalette.Inset, 20f);
        clockBox.RectLayout.At(24, 244, Width - 48, 128);
        var clock = SceneUi.Text(clockBox.Owner, "Clock", "10:00", 92f, bold: true);
        clock.RectLayout.Stretch(12, 4, 12, 4);

        var turn = SceneUi.Text(root, "Turn", turnText, 46f, ScenePalette.Gold, bold: true);
        turn.RectLayout.At(24, 386, Width - 48, 66);
        turn.Owner.SetActive(false);

        var confirm = SceneUi.Button(root, "End Turn", STRINGID.End_Turn, SceneUi.ButtonLook.Primary, 42f);
        confirm.RectLayout.At(24, 468, Width - 48, 96);
        var lastMove = SceneUi.Button(root, "Show Last Move", STRINGID.Show_Last_Move, SceneUi.ButtonLook.Secondary, 34f, GameArt.ReplayIcon);
        lastMove.RectLayout.At(24, 586, Width - 48, 82);
        // Hidden in the first round; from the second it comes and goes with the turn.
        lastMove.Owner.SetActive(false);
        var fastForward = SceneUi.IconButton(root, "Fast Forward", GameArt.FastForwardIcon);
        fastForward.RectLayout.At((Width - 120) / 2f, 468, 120, 96);
        // Only a replay of the opponent's move offers it, while the confirm button is away.
        fastForward.Owner.SetActive(false);

        // While the other seat moves, the lower half shows this seat's last army and the shape it beats.
        var lastArmyObject = SceneUi.Node(root, "Last Army").At(24, 386, Width - 48, 282).Owner;
        var lastArmyBox = lastArmyObject.AddComponent<Image>();
        lastArmyBox.Color = ScenePalette.Inset;
        lastArmyBox.CornerRadius = 20f;
        lastArmyBox.RaycastTarget = false;
        // Read from the top: "Last army", the army, "beats", the shape it beats.
        var caption = SceneUi.Text(lastArmyObject, "Caption", STRINGID.Last_Army, 34f, ScenePalette.MutedText);
        caption.RectLayout.At(12, 8, Width - 72, 46);
        var formed = SceneUi.Node(lastArmyObject, "Formed").At(20, 56, Width - 88, 86).Owner.AddComponent<ShapePicture>();
        var beats = SceneUi.Text(lastArmyObject, "Beats", STRINGID.Beats, 34f, ScenePalette.MutedText, bold: true);
        beats.RectLayout.At(12, 144, Width - 72, 42);
        var beaten = SceneUi.Node(lastArmyObject, "Beaten").At(20, 188, Width - 88, 86).Owner.AddComponent<ShapePicture>();
        beaten.Color = ScenePalette.Text;
        var lastArmy = lastArmyObject.AddComponent<LastArmyDisplay>();
        lastArmy.formed = formed;
        lastArmy.beaten = beaten;
        lastArmyObject.SetActive(false);

        // The warning shows over the lower part of the panel when it flashes; it never takes presses.
        var warningObject = SceneUi.Panel(root, "Connection Warning", new Color(0.45f, 0.08f, 0.1f, 0.95f), 20f);
        warningObject.RectLayout.At(16, 464, Width - 32, 104);
        warningObject.RaycastTarget = false;
        var group = warningObject.Owner.AddComponent<OpacityGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var warning = warningObject.Owner.AddComponent<UIFader>();
        warning.UiElement = group;
        var warningText = SceneUi.Text(warningObject.Owner, "Text", STRINGID.Lost_Connection_In_Game_Popup, 40f, bold: true);
        warningText.RectLayout.Stretch(12, 8, 12, 8);

        return new SeatPanel(root, frame, nameLabel, scoreLabel, animator, clock, turn, colorHex, badge, shine, confirm, lastMove, fastForward, warning, lastArmy);
    }
}

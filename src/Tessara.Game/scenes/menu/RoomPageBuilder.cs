/*
 * Lays out the room page as fixed rectangles in canvas units and hands the live controls to the
 * two components that run it. Build makes the page and its InsideRoomManager, then calls
 * BuildEntry for the one player card, which BuildTimes, TimeRow and RecordValue fill in. The
 * card's controls go into the fields of its PlayerEntryManager, and the page's own controls into
 * those of the room. Page and card are both hidden once they are complete. The menu's builder
 * links the returned room to the lobby afterwards, so that link is not yet set here.
 */
using System.Numerics;
using LanguageChangerH;
using MyNetworkConnection;
using SpinnerH;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Profile.Card;

namespace Tessara.Game.Scenes.Menu;

/// <summary>
/// Builds the room page of the menu: a row for the players' entries (copied from a hidden template), the waiting
/// line while the room holds one player, and the leave and start buttons. Each entry is a card with the player's
/// name and record, the hexagon in the chosen colour with the badge in it, the colour carousel, the time options
/// (stepped by the master), the ready button with its mark, and the kick button the master sees on the other card.
/// </summary>
public static class RoomPageBuilder
{
    /// <summary>
    /// Two entries of 620 and the gap of 60 take 1300 of these 1500 units; a third card would need
    /// 1980 and overflow the panel.
    /// </summary>
    public const float PanelWidth = 1500f;
    public const float PanelHeight = 900f;
    public static readonly Vector2 EntrySize = new(620f, 600f);

    private const float Pad = 26f;
    /// <summary>
    /// Also sets the badge's size and the left edge of the time options, so a larger hexagon
    /// narrows the time column.
    /// </summary>
    private const float HexSize = 190f;

    /// <summary>
    /// Returns the room with its own controls set and its page hidden; the caller still has to
    /// connect it to the lobby and the other pages.
    /// </summary>
    public static InsideRoomManager Build(SceneObject canvas, MultiplayerConnection multiplayer)
    {
        var (page, panel) = MenuPageParts.Page(canvas, "Room Panel", STRINGID.Multiplayer, PanelWidth, PanelHeight);
        var room = page.AddComponent<InsideRoomManager>();
        room.multiplayer = multiplayer;
        room.originColor = ScenePalette.Text;

        var players = SceneUi.Node(panel, "Players").At(0f, MenuPageParts.TitleHeight + 10f, PanelWidth, EntrySize.Y).Owner;
        players.AddComponent<CenteredRow>().Gap = 60f;
        room.playersHolder = players;
        // The template hangs on the panel and not on the players' row, which keeps it out of the
        // row that holds the players' cards.
        room.entryTemplate = BuildEntry(panel, room);

        var waiting = SceneUi.Text(panel, "Waiting For Opponent", STRINGID.Waiting_For_Opponent, 38f, PanelStyle.MutedText);
        // Starts 14 units below the players' row and ends at TitleHeight + 674. The buttons start
        // at 870 - ButtonHeight, so the two heights together must stay within 196 or the line runs
        // into the buttons.
        waiting.RectLayout.At(Pad, MenuPageParts.TitleHeight + EntrySize.Y + 24f, PanelWidth - (2 * Pad), 50f);
        room.waitingForOpponentPanel = waiting.Owner;

        var buttonsY = PanelHeight - MenuPageParts.ButtonHeight - 30f;
        room.buttonLeaveRoom = MenuPageParts.PageButton(panel, "Leave Room", STRINGID.Leave_Room, SceneUi.ButtonLook.Secondary,
            MenuPageParts.PageMargin + 40f, buttonsY, 420f);
        // Mirrors the leave button: the same width of 420 and the same inset of PageMargin + 40,
        // measured from the right edge.
        var start = MenuPageParts.PageButton(panel, "Start Game", STRINGID.Start_Game, SceneUi.ButtonLook.Primary,
            PanelWidth - MenuPageParts.PageMargin - 40f - 420f, buttonsY, 420f);
        room.buttonStartGame = start;
        // Relies on the button factory naming its text child "Label"; under another name Find
        // gives nothing and the build fails here.
        room.textStartGame = start.Owner.Find("Label")!.GetComponent<Label>();
        var arrow = SceneUi.Text(start.Owner, "Arrow", "»", 52f, bold: true);
        // Anchor and pivot are both the middle of the right edge, so the arrow keeps its 16 units
        // from that edge if the button's width changes.
        arrow.RectLayout.Place(new Vector2(1f, 0.5f), new Vector2(60f, 70f), new Vector2(-16f, -2f), new Vector2(1f, 0.5f));
        room.imageStartGameArrow = arrow;
        page.SetActive(false);
        return room;
    }

    /// <summary>The entry template: hidden, copied for each player.</summary>
    private static PlayerEntryManager BuildEntry(SceneObject panel, InsideRoomManager room)
    {
        // The card is built once with its references set on its own entry component; a control
        // added here also needs a field there to be reached by the room's code.
        var card = PanelParts.Panel(panel, "Player Entry", PanelStyle.Tile, PanelStyle.CardCorner).Owner;
        card.RequireComponent<UiRect>().At(0f, 0f, EntrySize.X, EntrySize.Y);
        var entry = card.AddComponent<PlayerEntryManager>();
        entry.roomManager = room;
        entry.spriteQuestionMark = MenuIcons.NotReadyMark();
        entry.spriteExclamationMark = MenuIcons.ReadyMark();

        var name = PanelParts.Text(card, "Nickname", string.Empty, 44f, bold: true);
        // The 150 taken off is the kick button's width: the name runs from 26 to 444, exactly
        // where that button begins.
        name.RectLayout.At(Pad, 18f, EntrySize.X - (2 * Pad) - 150f, 62f);
        entry.textPlayerNickname = name;

        var record = SceneUi.Node(card, "Record").At(Pad, 82f, EntrySize.X - (2 * Pad), 40f).Owner;
        entry.textPlayerWinStats = RecordValue(record, "Wins", STRINGID.Wins, 0f);
        entry.textPlayerLooseStats = RecordValue(record, "Loses", STRINGID.Loses, 260f);

        var hexagon = CarouselFactory.Hexagon(card, "Hexagon Color", HexSize, Color.White);
        hexagon.RectLayout.At(Pad, 136f, HexSize, HexSize);
        // The hexagon lets presses through; the badge on top of it, about 106 units wide, is what
        // takes them.
        hexagon.RaycastTarget = false;
        entry.imageHexagonColor = hexagon;
        var badge = PanelParts.Picture(hexagon.Owner, "Badge", null);
        badge.RectLayout.Place(new Vector2(0.5f, 0.5f), new Vector2(HexSize * 0.56f, HexSize * 0.56f));
        badge.RaycastTarget = true;
        var badgeButton = badge.Owner.AddComponent<Button>();
        badgeButton.TargetGraphic = badge;
        // Has to come before the disabled colour is set below, since that line copies NormalColor
        // as this call leaves it.
        PanelStyle.ApplyPicture(badgeButton);
        // The badge is the player's emblem: it keeps its look while it cannot be changed (the other player's, or once ready).
        badgeButton.DisabledColor = badgeButton.NormalColor;
        entry.buttonBadge = badgeButton;

        BuildTimes(card, entry);

        var prompt = PanelParts.Text(card, "Choose Your Hex", STRINGID.Choose_Your_Hex, 32f, PanelStyle.MutedText);
        prompt.RectLayout.At(Pad, 340f, EntrySize.X - (2 * Pad), 44f);
        entry.tmpChooseYourHex = prompt.Owner.GetComponent<LanguageChangerComponent>();

        // Takes the hexagon made above, so that must exist first. The row spans 392 to 472, just
        // under the prompt, which ends at 384.
        var carousel = CarouselFactory.ColorCarousel(card, "Colors", hexagon, visibleItemCount: 5, hexagonSize: 62f);
        carousel.Owner.RequireComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(EntrySize.X - 40f, 80f), new Vector2(0f, 392f), new Vector2(0.5f, 0f));
        entry.spinner = carousel;

        var ready = PanelParts.Button(card, "Ready", STRINGID.Ready, primary: true, fontSize: 36f);
        // Runs from 126 to 494, leaving 20 units before the mark at 514. Both are centred on the
        // same height, 62 units above the card's bottom edge.
        ready.RectLayout.At(Pad + 100f, EntrySize.Y - 100f, EntrySize.X - (2 * Pad) - 200f, 76f);
        entry.buttonReady = ready;
        var mark = PanelParts.Picture(card, "Ready Mark", MenuIcons.NotReadyMark());
        mark.RectLayout.At(EntrySize.X - Pad - 80f, EntrySize.Y - 98f, 72f, 72f);
        mark.RaycastTarget = true;
        var markButton = mark.Owner.AddComponent<Button>();
        markButton.TargetGraphic = mark;
        PanelStyle.ApplyPicture(markButton);
        entry.buttonReadyImage = markButton;

        // The holder is kept apart from the button, so the entry has one object to show or hide
        // and another to listen to. It starts hidden.
        var kick = SceneUi.Node(card, "Kick Player").At(EntrySize.X - Pad - 150f, 20f, 150f, 56f).Owner;
        var kickButton = PanelParts.Button(kick, "Kick", STRINGID.Kick_Player, primary: false, fontSize: 26f);
        kickButton.RectLayout.Stretch(0f, 0f, 0f, 0f);
        entry.kickPlayerHolder = kick;
        entry.buttonKickPlayer = kickButton;
        kick.SetActive(false);

        card.SetActive(false);
        return entry;
    }

    /// <summary>
    /// Fills the space right of the hexagon: left is 26 + 190 + 30 = 246 and width 620 - 246 - 26 =
    /// 348. Each row is 88 tall, so the second, at 92, ends exactly at the holder's 180. The holder
    /// starts hidden.
    /// </summary>
    private static void BuildTimes(SceneObject card, PlayerEntryManager entry)
    {
        var left = Pad + HexSize + 30f;
        var width = EntrySize.X - left - Pad;
        var holder = SceneUi.Node(card, "Timer").At(left, 140f, width, 180f).Owner;
        (entry.buttonTime, entry.tmpTime) = TimeRow(holder, "Time", STRINGID.Inside_Room_Entry_Time, STRINGID.Minute, 0f, width);
        (entry.buttonBonusTime, entry.tmpBonusTime) = TimeRow(holder, "Bonus Time", STRINGID.Inside_Room_Entry_Bonus_Time, STRINGID.Second, 92f, width);
        entry.timerHolder = holder;
        holder.SetActive(false);
    }

    /// <summary>A caption, a button holding the value (the master steps it) and the unit after it.</summary>
    private static (Button Button, Label Value) TimeRow(SceneObject holder, string name, STRINGID caption, STRINGID unit, float y, float width)
    {
        var title = PanelParts.Text(holder, name + " Caption", caption, 28f, PanelStyle.MutedText, alignment: TextAlignment.Left);
        title.RectLayout.At(0f, y, width, 34f);
        var face = PanelParts.Panel(holder, name + " Button", PanelStyle.Secondary, PanelStyle.ControlCorner);
        face.RectLayout.At(0f, y + 36f, 120f, 52f);
        var button = face.Owner.AddComponent<Button>();
        button.TargetGraphic = face;
        PanelStyle.ApplySecondary(button);
        // Locked from the start, so a press does nothing until other code enables the button.
        button.Interactable = false;
        // The value is a number the room panel writes, not a text of the table.
        var value = PanelParts.Text(face.Owner, "Label", "-", 34f, bold: true);
        value.RectLayout.Stretch(8f, 4f, 8f, 4f);
        var unitLabel = PanelParts.Text(holder, name + " Unit", unit, 28f, PanelStyle.MutedText, alignment: TextAlignment.Left);
        // 134 is the button's 120 plus a gap of 14; the unit gets what remains of the width, 214
        // of 348.
        unitLabel.RectLayout.At(134f, y + 36f, width - 134f, 52f);
        return (button, value);
    }

    /// <summary>
    /// One pair takes 246 units: a caption of 140, a gap of 6 and a value of 100. The second pair
    /// must therefore start beyond 246; it is placed at 260 and ends at 506 of the row's 568.
    /// </summary>
    private static Label RecordValue(SceneObject record, string name, STRINGID caption, float x)
    {
        var title = PanelParts.Text(record, name + " Caption", caption, 28f, PanelStyle.MutedText, alignment: TextAlignment.Left);
        title.RectLayout.At(x, 0f, 140f, 40f);
        var value = PanelParts.Text(record, name, "0", 30f, bold: true, alignment: TextAlignment.Left);
        value.RectLayout.At(x + 146f, 0f, 100f, 40f);
        return value;
    }
}

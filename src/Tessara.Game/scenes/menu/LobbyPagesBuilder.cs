/*
 * Builds the screens of online play and wires their controls into the components that run them.
 * Build makes the holder and its lobby component first, since the page builders hang their objects
 * on them; BuildLobbyPage fills the lobby's own fields, while the overlay, browser and hall of
 * fame builders each return a manager that Build stores on the lobby. The browser and the hall of
 * fame also point back to the lobby. Both tables work alike: one array of columns places the
 * header captions and a hidden row template, so captions and values line up. No press handlers are
 * attached here, only references.
 */
using System.Numerics;
using LanguageChangerH;
using MyNetworkConnection;
using Shop;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Engine.Ui.Effects;
using Tessara.Game.Backend.HallOfFame;
using Tessara.Game.Scenes.Art;

namespace Tessara.Game.Scenes.Menu;

/// <summary>
/// The pages of online play before a room: the lobby page in the left column under the profile card, the connection
/// overlay, the room browser and the hall of fame, all under the lobby's object, which the menu book shows when
/// online play begins.
/// </summary>
public static class LobbyPagesBuilder
{
    public const int VisibleAvailableRooms = 20;
    public const int LagDurationTime = 10;
    /// <summary>
    /// Sets both the manager's result count and the height of the entries panel, so the two stay in
    /// step. There is little room to grow: with 10 rows the panel ends at 250 + 552 = 802, above
    /// the buttons at 826, but with 11 it would end at 856 and cover them.
    /// </summary>
    public const int HallOfFameRows = 10;
    public const float ListWidth = 1560f;
    /// <summary>
    /// The content area is 1080 - 90 = 990 high, so a centred panel of 944 leaves 23 units above
    /// and below it.
    /// </summary>
    public const float ListHeight = 944f;
    /// <summary>
    /// Used for the row template and for the stacking of the room list alike; a different value in
    /// either place would make rows overlap or drift apart.
    /// </summary>
    public const float RowHeight = 84f;

    public sealed record Parts(MultiplayerLobbyManager Lobby, SceneObject Overlay, SceneObject Browser, SceneObject HallOfFame);

    /// <summary>
    /// Order matters: each manager has to be on the lobby before its page is switched off, because
    /// the overlay and the lobby page are reached through the lobby's fields. The connection is
    /// shared by the lobby, the overlay and the browser; the hall of fame gets none.
    /// </summary>
    public static Parts Build(SceneObject canvas, MultiplayerConnection connection)
    {
        var holder = SceneUi.Node(canvas, "Multiplayer Lobby").Stretch().Owner;
        var lobby = holder.AddComponent<MultiplayerLobbyManager>();
        lobby.connection = connection;
        lobby.lagDurationTime = LagDurationTime;
        BuildLobbyPage(holder, lobby);
        lobby.connectionLoadingManager = BuildOverlay(holder, connection);
        var browser = BuildBrowser(holder, lobby, connection);
        lobby.serverListController = browser;
        var hallOfFame = BuildHallOfFame(holder, lobby);
        lobby.leaderboardManager = hallOfFame;
        // Each of them is shown only when the lobby leads to it.
        lobby.multiplayerLobbyPanel!.SetActive(false);
        lobby.connectionLoadingManager.Owner.SetActive(false);
        browser.Owner.SetActive(false);
        hallOfFame.Owner.SetActive(false);
        // The pages were switched off one by one before this, so activating the holder alone shows
        // nothing: a page is visible only when both it and the holder are active.
        holder.SetActive(false);
        return new Parts(lobby, lobby.connectionLoadingManager.Owner, browser.Owner, hallOfFame.Owner);
    }

    /// <summary>The five buttons, in the column of the main and game-mode pages.</summary>
    private static void BuildLobbyPage(SceneObject holder, MultiplayerLobbyManager lobby)
    {
        // The same placement as MainPagesBuilder.Column, but under the holder, which is stretched
        // over the canvas so that the coordinates agree. Change the two together, or the buttons
        // will jump when the player goes from the game-mode page to this one.
        var page = SceneUi.Node(holder, "Lobby Panel").Place(new Vector2(0f, 0.5f), new Vector2(MenuPageParts.ColumnWidth, MainPagesBuilder.ColumnHeight),
            new Vector2(MenuPageParts.ColumnLeft, MenuPageParts.BannerHeight / 2f), new Vector2(0f, 0.5f)).Owner;
        const float width = MenuPageParts.ColumnWidth;
        const float gap = MainPagesBuilder.Gap;
        const float row = MainPagesBuilder.RowHeight;
        // Two halves and the gap fill the column: (720 - 14) / 2 = 353, so the right button starts
        // at 367 and ends at 720.
        var half = (width - gap) / 2f;
        var y = MainPagesBuilder.ButtonsTop;
        lobby.buttonCreateNewRoom = MenuPageParts.PageButton(page, "Create New Game", STRINGID.Create_New_Game, SceneUi.ButtonLook.Primary, 0f, y, width, 88f, 44f);
        // Each step adds the height of the row just placed plus the gap: 612, 714, 804, 894. The
        // last button ends at 970, inside the column height of 990.
        y += 88f + gap;
        lobby.buttonJoinRandomRoom = MenuPageParts.PageButton(page, "Join Random Room", STRINGID.Join_Random_Room, SceneUi.ButtonLook.Secondary, 0f, y, half, row, 34f);
        lobby.buttonShowRoomList = MenuPageParts.PageButton(page, "Show Room List", STRINGID.Show_Room_List, SceneUi.ButtonLook.Secondary, half + gap, y, half, row, 34f);
        y += row + gap;
        lobby.buttonHallOfFame = MenuPageParts.PageButton(page, "Hall Of Fame", STRINGID.Hall_Of_Fame, SceneUi.ButtonLook.Secondary, 0f, y, width, row);
        y += row + gap;
        lobby.buttonBackToSinglePlayerLobbyPanel = MenuPageParts.PageButton(page, "Back", STRINGID.Back, SceneUi.ButtonLook.Secondary, 0f, y, width, row);
        // Build relies on this assignment when it hides the page, so it can't be dropped or made
        // conditional.
        lobby.multiplayerLobbyPanel = page;
    }

    /// <summary>A framed box over the dimmed menu: a stone that burns into view, what is happening, and the client's state.</summary>
    private static ConnectionLoadingManager BuildOverlay(SceneObject holder, MultiplayerConnection connection)
    {
        var page = MenuPageParts.ContentArea(holder, "Connection Loading").Owner;
        // The veil is an image on the page itself, which starts below the banner, so the menu is
        // dimmed there while the banner's band stays clear.
        page.AddComponent<Image>().Color = MenuPageParts.Veil;
        var panel = MenuPageParts.FramedPanel(page, "Panel", 900f, 460f);
        var picture = SceneUi.Picture(panel, "Feather", GameArt.Stone, ScenePalette.Gold);
        // Centred by hand in the 900 wide panel: 370 + 160 / 2 = 450. A new panel width means new
        // numbers here and for the two texts, which keep 40 units free on either side.
        picture.RectLayout.At(370f, 50f, 160f, 160f);
        var dissolve = picture.Owner.AddComponent<UiDissolve>();
        dissolve.EdgeColor = ScenePalette.Gold;
        dissolve.Duration = 0.8f;
        dissolve.From = 1f;
        dissolve.To = 0f;
        var information = SceneUi.Text(panel, "Information", STRINGID.LoadingDotDotDot, 46f, bold: true, wrap: true);
        information.RectLayout.At(40f, 240f, 820f, 100f);
        var status = SceneUi.Text(panel, "Status", string.Empty, 30f, ScenePalette.MutedText);
        status.RectLayout.At(40f, 360f, 820f, 56f);
        var overlay = page.AddComponent<ConnectionLoadingManager>();
        overlay.mainImage = picture;
        overlay.uiDisolve = dissolve;
        overlay.featherSprite = GameArt.Stone;
        // The overlay gets the language component of this text, which was made from a STRINGID,
        // but the label itself for the status, which was made from a plain string.
        overlay.textInformation = information.Owner.GetComponent<LanguageChangerComponent>();
        overlay.connectionStatusText = status;
        overlay.connection = connection;
        return overlay;
    }

    /// <summary>
    /// Lays the panel out from top to bottom: captions at 120, the list from 180 to 794, the
    /// buttons from 820 to 910. The list takes what is left over, so a change of ListHeight resizes
    /// it and moves the buttons along.
    /// </summary>
    private static PanelServerListController BuildBrowser(SceneObject holder, MultiplayerLobbyManager lobby, MultiplayerConnection connection)
    {
        var (page, panel) = MenuPageParts.Page(holder, "Server List", STRINGID.Show_Room_List, ListWidth, ListHeight);
        page.AddComponent<Image>().Color = MenuPageParts.Veil;
        page.Find("Panel")!.SetAsLastSibling();
        const float left = 60f;
        const float inner = ListWidth - (2 * left);
        // With the 60 unit margins, inner is 1440. Header and list both start at the left margin
        // with this width, so the same column offsets fit the captions and the rows.
        var columns = Columns(inner);
        var header = SceneUi.Node(panel, "Header").At(left, MenuPageParts.TitleHeight + 10f, inner, 50f).Owner;
        Caption(header, "Guild", STRINGID.Guild, columns[0]);
        Caption(header, "Nickname", STRINGID.Nickname, columns[1]);
        Caption(header, "Wins", STRINGID.Wins, columns[2]);
        Caption(header, "Loses", STRINGID.Loses, columns[3]);
        Caption(header, "Time", STRINGID.Game_Time, columns[4]);
        Caption(header, "Bonus", STRINGID.Inside_Room_Entry_Bonus_Time, columns[5]);

        const float listTop = MenuPageParts.TitleHeight + 70f;
        // 944 - 180 - 150 = 614, where the 150 keeps the space for the buttons and their margins.
        // At 84 + 8 units a row, between six and seven rows fit before the list has to scroll.
        const float listHeight = ListHeight - listTop - 150f;
        var scroll = UiFactory.ScrollView(panel, "Rooms", new Vector2(inner, listHeight));
        scroll.RectLayout.At(left, listTop, inner, listHeight);
        var frame = scroll.RequireComponent<Image>();
        frame.Color = ScenePalette.Inset;
        frame.CornerRadius = 18f;
        var content = scroll.Content!.Owner;
        content.AddComponent(new StackedRows { RowHeight = RowHeight, Spacing = 8f });

        var noRooms = SceneUi.Text(panel, "No Rooms", STRINGID.No_Room_Informations, 38f, ScenePalette.MutedText, wrap: true);
        // Centred on the list, not on the panel: half the list's height less half of the label's
        // own 120.
        noRooms.RectLayout.At(left + 40f, listTop + (listHeight / 2f) - 60f, inner - 80f, 120f);

        // The template hangs on the panel, outside the list's content, so it isn't counted among
        // the stacked rows.
        var template = BuildRow(panel, columns, inner);
        var buttons = SceneUi.Node(panel, "Buttons").At(left, ListHeight - 34f - 90f, inner, 90f).Owner;
        var back = MenuPageParts.PageButton(buttons, "Back", STRINGID.Back, SceneUi.ButtonLook.Secondary, 0f, 0f, 440f, 90f);
        var join = MenuPageParts.PageButton(buttons, "Join", STRINGID.Join, SceneUi.ButtonLook.Primary, inner - 440f, 0f, 440f, 90f);

        var browser = page.AddComponent<PanelServerListController>();
        browser.visibleAvailableRooms = VisibleAvailableRooms;
        browser.multiplayerLobbyManager = lobby;
        browser.roomListingContainer = content;
        browser.roomListingTemplate = template;
        browser.buttonBack = back;
        browser.buttonJoin = join;
        browser.tmpNoRoomsFind = noRooms;
        browser.connection = connection;
        return browser;
    }

    /// <summary>The columns of a room row: badge, nickname, wins, losses, turn time, bonus time (x and width).</summary>
    private static (float X, float Width)[] Columns(float inner)
    {
        // The nickname takes what the fixed columns leave: 1440 - 960 = 480. The widths therefore
        // add up to inner, and a wider fixed column narrows the nickname instead of pushing the
        // row over its edge.
        var widths = new[] { 120f, inner - 120f - 160f - 160f - 260f - 260f, 160f, 160f, 260f, 260f };
        var result = new (float, float)[widths.Length];
        var x = 0f;
        for (var i = 0; i < widths.Length; i++)
        {
            // Each column starts where the one before it ends. With inner at 1440 the starts are
            // 0, 120, 600, 760, 920 and 1180.
            result[i] = (x, widths[i]);
            x += widths[i];
        }
        return result;
    }

    /// <summary>
    /// Captions of both tables go through here. The column offset is relative to the header node,
    /// which stands at the same left margin as the rows.
    /// </summary>
    private static void Caption(SceneObject header, string name, STRINGID text, (float X, float Width) column)
    {
        var label = SceneUi.Text(header, name, text, 30f, ScenePalette.MutedText, bold: true);
        label.RectLayout.At(column.X, 0f, column.Width, 50f);
    }

    /// <summary>The row template: the whole row is its button, lit when selected.</summary>
    private static RoomListing BuildRow(SceneObject panel, (float X, float Width)[] columns, float inner)
    {
        var image = SceneUi.Panel(panel, "Room Listing", PanelServerListController.UnselectedRowColor, 14f);
        image.RectLayout.At(0f, 0f, inner, RowHeight);
        var row = image.Owner;
        var button = row.AddComponent<Button>();
        button.TargetGraphic = image;
        // The button must not tint its image: the row's background colour tells selected from
        // unselected, and the button's own colours would overwrite it.
        button.ApplyColors = false;
        // Indexing the first badge means the table must hold at least one entry when the menu is
        // built; an empty one would throw here.
        var badge = SceneUi.Picture(row, "Badge", ShopTables.Badges.BadgesPropertiesList[0].SpriteBadge);
        badge.RectLayout.At(columns[0].X + 22f, 6f, RowHeight - 12f, RowHeight - 12f);
        var nickname = SceneUi.Text(row, "Nickname", RoomListing.UnknownWarriorText, 36f, bold: true, alignment: TextAlignment.Left);
        // Nicknames are shown literally, so markup typed into a name appears as characters and
        // can't restyle the row.
        nickname.RichText = false;
        nickname.RectLayout.At(columns[1].X + 10f, 0f, columns[1].Width - 20f, RowHeight);
        var wins = SceneUi.Text(row, "Wins", RoomListing.NotAvailableText, 34f, ScenePalette.Gold);
        wins.RectLayout.At(columns[2].X, 0f, columns[2].Width, RowHeight);
        var loses = SceneUi.Text(row, "Loses", RoomListing.NotAvailableText, 34f);
        loses.RectLayout.At(columns[3].X, 0f, columns[3].Width, RowHeight);
        var time = SceneUi.Text(row, "Time", STRINGID.List_Room_Entry_Game_Time, 32f);
        time.RectLayout.At(columns[4].X, 0f, columns[4].Width, RowHeight);
        var bonus = SceneUi.Text(row, "Bonus", STRINGID.List_Room_Entry_Bonus_Time, 32f);
        bonus.RectLayout.At(columns[5].X, 0f, columns[5].Width, RowHeight);
        var listing = row.AddComponent<RoomListing>();
        listing.badgesDataAsset = ShopTables.Badges;
        listing.tmpNickname = nickname;
        listing.tmpWins = wins;
        listing.tmpLoses = loses;
        listing.tmpTime = time.Owner.GetComponent<LanguageChangerComponent>();
        listing.tmpBonusTime = bonus.Owner.GetComponent<LanguageChangerComponent>();
        listing.imageBadge = badge;
        listing.buttonRoomHolder = button;
        MenuPageParts.Line(row, "Separator", 20f, RowHeight - 2f, inner - 40f);
        row.SetActive(false);
        return listing;
    }

    /// <summary>
    /// Unlike the room browser this is a fixed page without scrolling: search buttons at 110,
    /// captions at 200, entries from 250 to 802, paging buttons at 826. Here y runs down the panel,
    /// and the height of the entries follows from the row count.
    /// </summary>
    private static LeaderboardManager BuildHallOfFame(SceneObject holder, MultiplayerLobbyManager lobby)
    {
        var (page, panel) = MenuPageParts.Page(holder, "Hall Of Fame", STRINGID.Hall_Of_Fame, ListWidth, ListHeight);
        page.AddComponent<Image>().Color = MenuPageParts.Veil;
        page.Find("Panel")!.SetAsLastSibling();
        const float left = 60f;
        const float inner = ListWidth - (2 * left);
        // Three buttons and two gaps of 20 fill the width: (1440 - 40) / 3 is about 466.7.
        var third = (inner - 40f) / 3f;
        var y = MenuPageParts.TitleHeight;
        var wins = MenuPageParts.PageButton(panel, "Wins", STRINGID.Wins, SceneUi.ButtonLook.Secondary, left, y, third, 70f, 34f);
        var loses = MenuPageParts.PageButton(panel, "Loses", STRINGID.Loses, SceneUi.ButtonLook.Secondary, left + third + 20f, y, third, 70f, 34f);
        var all = MenuPageParts.PageButton(panel, "All Matches", STRINGID.All_Matches, SceneUi.ButtonLook.Secondary, left + (2 * (third + 20f)), y, third, 70f, 34f);
        y += 90f;

        var columns = HallColumns(inner);
        var header = SceneUi.Node(panel, "Header").At(left, y, inner, 44f).Owner;
        Caption(header, "Rank", STRINGID.Rank, columns[0]);
        Caption(header, "Guild", STRINGID.Guild, columns[1]);
        Caption(header, "Name", STRINGID.Name, columns[2]);
        Caption(header, "All Matches", STRINGID.All_Matches, columns[3]);
        Caption(header, "Wins", STRINGID.Wins, columns[4]);
        Caption(header, "Loses", STRINGID.Loses, columns[5]);
        y += 50f;

        const float rowHeight = 50f;
        var rows = SceneUi.Panel(panel, "Entries", ScenePalette.Inset, 18f);
        // Ten rows of 50 + 4 make 540; the extra 12 are the 6 unit insets that the holder leaves
        // at top and bottom.
        rows.RectLayout.At(left, y, inner, (HallOfFameRows * (rowHeight + 4f)) + 12f);
        var entriesHolder = SceneUi.Node(rows.Owner, "Holder").Stretch(0f, 6f, 0f, 6f).Owner;
        entriesHolder.AddComponent(new StackedRows { RowHeight = rowHeight, Spacing = 4f, FitHeight = false });
        // A sibling of the holder, not a child, so the row stacking doesn't move it and it can be
        // shown or hidden apart from the entries.
        var loading = SceneUi.Text(rows.Owner, "Loading", STRINGID.LoadingDotDotDot, 40f, ScenePalette.MutedText);
        loading.RectLayout.Stretch();

        var template = BuildHallRow(panel, columns, inner, rowHeight);
        var buttons = SceneUi.Node(panel, "Buttons").At(left, ListHeight - 34f - 84f, inner, 84f).Owner;
        var quarter = (inner - 60f) / 4f;
        var back = MenuPageParts.PageButton(buttons, "Back", STRINGID.Back, SceneUi.ButtonLook.Secondary, 0f, 0f, quarter, 84f);
        var previous = MenuPageParts.PageButton(buttons, "Previous Page", STRINGID.Previous_Page, SceneUi.ButtonLook.Secondary, quarter + 20f, 0f, quarter, 84f, 34f);
        // This caption is a plain string, and PageButton takes only a STRINGID, so the button is
        // made and placed in two steps.
        var top = SceneUi.Button(buttons, "Go To Top", "Go to TOP", SceneUi.ButtonLook.Secondary, 34f);
        top.RectLayout.At(2 * (quarter + 20f), 0f, quarter, 84f);
        var next = MenuPageParts.PageButton(buttons, "Next Page", STRINGID.Next_Page, SceneUi.ButtonLook.Secondary, 3 * (quarter + 20f), 0f, quarter, 84f, 34f);

        var manager = page.AddComponent<LeaderboardManager>();
        manager.maxResultsCount = HallOfFameRows;
        manager.buttonWinsSearch = wins;
        manager.buttonLosesSearch = loses;
        manager.buttonAllMatchesSearch = all;
        manager.buttonBack = back;
        manager.buttonPreviousPage = previous;
        manager.buttonNextPage = next;
        manager.buttonGoToTop = top;
        // Found by the child name "Label" that SceneUi.Button gives its text; if that name
        // changes, this line fails while the menu is being built.
        manager.tmpGoToTop = top.Owner.Find("Label")!.GetComponent<Label>();
        manager.entryTemplate = template;
        manager.entriesHolder = entriesHolder;
        manager.loadingIndicator = loading.Owner;
        manager.multiplayerLobbyManager = lobby;
        return manager;
    }

    private static (float X, float Width)[] HallColumns(float inner)
    {
        // The name gets the remainder, 1440 - 130 - 120 - 720 = 470, giving starts of 0, 130, 250,
        // 720, 960 and 1200. The order must match the indexes used by the captions and by
        // BuildHallRow.
        var widths = new[] { 130f, 120f, inner - 130f - 120f - (3 * 240f), 240f, 240f, 240f };
        var result = new (float, float)[widths.Length];
        var x = 0f;
        for (var i = 0; i < widths.Length; i++)
        {
            result[i] = (x, widths[i]);
            x += widths[i];
        }
        return result;
    }

    private static HallOfFameEntry BuildHallRow(SceneObject panel, (float X, float Width)[] columns, float inner, float height)
    {
        var image = SceneUi.Panel(panel, "Hall Of Fame Entry", Color.Clear, 10f);
        image.RectLayout.At(0f, 0f, inner, height);
        // These rows have no button, so their background lets the pointer through.
        image.RaycastTarget = false;
        var row = image.Owner;
        var rank = SceneUi.Text(row, "Rank", "1", 30f, ScenePalette.Gold, bold: true);
        rank.RectLayout.At(columns[0].X, 0f, columns[0].Width, height);
        var badge = SceneUi.Picture(row, "Badge", ShopTables.Badges.BadgesPropertiesList[0].SpriteBadge);
        // Centres a square badge in its column: the side is 50 - 6 = 44, and (120 - 50 + 6) / 2 =
        // 38 units stay free on either side.
        badge.RectLayout.At(columns[1].X + ((columns[1].Width - height + 6f) / 2f), 3f, height - 6f, height - 6f);
        var name = SceneUi.Text(row, "Name", string.Empty, 30f, bold: true, alignment: TextAlignment.Left);
        name.RichText = false;
        name.RectLayout.At(columns[2].X + 10f, 0f, columns[2].Width - 20f, height);
        var all = SceneUi.Text(row, "All Matches", "0", 30f);
        all.RectLayout.At(columns[3].X, 0f, columns[3].Width, height);
        var wins = SceneUi.Text(row, "Wins", "0", 30f);
        wins.RectLayout.At(columns[4].X, 0f, columns[4].Width, height);
        var loses = SceneUi.Text(row, "Loses", "0", 30f);
        loses.RectLayout.At(columns[5].X, 0f, columns[5].Width, height);
        var separator = MenuPageParts.Line(row, "Separator", 20f, height - 2f, inner - 40f);
        var entry = row.AddComponent<HallOfFameEntry>();
        entry.tmpRank = rank;
        entry.badgeImage = badge;
        entry.tmpName = name;
        entry.tmpAllMatches = all;
        entry.tmpWins = wins;
        entry.tmpLoses = loses;
        entry.separator = separator;
        entry.badgesDataAsset = ShopTables.Badges;
        entry.rowImage = image;
        row.SetActive(false);
        return entry;
    }
}

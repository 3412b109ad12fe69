/*
 * Plays the lobby, the room browser, the room panel and the failure pages through button presses,
 * with answers coming from a running server. A test gets a menu with its own account and version
 * from NewMenu and presses its way in with EnterLobby. Tests about an earlier match first set one
 * up on the server, with StartMatchAsync or with a room of their own and SaveRoom, and then look
 * at where entering online play leads. The server is one fixture shared by the class, so a restart
 * or a clock moved forward stays in force for the tests that run later. Waiting is done with
 * PumpUntil, which keeps the game running until an answer has had its effect.
 */
using LanguageChangerH;
using MyNetworkConnection;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Backend;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using Tessara.Game.Tests.Menu;
using Tessara.Realtime.Client;
using static Tessara.Game.Tests.Menu.MenuHarness;

namespace Tessara.Game.Tests.Online;

/// <summary>The lobby of the real menu scene against a real server, with a real real-time connection, pressed as a player presses.</summary>
public sealed class LobbyServerTests(LobbyServer server) : IClassFixture<LobbyServer>
{
    private const string LobbyButtons = LobbyPage;
    private const string BrowserBox = Browser + "/Panel";
    private const string RoomPanel = "Canvas/Room Panel";
    private const string Rows = BrowserBox + "/Rooms/Viewport/Content";

    [Fact]
    public void Online_play_registers_the_name_connects_and_shows_the_lobby_and_its_back_button_leaves_without_a_page()
    {
        using var menu = NewMenu(out _);
        var lobby = EnterLobby(menu);

        Assert.False(menu.IsShown(Overlay));
        Assert.True(menu.IsShown(CardPath));
        // The card's name is the one the backend accepted, and the service knows the player by it.
        var name = menu.Card.Properties!.nickName!;
        Assert.Equal(name, menu.Storage.GetString(PlayerStorageKeys.PlayerNickName));
        Assert.Equal(name, lobby.connection!.NickName);
        // The currency button is locked during online play; the end of the test checks that
        // leaving unlocks it again.
        Assert.False(menu.Card.ButtonVirtualCurrencyHolder!.Interactable);
        Assert.False(menu.Game.Game.Values.SinglePlayerMode);

        menu.Press(LobbyButtons + "/Back");
        menu.PumpUntil(() => lobby.connection.Client.State == ClientState.Disconnected, "the disconnection");
        // A failure page could still come up after the state has changed, so a few more steps run
        // before its absence is asserted.
        menu.Step(3);
        Assert.True(menu.IsShown(Modes));
        Assert.False(menu.IsShown(MenuHarness.Lobby));
        Assert.False(menu.IsShown(Failure));
        Assert.True(menu.Card.ButtonVirtualCurrencyHolder.Interactable);
    }

    [Fact]
    public void A_line_silent_for_longer_than_allowed_counts_as_broken_and_ends_on_the_failure_page()
    {
        using var menu = NewMenu(out _);
        var lobby = EnterLobby(menu);
        // The client's keep-alives are answered every second: half a second without one is a silence here.
        lobby.lagDurationTime = 0;
        menu.PumpUntil(() => menu.IsShown(Failure), "the failure page");
        // The steps after the page has appeared show that it stays and that the lobby does not
        // come back by itself.
        menu.Step(30);

        Assert.Equal(LanguageChanger.TextRequest(STRINGID.On_Disconnected_Client_Timeout), menu.Host.Find<Label>(FailureBox + "/Failure Informations").Text);
        Assert.False(menu.IsShown(MenuHarness.Lobby));
        // The watch does not close the line itself.
        Assert.Equal(ClientState.ConnectedToMaster, lobby.connection!.Client.State);

        // Back to the lobby from the game-mode page, the line that is still open is used as it is.
        menu.Press(FailureBox + "/Back");
        // The normal limit must be back before the lobby is entered again, or the watch would take
        // the line for broken once more.
        lobby.lagDurationTime = Tessara.Game.Scenes.Menu.LobbyPagesBuilder.LagDurationTime;
        menu.Press(Main + "/New Game");
        menu.Press(Modes + "/Multiplayer");
        menu.PumpUntil(() => menu.IsShown(LobbyPage), "the lobby page again");
    }

    [Fact]
    public void Joining_at_random_with_no_open_room_waits_on_the_two_fixed_lines_then_makes_a_room_of_its_own()
    {
        using var menu = NewMenu(out _);
        var lobby = EnterLobby(menu);
        var lines = new List<string>();

        menu.Press(LobbyButtons + "/Join Random Room");
        // The condition is also the recorder: it runs on each pass of the pump and adds the
        // overlay's text when it differs from the last one noted, so a line that stays up for many
        // steps is listed once.
        menu.PumpUntil(() =>
        {
            var line = menu.LabelText(OverlayInformation);
            if (lines.Count == 0 || lines[^1] != line)
                lines.Add(line);
            return lobby.connection!.Client.CurrentRoom is not null;
        }, "a room of its own");

        // Only the first three texts are compared, as others may follow before the room is there.
        Assert.Equal([LanguageChanger.TextRequest(STRINGID.Looking_For_Trouble), "Can't find worthy opponent", "Get brave"], lines.Take(3));
        // The player made this room and did not join someone else's, so it is the master client.
        Assert.True(lobby.connection!.Client.IsMasterClient);
        Assert.False(StorageDataManager.Rejoin);
        Assert.False(menu.IsShown(Overlay));
        Assert.True(menu.IsShown(RoomPanel));

        // Leaving the room returns to the master server, where the last fight is checked again.
        menu.Press(RoomPanel + "/Panel/Leave Room");
        menu.PumpUntil(() => menu.IsShown(LobbyPage), "the lobby page again");
        Assert.False(menu.IsShown(RoomPanel));
        Assert.True(menu.IsShown(CardPath));
        Assert.Null(lobby.connection.Client.CurrentRoom);
    }

    [Fact]
    public async Task The_browser_lists_the_open_rooms_with_their_hosts_data_and_joins_the_selected_one()
    {
        using var menu = NewMenu(out var version);
        // A host with a name that carries tags, and one whose room lists nothing about itself.
        await using var named = await server.NewAccountAsync("<b>Bold</b>");
        await using var bare = await server.NewAccountAsync();
        // The hosts connect under the menu's own version, without which their rooms would not
        // appear in its browser. This room lists all three properties that the row reads, while
        // the next one lists none and so brings out the placeholder texts.
        var namedRoom = await named.HostRoomAsync(version, ("TimeDurationOnStart", 90f), ("BonusDurationTime", 10f), ("MasterClientBackendID", named.AccountId));
        var bareRoom = await bare.HostRoomAsync(version);
        var lobby = EnterLobby(menu);
        var browser = lobby.serverListController!;

        // One update processes at most the scene's number of entries.
        browser.visibleAvailableRooms = 1;
        menu.Press(LobbyButtons + "/Show Room List");
        menu.PumpUntil(() => browser.RoomListingList.Count == 1, "the first row");
        menu.Step(5);
        Assert.Single(browser.RoomListingList);
        menu.Press(BrowserBox + "/Buttons/Back");
        Assert.True(menu.IsShown(LobbyPage));
        // Going back clears the rows, so the second opening below builds its list from nothing
        // under the scene's usual limit.
        Assert.Empty(browser.RoomListingList);

        browser.visibleAvailableRooms = Tessara.Game.Scenes.Menu.LobbyPagesBuilder.VisibleAvailableRooms;
        menu.Press(LobbyButtons + "/Show Room List");
        menu.PumpUntil(() => browser.RoomListingList.Count == 2, "both rows");
        var namedRow = browser.RoomListingList.Single(r => r.Info!.Name == namedRoom);
        var bareRow = browser.RoomListingList.Single(r => r.Info!.Name == bareRoom);
        // The row is there before its host's name and wins are, so these are waited for
        // separately.
        menu.PumpUntil(() => namedRow.tmpNickname!.Text == "<b>Bold</b>" && namedRow.tmpWins!.Text == "0", "the host's data");
        // With rich text off, the tags in the name are drawn as plain characters and can't style
        // the row.
        Assert.False(namedRow.tmpNickname!.RichText);
        Assert.Equal("<b>Bold</b>", menu.LabelText(Path(namedRow) + "/Nickname"));
        // The time is listed in seconds and shown in minutes, 90 / 60 = 1.5, while the bonus stays
        // in seconds.
        Assert.Equal(("0", "Time: 1.5 min", "Bonus: 10 s"), (namedRow.tmpLoses!.Text, namedRow.tmpTime!.TextElement!.Text, namedRow.tmpBonusTime!.TextElement!.Text));
        Assert.Equal(("Unknown Warrior", "n/a", "n/a"), (bareRow.tmpNickname!.Text, bareRow.tmpWins!.Text, bareRow.tmpLoses!.Text));
        Assert.Equal(("Time: -- min", "Bonus: -- s"), (bareRow.tmpTime!.TextElement!.Text, bareRow.tmpBonusTime!.TextElement!.Text));
        Assert.False(menu.IsShown(BrowserBox + "/No Rooms"));

        // Join does nothing without a selection; the selected room going away takes the selection with it.
        var join = menu.Host.Find<Button>(BrowserBox + "/Buttons/Join");
        Assert.False(join.Interactable);
        menu.Press(Path(bareRow));
        Assert.True(join.Interactable);
        Assert.Equal(PanelServerListController.SelectedRowColor, bareRow.ButtonRoomHolder!.TargetGraphic!.Color);
        // Closing the room is enough to take it out of the browser's list, even though its host is
        // still inside.
        Assert.True(bare.Client!.SetRoomOpen(false));
        menu.PumpUntil(() => browser.RoomListingList.Count == 1, "the room's removal");
        Assert.Null(browser.SelectedRoom);
        Assert.False(join.Interactable);

        menu.Press(Path(namedRow));
        menu.Press(BrowserBox + "/Buttons/Join");
        // The browser closes on the press itself, before the server has confirmed the join that
        // the next line waits for.
        Assert.False(menu.IsShown(Browser));
        menu.PumpUntil(() => lobby.connection!.Client.CurrentRoom?.Name == namedRoom, "the room joined");
        Assert.False(StorageDataManager.Rejoin);
        Assert.False(menu.IsShown(Overlay));
        Assert.False(menu.IsShown(CardPath));
        menu.PumpUntil(() => menu.IsShown(RoomPanel), "the room panel");

        // The host kicks the player out: the kicked-out page, whose back leads to the lobby page.
        Assert.True(named.Client!.RaiseEvent((byte)EventCode.KickPlayer, null, Tessara.Realtime.Wire.ReceiverGroup.Others));
        menu.PumpUntil(() => menu.IsShown(Text), "the kicked-out page");
        Assert.Equal(LanguageChanger.TextRequest(STRINGID.Kicked_Out), menu.Host.Find<Label>(TextLabel).Text);
        Assert.False(menu.IsShown(RoomPanel));
        Assert.Null(lobby.connection!.Client.CurrentRoom);
        menu.Press(TextBack);
        Assert.True(menu.IsShown(LobbyPage));
    }

    [Fact]
    public void A_room_list_with_no_rooms_shows_the_no_rooms_label_only_once_the_list_has_come()
    {
        using var menu = NewMenu(out _);
        var lobby = EnterLobby(menu);
        menu.Press(LobbyButtons + "/Show Room List");
        // Checked right after the press, before the list can have come: an empty browser that is
        // still waiting must not claim that there are no rooms.
        Assert.False(menu.IsShown(BrowserBox + "/No Rooms"));
        menu.PumpUntil(() => menu.IsShown(BrowserBox + "/No Rooms"), "the no-rooms label");
        Assert.Empty(lobby.serverListController!.RoomListingList);
    }

    [Fact]
    public async Task A_recent_match_in_a_room_that_is_gone_is_rejoined_and_fails_with_its_page_whose_back_leads_to_the_browser()
    {
        using var menu = NewMenu(out var version);
        // The match began; then the server restarted, and the room, which lived in its memory, is gone while the
        // backend still holds the match open. (A room that closes with both seats away ends its match instead.)
        var start = await StartMatchAsync(menu, version, playerTtl: 60_000, emptyRoomTtl: 60_000);
        // The restart comes before the match is disposed, so the room is lost with its match still
        // open. It keeps the same port, so the address the menu was given still works.
        await server.RestartAsync();
        await start.DisposeAsync();
        // The lobby page is not waited for, because the attempt to rejoin ends on the text page
        // instead.
        var lobby = EnterLobby(menu, untilLobbyPage: false);
        menu.PumpUntil(() => menu.IsShown(Text), "the join-failure page");

        Assert.Equal(LanguageChanger.TextRequest(STRINGID.On_Join_Room_Failed_GameDoesNotExist), menu.Host.Find<Label>(TextLabel).Text);
        Assert.False(StorageDataManager.Rejoin);
        Assert.True(lobby.connection!.Client.AutomaticallySyncScene);
        Assert.False(menu.IsShown(MenuHarness.Lobby));

        // From a failed join, Back leads to the browser; from the kicked-out page it leads to the
        // lobby page.
        menu.Press(TextBack);
        menu.PumpUntil(() => menu.IsShown(Browser), "the browser");
        Assert.False(menu.IsShown(Text));
    }

    [Fact]
    public async Task A_player_who_dropped_out_of_a_started_match_is_taken_back_into_its_room_and_straight_to_the_game_scene()
    {
        using var menu = NewMenu(out var version);
        var lobby = EnterLobby(menu);
        var client = lobby.connection!.Client;
        menu.Press(LobbyButtons + "/Create New Game");
        menu.PumpUntil(() => client.CurrentRoom is not null, "the room");
        var room = client.CurrentRoom!.Name;
        await using var other = await server.NewAccountAsync("Other");
        // The match needs a second player in the room before it is marked as started.
        await other.JoinRoomAsync(version, room);
        // As the start leaves it: the seats and the room are kept for absent players, and the match has begun, so the
        // server holds it and the backend knows it.
        client.SetPlayerTtl(300_000);
        client.SetEmptyRoomTtl(300_000);
        client.SetRoomProperties(("TimeDurationOnStart", 180f), ("BonusDurationTime", 10f));
        client.SetRoomProperties(("CurrentPlayerTurn", client.CurrentRoom!.LocalActor));
        // The backend has to know of the started match, since entering the lobby later relies on
        // it to find the room to return to.
        SaveRoom(menu, room);

        // The client is disconnected directly, not through the lobby's Back button. That button
        // leaves without a page, while this ends on the failure page as a dropped line does.
        client.Disconnect();
        menu.PumpUntil(() => menu.IsShown(Failure), "the failure page");
        Assert.Equal(LanguageChanger.TextRequest(STRINGID.Disconnected_From_Server_Info), menu.Host.Find<Label>(FailureBox + "/Failure Informations").Text);
        menu.Press(FailureBox + "/Back");
        menu.Press(Main + "/New Game");
        menu.Press(Modes + "/Multiplayer");
        // The wait is for the game scene, not for the lobby page, because a successful return goes
        // past the lobby.
        menu.PumpUntil(() => menu.Game.ActiveScene.BuildIndex == Tessara.Game.Scenes.GameScenes.GameIndex, "the game scene");

        Assert.Equal(room, client.CurrentRoom?.Name);
        Assert.Equal(room, menu.Game.Game.Values.PlayerLastRoomName);
        // Scene syncing is off after a successful return, whereas a failed one switches it back
        // on.
        Assert.False(client.AutomaticallySyncScene);
    }

    [Fact]
    public async Task A_finished_match_leads_to_the_lobby_page_and_its_room_is_still_remembered()
    {
        using var menu = NewMenu(out var version);
        string room;
        await using (var start = await StartMatchAsync(menu, version, playerTtl: 60_000, emptyRoomTtl: 60_000))
        {
            // The name is copied out because start is disposed at the end of this block, before
            // the lobby is entered.
            room = start.RoomName;
            await start.OpponentSurrendersAsync();
            using (menu.Game.Game.MakeCurrent())
                BackendController.WinMatchRequest(WinType.playerSurrender, (_, _) => { }, _ => { });
            // The win must be settled before the block ends, so that the lobby finds a finished
            // match and not an open one.
            menu.PumpUntil(() => BackendController.CallsInFlight == 0, "the settled match");
        }

        EnterLobby(menu);

        Assert.Equal(room, menu.Game.Game.Values.PlayerLastRoomName);
        Assert.False(menu.IsShown(Text));
    }

    [Fact]
    public async Task A_match_left_longer_than_four_minutes_ago_is_an_escape_the_penalty_is_charged_and_told()
    {
        using var menu = NewMenu(out var version);
        // The balance is read before the match, so that the charge can be compared with it at the
        // end.
        var honor = menu.Card.Properties!.CurrencyHonorAmount;
        // The player's device drops out of the match and does not come back before its seat is given up.
        await using var start = await StartMatchAsync(menu, version, playerTtl: 1_000, emptyRoomTtl: 300_000);
        var actor = start.Player.CurrentRoom!.LocalActor;
        await start.Player.DisposeAsync();
        // The opponent's view of the room tells the two stages apart: first the player is listed
        // as inactive, then no longer listed at all.
        await RefereedMatchStart.UntilAsync(() => start.Opponent.CurrentRoom!.Players.TryGetValue(actor, out var p) && p.IsInactive, "the seat kept");
        // Four minutes are 240 seconds, so 241 puts the player's absence just past the limit
        // without waiting for it.
        server.Clock.Advance(TimeSpan.FromSeconds(241));
        await RefereedMatchStart.UntilAsync(() => !start.Opponent.CurrentRoom!.Players.ContainsKey(actor), "the seat given up");

        EnterLobby(menu, untilLobbyPage: false);
        menu.PumpUntil(() => menu.Host.Find<Label>(TextLabel).Text.Contains("Honor", StringComparison.Ordinal), "the penalty's notice");

        // The notice tells the server's penalty; Honor never goes below 0.
        var notice = menu.Host.Find<Label>(TextLabel).Text;
        // The amount is taken from the notice, so the test holds whatever penalty the server sets.
        // One label carries both texts: the escape notice comes first and the punishment text
        // last.
        var penalty = int.Parse(System.Text.RegularExpressions.Regex.Match(notice, @"You lose (\d+) Honor").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(penalty > 0, notice);
        Assert.EndsWith(LanguageChanger.TextRequestWithAdditionalData(STRINGID.Punishment_Text, penalty), notice, StringComparison.Ordinal);
        // The charge stops at zero: with 5 Honor and a penalty of 8, the card would show 0 and not
        // -3.
        Assert.Equal(Math.Max(0, honor - penalty), menu.Card.Properties.CurrencyHonorAmount);
        Assert.StartsWith(LanguageChanger.TextRequestWithAdditionalData(STRINGID.Escape_Detect_Information, 4), menu.Host.Find<Label>(TextLabel).Text, StringComparison.Ordinal);
        // The room is forgotten once the escape has been charged, unlike the room of a finished
        // match, which is still remembered.
        Assert.Equal(string.Empty, StorageDataManager.PlayerLastRoomName);

        menu.Press(TextBack);
        Assert.True(menu.IsShown(LobbyPage));
        Assert.False(menu.IsShown(Overlay));
    }

    private MenuHarness NewMenu(out string version)
    {
        // Rooms are kept apart by version: each test sees only its own.
        var own = "lobby-" + Guid.NewGuid().ToString("N")[..8];
        // A lambda can't capture an out parameter, so the local own goes into the two callbacks
        // below and is copied to version for the caller.
        version = own;
        // A player of its own: the device's instance name makes a new account.
        var menu = new MenuHarness(server: server.Url, beforeStart: h => h.App.Version = own,
            beforeLoad: () => BackendController.DebugInstanceName = own);
        menu.PumpUntil(() => BackendController.IsLoggedIn && MultiplayerClientSettings.HasAuthValues, "the log-in and the real-time token");
        // Calls from the start-up must be over before a test begins, or a later wait for
        // CallsInFlight to reach 0 could be about them and not about the test's own request.
        menu.PumpUntil(() => BackendController.RequestCount == 0 && BackendController.CallsInFlight == 0, "the start-up calls");
        return menu;
    }

    /// <summary>
    /// Pass false for untilLobbyPage when entering is expected to end somewhere else, as after an
    /// escape or a failed rejoin; otherwise the wait would run out. The manager is returned either
    /// way.
    /// </summary>
    private static MultiplayerLobbyManager EnterLobby(MenuHarness menu, bool untilLobbyPage = true)
    {
        menu.Press(Main + "/New Game");
        menu.Press(Modes + "/Multiplayer");
        if (untilLobbyPage)
            menu.PumpUntil(() => menu.IsShown(LobbyPage), "the lobby page");
        return menu.Book.MultiplayerManager!;
    }

    /// <summary>The backend hears that this player's match in <paramref name="room"/> has started.</summary>
    private static void SaveRoom(MenuHarness menu, string room)
    {
        // The request is made while this menu's game is current, and the pump that follows runs
        // outside that scope until the backend has answered.
        using (menu.Game.Game.MakeCurrent())
            BackendController.TogglePlayerGameStateRequest(room);
        menu.PumpUntil(() => BackendController.CallsInFlight == 0, "the saved room");
    }

    /// <summary>A refereed match of this menu's player starts on the server, as the room's start begins one.</summary>
    private Task<RefereedMatchStart> StartMatchAsync(MenuHarness menu, string version, int playerTtl, int emptyRoomTtl)
    {
        // The match is begun with the menu player's own name and token, so the server counts it as
        // this player's although the menu's client takes no part. NewMenu has already waited for
        // both values.
        string userName, token;
        using (menu.Game.Game.MakeCurrent())
            (userName, token) = (MultiplayerClientSettings.AuthUserName!, MultiplayerClientSettings.AuthToken!);
        return RefereedMatchStart.BeginAsync(server.Url, userName, token, version, playerTtl, emptyRoomTtl);
    }

    /// <summary>
    /// Rows are created at run time, so the path for Press is put together from the name of the
    /// row's object.
    /// </summary>
    private static string Path(RoomListing row) => Rows + "/" + row.Owner.Name;
}

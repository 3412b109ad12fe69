using System.Collections;
using MyNetworkConnection;
using Tessara.Game.Backend;
using Tessara.Game.Menu;
using Tessara.Realtime.Client;

namespace Tessara.Desktop.Tests;

/// <summary>
/// The pages of online play before a room in the real window, against the game's server started in this process,
/// with another player hosting a room: the lobby page, the room browser with that room selected, the hall of fame,
/// the connection overlay while looking for an opponent, and the room joined. Needs a display (CI runs it under
/// xvfb-run). Set TESSARA_SMOKE_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class LobbyWindowSmokeTests
{
    [WindowFact]
    public async Task The_lobby_the_browser_the_hall_of_fame_and_the_overlay_draw()
    {
        var shots = await OnlineWindowRun.RunAsync("Warrior Host", Steps);
        Assert.Equal(5, shots.Count);
    }

    /// <summary>The other player, named "Warrior Host" with an empty record (only refereed matches count), hosts a room.</summary>
    private static IEnumerable Steps(OnlineWindowContext context)
    {
        var (engine, window, host, account, folder, shots) = context;
        var book = engine.Find("Book")?.GetComponent<BookPanelManager>() ?? throw new InvalidOperationException("No menu book.");
        var lobby = book.MultiplayerManager ?? throw new InvalidOperationException("No lobby.");
        foreach (var wait in WindowSteps.Until(() => BackendController.IsLoggedIn && MultiplayerClientSettings.HasAuthValues, "the log-in"))
            yield return wait;

        // The other player hosts a room that the lobby lists with its times and its host.
        host.Connect();
        foreach (var wait in WindowSteps.Until(() => host.State == ClientState.ConnectedToMaster, "the host's connection"))
            yield return wait;
        host.CreateRoom(null, new RoomOptions
        {
            PropertiesListedInLobby = TessaraGame.LobbyVisibleRoomKeys,
            CustomRoomProperties =
            [
                new(TessaraGame.ROOM_PROPERTIES_TIME_DURATION_ON_START, 180f),
                new(TessaraGame.ROOM_PROPERTIES_BONUS_DURATION_TIME, 10f),
                new(TessaraGame.ROOM_MASTER_CLIENT_BACKEND_ID, account),
            ],
        });

        book.OnButtonNewGameClicked();
        book.OnButtonMultiplayerGameClicked();
        foreach (var wait in WindowSteps.Until(() => lobby.multiplayerLobbyPanel!.ActiveInHierarchy, "the lobby page"))
            yield return wait;
        foreach (var wait in WindowSteps.Shot(window, folder, "lobby-page", shots))
            yield return wait;

        lobby.OnButtonShowRoomListClicked();
        var browser = lobby.serverListController!;
        foreach (var wait in WindowSteps.Until(() => browser.RoomListingList.Count == 1 && browser.RoomListingList[0].tmpNickname!.Text == "Warrior Host"
            && browser.RoomListingList[0].tmpWins!.Text == "0", "the host's row"))
            yield return wait;
        browser.Select(browser.RoomListingList[0]);
        foreach (var wait in WindowSteps.Shot(window, folder, "lobby-browser", shots))
            yield return wait;
        browser.OnButtonBackClicked();

        lobby.OnButtonHallOfFameClicked();
        var hall = lobby.leaderboardManager!;
        foreach (var wait in WindowSteps.Until(() => !hall.loadingIndicator!.ActiveSelf, "the hall of fame"))
            yield return wait;
        foreach (var wait in WindowSteps.Shot(window, folder, "lobby-hall-of-fame", shots))
            yield return wait;
        hall.OnButtonBackClicked();

        // Into the host's room from the browser.
        lobby.OnButtonShowRoomListClicked();
        foreach (var wait in WindowSteps.Until(() => browser.RoomListingList.Count == 1, "the host's row again"))
            yield return wait;
        browser.Select(browser.RoomListingList[0]);
        browser.OnButtonJoinClicked();
        foreach (var wait in WindowSteps.Until(() => lobby.connection!.Client.CurrentRoom is not null, "the room"))
            yield return wait;
        foreach (var wait in WindowSteps.Shot(window, folder, "lobby-room-joined", shots))
            yield return wait;

        // Out again, the host's room closed: a search at random finds nobody and says so on the overlay.
        lobby.connection!.Client.LeaveRoom(becomeInactive: false);
        foreach (var wait in WindowSteps.Until(() => lobby.multiplayerLobbyPanel!.ActiveInHierarchy, "the lobby page again"))
            yield return wait;
        host.SetRoomOpen(false);
        for (var i = 0; i < 20; i++)
            yield return null;
        lobby.OnButtonJoinRandomRoomClicked();
        foreach (var wait in WindowSteps.Until(() => lobby.connectionLoadingManager!.textInformation!.TextElement!.Text == MultiplayerLobbyManager.NoOpponentFoundText, "the failed search"))
            yield return wait;
        foreach (var wait in WindowSteps.Shot(window, folder, "lobby-overlay", shots, frames: 20))
            yield return wait;
    }
}

using System.Collections;
using MyNetworkConnection;
using Tessara.Game.Backend;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using Tessara.Realtime.Client;

namespace Tessara.Desktop.Tests;

/// <summary>
/// A room and its match in the real window, against the game's server started in this process: the player in the
/// window creates a room from the lobby, a second player (a real client of the real-time library on another
/// connection, as another machine would be) joins it and publishes its profile, both are ready, the window's player
/// starts, and the match runs on the room. One window is all a process can open, so the second player has none.
/// Needs a display (CI runs it under xvfb-run). Set TESSARA_SMOKE_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class RoomWindowSmokeTests
{
    [WindowFact]
    public async Task The_room_panel_with_both_players_and_the_match_they_start_draw()
    {
        var shots = await OnlineWindowRun.RunAsync(null, Steps);
        Assert.Equal(3, shots.Count);
    }

    private static IEnumerable Steps(OnlineWindowContext context)
    {
        var (engine, window, guest, _, folder, shots) = context;
        var book = engine.Find("Book")?.GetComponent<BookPanelManager>() ?? throw new InvalidOperationException("No menu book.");
        var lobby = book.MultiplayerManager ?? throw new InvalidOperationException("No lobby.");
        foreach (var wait in WindowSteps.Until(() => BackendController.IsLoggedIn && MultiplayerClientSettings.HasAuthValues, "the log-in"))
            yield return wait;

        book.OnButtonNewGameClicked();
        book.OnButtonMultiplayerGameClicked();
        foreach (var wait in WindowSteps.Until(() => lobby.multiplayerLobbyPanel!.ActiveInHierarchy, "the lobby page"))
            yield return wait;
        lobby.OnButtonCreateNewRoomClicked();
        var connection = lobby.connection!;
        foreach (var wait in WindowSteps.Until(() => connection.Client.CurrentRoom is not null, "the room"))
            yield return wait;

        // The second player joins from its own connection and publishes its profile, in a colour of its own.
        guest.Connect();
        foreach (var wait in WindowSteps.Until(() => guest.State == ClientState.ConnectedToMaster, "the guest's connection"))
            yield return wait;
        guest.JoinRoom(connection.RoomName);
        foreach (var wait in WindowSteps.Until(() => guest.CurrentRoom is not null, "the guest in the room"))
            yield return wait;
        var room = engine.Find("Canvas/Room Panel")?.GetComponent<InsideRoomManager>() ?? throw new InvalidOperationException("No room panel.");
        var own = room.PlayerEntryDictionary[connection.LocalActorNumber];
        var guestColor = own.ColorID == 2 ? 3 : 2;
        guest.SetLocalPlayerProperties(TessaraGame.ProfileSet(new PlayerProperties(3, guestColor, "Warrior Guest", 7, 2)));
        foreach (var wait in WindowSteps.Until(() => room.PlayerEntryDictionary.TryGetValue(guest.CurrentRoom!.LocalActor, out var entry) && entry.Nickname == "Warrior Guest",
            "the guest's entry"))
            yield return wait;
        foreach (var wait in WindowSteps.Shot(window, folder, "room-both-players", shots))
            yield return wait;

        // Both ready: the window's player is the room's host and starts.
        guest.SetLocalPlayerProperties((TessaraGame.PLAYER_READY_KEY, true));
        own.DispatchPlayerToggleReadyState(true);
        foreach (var wait in WindowSteps.Until(() => room.buttonStartGame!.Interactable, "the start button"))
            yield return wait;
        foreach (var wait in WindowSteps.Shot(window, folder, "room-ready", shots, frames: 10))
            yield return wait;
        room.buttonStartGame!.OnClick.Invoke();

        // The guest's device says its match is loaded; the host's match picks the first seat and the clocks run.
        foreach (var wait in WindowSteps.Until(() => engine.Scenes.Active?.BuildIndex == 1, "the game scene"))
            yield return wait;
        guest.SetLocalPlayerProperties((TessaraGame.PLAYER_LOADED_LEVEL_KEY, true));
        foreach (var wait in WindowSteps.Until(() => guest.CurrentRoom!.CustomProperties.ContainsKey("Turn"), "the first turn"))
            yield return wait;
        foreach (var wait in WindowSteps.Shot(window, folder, "match-online", shots, frames: 90))
            yield return wait;
    }
}

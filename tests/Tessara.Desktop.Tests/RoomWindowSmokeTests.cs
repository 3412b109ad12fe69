using System.Collections;
using System.Net.Http.Json;
using System.Text.Json;
using MyNetworkConnection;
using Tessara.Contracts;
using Tessara.Engine.Core;
using Tessara.Engine.Raylib;
using Tessara.Game.Backend;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using Tessara.Realtime.Client;
using Tessara.Server;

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
    private const string KeepFolderVariable = "TESSARA_SMOKE_SCREENSHOTS";
    private const int Width = 1280;
    private const int Height = 720;
    private const int FrameLimit = 6000;

    [WindowFact]
    public async Task The_room_panel_with_both_players_and_the_match_they_start_draw()
    {
        using var temp = new TempFolder();
        await using var server = await TessaraServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = temp.File("server") });
        using var http = new HttpClient { BaseAddress = server.Url };
        var (account, token) = await GuestAccountAsync(http);
        RealtimeClient? guest = null;
        var shots = new List<string>();
        try
        {
            GameWindow.Run(Width, Height, (engine, window) =>
            {
                guest = new RealtimeClient(new RealtimeSettings
                {
                    ServerAddress = server.Url,
                    ApplicationId = BackendDefaults.RealtimeApplicationId,
                    AppVersion = engine.Platform.AppInfo.Version,
                    NickName = "Guest",
                    UserName = account,
                    Token = token,
                });
                var steps = Steps(engine, window, guest, temp.Path, shots).GetEnumerator();
                string? failure = null;
                var finished = false;
                window.Run(engine, report =>
                {
                    try
                    {
                        if (!steps.MoveNext())
                        {
                            finished = true;
                            window.RequestClose();
                        }
                        else if (report.Frame > FrameLimit)
                        {
                            failure = $"Stopped after {FrameLimit} frames.";
                            window.RequestClose();
                        }
                    }
                    catch (Exception e)
                    {
                        failure = e.ToString();
                        window.RequestClose();
                    }
                });
                engine.Scenes.Register(99, "Empty", static _ => { });
                engine.Scenes.LoadImmediate(99);
                Assert.True(finished, failure ?? "The script did not finish.");
            }, game =>
            {
                game.Backend.Configure(new BackendOptions { ServerUrl = server.Url.AbsoluteUri });
                game.Platform.Storage.SetInt(PlayerStorageKeys.AcceptRules, 1);
            });
        }
        finally
        {
            if (guest is not null)
                await guest.DisposeAsync();
        }

        var keep = Environment.GetEnvironmentVariable(KeepFolderVariable);
        Assert.Equal(3, shots.Count);
        foreach (var shot in shots)
        {
            if (keep is { Length: > 0 })
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
            }
            var picture = Screenshot.Load(shot);
            Assert.True(picture.DistinctColours() > 300, $"{Path.GetFileName(shot)} has only {picture.DistinctColours()} colours: the frame looks blank.");
        }
    }

    private static IEnumerable<object?> Steps(EngineHost engine, RaylibWindow window, RealtimeClient guest, string folder, List<string> shots)
    {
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



    /// <summary>The second player: an account with a real-time token.</summary>
    private static async Task<(string Account, string Token)> GuestAccountAsync(HttpClient http)
    {
        var login = await (await http.PostAsJsonAsync("/api/v1/login", new { titleId = BackendDefaults.TitleId, customId = "guest-" + Guid.NewGuid().ToString("N") }))
            .Content.ReadFromJsonAsync<JsonElement>();
        http.DefaultRequestHeaders.Authorization = new("Bearer", login.GetProperty("sessionToken").GetString());
        var token = await (await http.PostAsJsonAsync("/api/v1/realtime-token", new { applicationId = BackendDefaults.RealtimeApplicationId }))
            .Content.ReadFromJsonAsync<JsonElement>();
        return (login.GetProperty("accountId").GetString()!, token.GetProperty("token").GetString()!);
    }
}

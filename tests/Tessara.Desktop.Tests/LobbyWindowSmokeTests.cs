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
/// The pages of online play before a room in the real window, against the game's server started in this process,
/// with another player hosting a room: the lobby page, the room browser with that room selected, the hall of fame,
/// the connection overlay while looking for an opponent, and the room joined. Needs a display (CI runs it under
/// xvfb-run). Set TESSARA_SMOKE_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class LobbyWindowSmokeTests
{
    private const string KeepFolderVariable = "TESSARA_SMOKE_SCREENSHOTS";
    private const int Width = 1280;
    private const int Height = 720;
    private const int FrameLimit = 6000;

    [WindowFact]
    public async Task The_lobby_the_browser_the_hall_of_fame_and_the_overlay_draw()
    {
        using var temp = new TempFolder();
        await using var server = await TessaraServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = temp.File("server") });
        using var http = new HttpClient { BaseAddress = server.Url };
        var (account, token) = await HostAccountAsync(http);
        RealtimeClient? host = null;
        var shots = new List<string>();
        try
        {
            GameWindow.Run(Width, Height, (engine, window) =>
            {
                host = new RealtimeClient(new RealtimeSettings
                {
                    ServerAddress = server.Url,
                    ApplicationId = BackendDefaults.RealtimeApplicationId,
                    AppVersion = engine.Platform.AppInfo.Version,
                    NickName = "Host",
                    UserName = account,
                    Token = token,
                });
                var script = new Script(engine, window, host, account, temp.Path, shots);
                window.Run(engine, script.OnFrame);
                engine.Scenes.Register(99, "Empty", static _ => { });
                engine.Scenes.LoadImmediate(99);
                Assert.True(script.Finished, script.Failure ?? "The script did not finish.");
            }, game =>
            {
                game.Backend.Configure(new BackendOptions { ServerUrl = server.Url.AbsoluteUri });
                // A player who has accepted the rules before: the menu opens on its main page.
                game.Platform.Storage.SetInt(PlayerStorageKeys.AcceptRules, 1);
            });
        }
        finally
        {
            if (host is not null)
                await host.DisposeAsync();
        }

        var keep = Environment.GetEnvironmentVariable(KeepFolderVariable);
        Assert.Equal(5, shots.Count);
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

    /// <summary>
    /// Another player with a name and a real-time token. Its record starts empty: only matches the server referees
    /// count, and none is played here.
    /// </summary>
    private static async Task<(string Account, string Token)> HostAccountAsync(HttpClient http)
    {
        var login = await (await http.PostAsJsonAsync("/api/v1/login", new { titleId = BackendDefaults.TitleId, customId = "host-" + Guid.NewGuid().ToString("N") }))
            .Content.ReadFromJsonAsync<JsonElement>();
        http.DefaultRequestHeaders.Authorization = new("Bearer", login.GetProperty("sessionToken").GetString());
        (await http.PutAsJsonAsync("/api/v1/display-name", new { displayName = "Warrior Host" })).EnsureSuccessStatusCode();
        var token = await (await http.PostAsJsonAsync("/api/v1/realtime-token", new { applicationId = BackendDefaults.RealtimeApplicationId }))
            .Content.ReadFromJsonAsync<JsonElement>();
        return (login.GetProperty("accountId").GetString()!, token.GetProperty("token").GetString()!);
    }

    private sealed class Script(EngineHost engine, RaylibWindow window, RealtimeClient host, string account, string folder, List<string> shots)
    {
        private readonly IEnumerator steps = Steps(engine, window, host, account, folder, shots);

        public bool Finished { get; private set; }

        public string? Failure { get; private set; }

        public void OnFrame(FrameReport report)
        {
            try
            {
                if (!steps.MoveNext())
                {
                    Finished = true;
                    window.RequestClose();
                }
                else if (report.Frame > FrameLimit)
                {
                    Failure = $"Stopped after {FrameLimit} frames.";
                    window.RequestClose();
                }
            }
            catch (Exception e)
            {
                Failure = e.ToString();
                window.RequestClose();
            }
        }

        private static IEnumerator Steps(EngineHost engine, RaylibWindow window, RealtimeClient host, string account, string folder, List<string> shots)
        {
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
}

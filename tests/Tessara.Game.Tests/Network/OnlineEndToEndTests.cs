using System.Net.Http.Json;
using System.Text.Json;
using MyNetworkConnection;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Tests.Menu;
using Tessara.Game.Scenes;
using Tessara.Game.Scenes.Game;
using Tessara.Server;

namespace Tessara.Game.Tests.Network;

/// <summary>
/// The whole of online play between two complete games in this process, each with its own menu, lobby, room panel
/// and match, its own storage, backend session and real-time connection, against a real server on a loopback port,
/// driven by presses on their screens: from the Multiplayer button through the lobby, the room browser and the room
/// panel to a match played to its result and the reward on both result panels.
/// </summary>
public sealed class OnlineEndToEndTests
{
    private const string Modes = "Canvas/Single Player Lobby Panel";
    private const string Lobby = "Canvas/Multiplayer Lobby/Lobby Panel";
    private const string Browser = "Canvas/Multiplayer Lobby/Server List/Panel";
    private const string Room = "Canvas/Room Panel";
    private const string Players = Room + "/Panel/Players";
    private const string EndPanel = "Menu Canvas/End Match Panel";

    [Fact]
    public async Task Two_players_meet_in_the_lobby_ready_up_play_to_a_score_win_and_both_see_the_reward_settled_once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessara-online-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await TessaraServer.StartAsync(new ServerOptions
            {
                Urls = "http://127.0.0.1:0",
                DataDirectory = folder,
                Realtime = { MatchScoreToWin = 1 },
            });
            // One battle decides the match, so a short script plays it to its end.
            var settings = GameSceneSettings.Default with { ScoreToWin = 1 };
            using var ann = new MenuHarness(server: server.Url, deviceId: Guid.NewGuid().ToString(), gameSettings: settings);
            using var bob = new MenuHarness(server: server.Url, deviceId: Guid.NewGuid().ToString(), gameSettings: settings);
            var games = new[] { ann, bob };
            TwoMenus.Pump(games, () => games.All(g => g.Game.Game.Backend.IsLoggedIn && g.Game.Game.Realtime.HasAuthValues), "both log-ins and tokens");
            TwoMenus.Pump(games, () => games.All(g => g.Game.Game.Backend.CallsInFlight == 0), "the start-up calls");
            var before = new[] { await StatisticsAsync(server, ann), await StatisticsAsync(server, bob) };

            // Both go online: the names are registered and the lobby page opens.
            foreach (var game in games)
            {
                game.Press("Canvas/Main Menu Panel/New Game");
                game.Press(Modes + "/Multiplayer");
            }
            TwoMenus.Pump(games, () => games.All(g => g.IsShown(Lobby)), "both lobby pages");

            // Ann creates a room; Bob finds it in the browser and joins it.
            ann.Press(Lobby + "/Create New Game");
            TwoMenus.Pump(games, () => ann.IsShown(Room) && Connection(ann).InRoom, "Ann's room");
            bob.Press(Lobby + "/Show Room List");
            TwoMenus.Pump(games, () => bob.IsShown(Browser) && RoomRows(bob).Count == 1, "Ann's room in Bob's browser");
            bob.Press(RoomRows(bob)[0].Owner.Path);
            bob.Press(Browser + "/Buttons/Join");
            TwoMenus.Pump(games, () => bob.IsShown(Room) && EntryCount(ann) == 2 && EntryCount(bob) == 2, "both in the room");

            // Bob takes another colour than Ann's; both declare readiness; Bob (not the master) starts.
            var annColor = Entry(ann, 1).ColorID;
            TwoMenus.Pump(games, () => Entry(bob, 1).ColorID == annColor && Entry(ann, 2).ColorID == Entry(bob, 2).ColorID, "each other's colours");
            while (Entry(bob, 2).ColorID == annColor)
            {
                var shown = Entry(bob, 2).ColorID;
                bob.Press(Players + "/Player Entry 2/Colors/RightArrow");
                TwoMenus.Pump(games, () => Entry(bob, 2).ColorID != shown && Entry(ann, 2).ColorID == Entry(bob, 2).ColorID, "Bob's next colour");
            }
            ann.Press(Players + "/Player Entry 1/Ready");
            bob.Press(Players + "/Player Entry 2/Ready");
            TwoMenus.Pump(games, () => StartButton(bob).Interactable, "the start button");
            bob.Press(Room + "/Panel/Start Game");
            TwoMenus.Pump(games, () => games.All(g => g.Game.ActiveScene.BuildIndex == GameScenes.GameIndex && Engine(g).BoradInitialized
                && Engine(g).turnManager!.Turn == 1 && Engine(g).CurrentPlayer is { MyTurn: true }), "the match on both");

            // The first mover puts down a stone, the other one beside it, and the first mover's pair beats it.
            var first = games.Single(g => Engine(g).CurrentPlayer!.ID == Connection(g).LocalActorNumber);
            var second = ReferenceEquals(first, ann) ? bob : ann;
            var center = Engine(first).BoardCreatorHandler!.Board!.CenterHexagon;
            Move(games, first, center.X, center.Y);
            Move(games, second, center.X + 1, center.Y);
            Move(games, first, center.X, center.Y + 1);

            TwoMenus.Pump(games, () => games.All(g => g.Host.Find(EndPanel).ActiveInHierarchy), "both result panels");
            TwoMenus.Pump(games, () => games.All(g => g.LabelText(EndPanel + "/Reward").Length > 0), "both rewards");
            Assert.Contains("10", first.LabelText(EndPanel + "/Reward"), StringComparison.Ordinal);
            Assert.Contains("2", second.LabelText(EndPanel + "/Reward"), StringComparison.Ordinal);

            // The backend counted the match once for each player.
            var after = new[] { await StatisticsAsync(server, ann), await StatisticsAsync(server, bob) };
            var winner = ReferenceEquals(first, ann) ? 0 : 1;
            Assert.Equal(before[winner].Wins + 1, after[winner].Wins);
            Assert.Equal(before[1 - winner].Losses + 1, after[1 - winner].Losses);
            Assert.Equal(before[winner].Losses, after[winner].Losses);
            Assert.Equal(before[1 - winner].Wins, after[1 - winner].Wins);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    private static MultiplayerConnection Connection(MenuHarness game) => game.Game.Game.Multiplayer;

    private static GameEngine Engine(MenuHarness game) => game.Game.Engine;

    private static Button StartButton(MenuHarness game) => game.Host.Find<Button>(Room + "/Panel/Start Game");

    private static PlayerEntryManager Entry(MenuHarness game, int actor) =>
        game.Host.Find<PlayerEntryManager>(Players + "/" + InsideRoomManager.EntryName(actor));

    private static int EntryCount(MenuHarness game) => game.Host.Find(Players).Children.Count(c => c.ActiveSelf);

    private static List<RoomListing> RoomRows(MenuHarness game)
    {
        var rows = new List<RoomListing>();
        game.Host.Find(Browser).GetComponentsInChildren(rows);
        return [.. rows.Where(r => r.Owner.ActiveInHierarchy)];
    }

    /// <summary>The seat to move plays on (x, y) with a double tap; both games run until the next turn has begun on both.</summary>
    private static void Move(MenuHarness[] games, MenuHarness mover, int x, int y)
    {
        var turn = Engine(mover).turnManager!.Turn;
        mover.Game.PlayMove(x, y);
        TwoMenus.Pump(games, () => games.All(g => g.Host.Find(EndPanel).ActiveInHierarchy
            || (Engine(g).turnManager!.Turn == turn + 1 && !Engine(g).turnManager!.IsStopped && !Engine(g).players.Any(p => p.IsAnimationPerform))),
            $"the move on [{x},{y}] on both");
    }

    private static async Task<(int Wins, int Losses)> StatisticsAsync(RunningServer server, MenuHarness game)
    {
        using var http = new HttpClient { BaseAddress = server.Url };
        var login = await http.PostAsJsonAsync("/api/v1/login", new { titleId = "TESSARA", customId = game.Device.DeviceUniqueId + game.Game.Game.Backend.DebugInstanceName });
        var session = (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("sessionToken").GetString();
        http.DefaultRequestHeaders.Authorization = new("Bearer", session);
        var statistics = (await http.GetFromJsonAsync<JsonElement>("/api/v1/statistics")).GetProperty("statistics").EnumerateArray()
            .ToDictionary(s => s.GetProperty("statisticName").GetString()!, s => s.GetProperty("value").GetInt32());
        return (statistics.GetValueOrDefault("Win"), statistics.GetValueOrDefault("Loose"));
    }

}

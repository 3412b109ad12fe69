using MyNetworkConnection;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Profile;
using Tessara.Game.Tests.Menu;
using Tessara.Realtime.Client;
using Tessara.Server;

namespace Tessara.Game.Tests.Network;

/// <summary>
/// The room panel of two real games in this process, each with its own menu, backend session and real-time
/// connection, against a real server on a loopback port: entries, readiness, the master's time options, and the
/// start that loads the match on both.
/// </summary>
public sealed class RoomPanelTests
{
    private const string Room = "Canvas/Room Panel";
    private const string Players = Room + "/Panel/Players";

    [Fact]
    public async Task Two_players_see_their_entries_ready_up_and_the_non_masters_start_loads_the_match_on_both()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessara-room-tests", Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await TessaraServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = folder });
            using var host = new MenuHarness(server: server.Url, deviceId: Guid.NewGuid().ToString());
            using var guest = new MenuHarness(server: server.Url, deviceId: Guid.NewGuid().ToString());
            var games = new[] { host, guest };
            TwoMenus.Pump(games, () => games.All(g => g.Game.Game.Backend.IsLoggedIn && g.Game.Game.Realtime.HasAuthValues), "both log-ins and tokens");

            foreach (var game in games)
                In(game, () => Assert.True(Connection(game).Connect()));
            TwoMenus.Pump(games, () => games.All(g => Connection(g).Client.State == ClientState.ConnectedToMaster), "both connections");

            // As the lobby does: create (or join), then show the room panel and run its joined-room step.
            In(host, () => Assert.True(Connection(host).Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2, PropertiesListedInLobby = TessaraGame.LobbyVisibleRoomKeys })));
            TwoMenus.Pump(games, () => Connection(host).InRoom, "the host's room");
            Open(host);
            var name = Connection(host).RoomName;
            // The guest owns the host's colour and one more, and starts with the host's.
            var hostColor = 0;
            In(host, () => hostColor = StorageDataManager.PlayerPropertiesData!.myColorID);
            var otherColor = hostColor == 2 ? 3 : 2;
            In(guest, () =>
            {
                var profile = StorageDataManager.PlayerPropertiesData!;
                profile.unlockedColors = [hostColor, otherColor];
                profile.myColorID = hostColor;
            });
            In(guest, () => Assert.True(Connection(guest).Client.JoinRoom(name)));
            TwoMenus.Pump(games, () => Connection(guest).InRoom, "the guest in the room");
            Open(guest);
            TwoMenus.Pump(games, () => EntryNames(host).Count == 2 && EntryNames(guest).Count == 2, "two entries on both");

            // Each sees its own entry first; the master's time options are in the room and on the guest's screen.
            Assert.Equal(["Player Entry 1", "Player Entry 2"], EntryNames(host));
            Assert.Equal(["Player Entry 2", "Player Entry 1"], EntryNames(guest));
            TwoMenus.Pump(games, () => RoomValue(guest, TessaraGame.ROOM_PROPERTIES_TIME_DURATION_ON_START) is 180f
                && RoomValue(guest, TessaraGame.ROOM_PROPERTIES_BONUS_DURATION_TIME) is 10f, "the master's times");
            TwoMenus.Pump(games, () => guest.LabelText(Players + "/Player Entry 1/Timer/Time Button/Label") == "3", "the times on the guest's screen");
            Assert.Equal("10", guest.LabelText(Players + "/Player Entry 1/Timer/Bonus Time Button/Label"));
            Assert.False(host.IsShown(Room + "/Panel/Waiting For Opponent"));
            Assert.False(Start(host).Interactable);

            // The host may not be ready in the colour of a ready guest; once the guest takes another colour, both are.
            guest.Press(Players + "/Player Entry 2/Ready");
            TwoMenus.Pump(games, () => IsReady(host, 2), "the guest ready on the host's screen");
            host.Press(Players + "/Player Entry 1/Ready");
            Assert.Equal("Choose Another!", host.LabelText(Players + "/Player Entry 1/Choose Your Hex"));
            guest.Press(Players + "/Player Entry 2/Ready");
            guest.Press(Players + "/Player Entry 2/Colors/RightArrow");
            TwoMenus.Pump(games, () => !IsReady(host, 2) && host.Host.Find<PlayerEntryManager>(Players + "/Player Entry 2").ColorID == otherColor, "the guest's new colour");
            Assert.False(IsReady(host, 1));
            guest.Press(Players + "/Player Entry 2/Ready");
            host.Press(Players + "/Player Entry 1/Ready");
            TwoMenus.Pump(games, () => Start(host).Interactable && Start(guest).Interactable, "the start button on both");

            // The master steps the turn time: both are unready again, and the guest sees the change in red.
            host.Press(Players + "/Player Entry 1/Timer/Time Button");
            TwoMenus.Pump(games, () => RoomValue(guest, TessaraGame.ROOM_PROPERTIES_TIME_DURATION_ON_START) is 300f, "the new turn time");
            TwoMenus.Pump(games, () => !Start(host).Interactable && !Start(guest).Interactable, "the start button off");
            Assert.Equal("5", guest.LabelText(Players + "/Player Entry 1/Timer/Time Button/Label"));
            Assert.NotEqual(ScenePaletteText, guest.Host.Find<Label>(Players + "/Player Entry 1/Timer/Time Button/Label").Color);

            // Ready again, and the non-master presses Start: the master writes both profiles and loads the match for both.
            guest.Press(Players + "/Player Entry 2/Ready");
            host.Press(Players + "/Player Entry 1/Ready");
            TwoMenus.Pump(games, () => Start(guest).Interactable, "the start button again");
            guest.Press(Room + "/Panel/Start Game");
            TwoMenus.Pump(games, () => games.All(g => g.Game.ActiveScene.BuildIndex == 1), "the match on both");
            foreach (var game in games)
            {
                Assert.True(RoomValue(game, TessaraGame.SavedPlayerPropertiesKey(1)) is byte[]);
                Assert.True(RoomValue(game, TessaraGame.SavedPlayerPropertiesKey(2)) is byte[]);
                Assert.False(Connection(game).Client.CurrentRoom!.IsOpen);
                Assert.Equal(300_000, Connection(game).Client.CurrentRoom!.PlayerTtl);
            }
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    private static readonly Color ScenePaletteText = Tessara.Game.Scenes.ScenePalette.Text;

    private static MultiplayerConnection Connection(MenuHarness game) => game.Game.Game.Multiplayer;

    private static bool IsReady(MenuHarness game, int actor) =>
        Connection(game).TryGetPlayerProperty(actor, TessaraGame.PLAYER_READY_KEY, out var ready) && ready is true;

    private static Button Start(MenuHarness game) => game.Host.Find<Button>(Room + "/Panel/Start Game");

    private static object? RoomValue(MenuHarness game, string key) =>
        Connection(game).TryGetRoomProperty(key, out var value) ? value : null;

    private static List<string> EntryNames(MenuHarness game) =>
        [.. game.Host.Find(Players).Children.Where(c => c.ActiveSelf).Select(c => c.Name)];

    private static void Open(MenuHarness game) => In(game, () =>
    {
        var room = game.Host.Find<InsideRoomManager>(Room);
        room.Owner.SetActive(true);
        room.OnJoinedRoom();
    });

    private static void In(MenuHarness game, Action action)
    {
        using var current = game.Game.Game.MakeCurrent();
        action();
    }

}

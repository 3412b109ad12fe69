using System.Diagnostics;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Game.Backend;
using Tessara.Game.Profile;
using Tessara.Game.Scenes;
using Tessara.Game.Scenes.Game;
using Tessara.Game.Tests.Scenes;
using Tessara.Realtime.Client;

namespace Tessara.Game.Tests.Network;

/// <summary>
/// One player of an online match: a complete game in a headless host of its own, logged in to the real server's
/// backend, with its running game's connection to the real-time service. The menu scene is left empty here: the
/// test stands in for the lobby and the room panel, and a lost connection lands on it as it would on the menu.
/// </summary>
internal sealed class OnlinePlayer : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly SceneTestHost scene;
    private readonly List<WinType> wins = [];
    private readonly List<WinType> losses = [];

    public OnlinePlayer(Uri server, string name, string version, GameSceneSettings settings)
    {
        Name = name;
        var device = new TestDeviceInfo { DeviceUniqueId = Guid.NewGuid().ToString("D") };
        scene = new SceneTestHost(EmptyIndex, server: server, settings: settings,
            platform: PlatformServices.ForTests(deviceInfo: device),
            beforeLoad: () => RunningGame.Current.Host.Scenes.Register(EmptyIndex, "Empty", static _ => { }));
        // The menu's one piece kept here: the backend component, which sends what its queue holds.
        Host.Host.Scenes.Register(GameScenes.MenuIndex, "Menu stand-in", static scene =>
        {
            var holder = new SceneObject("Backend");
            holder.AddComponent<BackendController>();
            scene.Add(holder);
        });
        Game.Events.Win += wins.Add;
        Game.Events.Lose += losses.Add;
        using (Game.MakeCurrent())
        {
            Game.Values.PlayerPropertiesData = new PlayerProperties(1, 1, name, 0, 0);
            Game.Realtime.Configure(10, version);
            AccountId = Call<LoginResult>(BackendController.LoginRequest, "the log-in").AccountId;
            var token = Call<string>((s, f) => BackendController.GetMultiplayerAuthenticationTokenRequest(Game.Realtime.ApplicationId, s, f), "the real-time token");
            Game.Realtime.SetAuthValues(AccountId, token);
        }
        Game.Multiplayer.NickName = name;
        Tap = new Tessara.ReconnectTrials.WriteTap(Game.Multiplayer);
        Game.MultiplayerClient = Tap;
        Connect();
    }

    /// <summary>A scene with nothing in it, where the game waits outside a match.</summary>
    public const int EmptyIndex = 98;

    public string Name { get; }

    public string AccountId { get; } = string.Empty;

    public HeadlessHost Host => scene.Host;

    public RunningGame Game => scene.Game;

    public RealtimeClient Client => Game.Multiplayer.Client;

    /// <summary>The match's writes to the room pass here, where a test can lose them as a broken line would.</summary>
    public Tessara.ReconnectTrials.WriteTap Tap { get; }

    public int Actor => Client.CurrentRoom?.LocalActor ?? -1;

    public IReadOnlyList<WinType> Wins => wins;

    public IReadOnlyList<WinType> Losses => losses;

    public bool InMatch => Host.Host.Scenes.Active?.BuildIndex == GameScenes.GameIndex;

    public GameEngine Engine => scene.Engine;

    public Board Board => Engine.BoardCreatorHandler!.Board!;

    public void Connect()
    {
        Assert.True(Game.Multiplayer.Connect());
        Pump(() => Client.State == ClientState.ConnectedToMaster, "the connection to the real-time service");
    }

    /// <summary>Loads the game scene to restore the match, as the room panel does after a return into the room.</summary>
    public void LoadMatchToRestore()
    {
        Game.Values.SinglePlayerMode = false;
        Game.Values.Rejoin = true;
        Host.LoadScene(GameScenes.GameIndex);
    }

    /// <summary>The seat to move, this device's own, puts a stone on the cell with a double tap, as a player does.</summary>
    public void PlayMove(Hexagon cell) => scene.PlayMove(cell.X, cell.Y);

    /// <summary>The double tap that confirms a stone on the cell; the move's display has only begun.</summary>
    public void DoubleTap(Hexagon cell) => scene.DoubleTap(cell.X, cell.Y);

    public Player Seat(int actor) => Engine.SeatById(actor) ?? throw new InvalidOperationException($"{Name} has no seat {actor}.");

    public string LabelText(string path) => Host.LabelText(path);

    public void Press(string path) => Host.Press(path);

    /// <summary>Steps this game's frames, letting real time pass, until <paramref name="condition"/> holds.</summary>
    public void Pump(Func<bool> condition, string what) => PumpAll([this], condition, what);

    /// <summary>Steps every game in turn, one frame each, letting real time pass, until <paramref name="condition"/> holds.</summary>
    public static void PumpAll(IReadOnlyList<OnlinePlayer> players, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
                throw new TimeoutException($"Still waiting for: {what}");
            foreach (var player in players)
                player.Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>The backend's statistics of this player, and its Honor and Gold, asked from the menu.</summary>
    public (IReadOnlyDictionary<string, int> Statistics, int Honor, int Gold) Account()
    {
        using var _ = Game.MakeCurrent();
        var statistics = Call<StatisticsResult>(BackendController.GetStatisticsRequestEnqueue, "the statistics");
        var inventory = Call<InventoryResult>(BackendController.GetUserInventoryRequestEnqueue, "the inventory");
        return (statistics.Statistics.ToDictionary(s => s.StatisticName, s => s.Value), inventory.VirtualCurrency["RP"], inventory.VirtualCurrency["GO"]);
    }

    private T Call<T>(Action<Action<T>, Action<BackendError?>> call, string what)
    {
        var done = false;
        T result = default!;
        BackendError? error = null;
        call(r => (result, done) = (r, true), e => (error, done) = (e, true));
        Pump(() => done, what);
        return error is null ? result : throw new InvalidOperationException($"{what} failed: {error.GenerateErrorReport()}");
    }

    public void Dispose() => scene.Dispose();
}

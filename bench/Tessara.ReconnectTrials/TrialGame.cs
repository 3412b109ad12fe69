using Tessara;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Game;
using Tessara.Game.Backend;
using Tessara.Game.Profile;
using Tessara.Game.Scenes;
using Tessara.Realtime.Client;

namespace Tessara.ReconnectTrials;

/// <summary>
/// One player of a trial: the complete game (its menu and game scenes, storage, backend session and real-time
/// connection) in a headless host of its own, reaching the server through a network line of its own that the trial
/// can cut. It is driven as a player drives it: presses on its pages and taps on its board.
/// </summary>
public sealed class TrialGame : IDisposable
{
    public const string MainPage = "Canvas/Main Menu Panel";
    public const string ModesPage = "Canvas/Single Player Lobby Panel";
    public const string TextPage = "Canvas/Text Panel";
    public const string TextBack = TextPage + "/Panel/Buttons/Back";
    public const string FailurePage = "Canvas/Failure Panel";
    public const string FailureBack = FailurePage + "/Panel/Back";
    public const string Lobby = "Canvas/Multiplayer Lobby";
    public const string LobbyPage = Lobby + "/Lobby Panel";
    public const string Browser = Lobby + "/Server List/Panel";
    public const string Room = "Canvas/Room Panel";
    public const string RoomPlayers = Room + "/Panel/Players";
    public const string EndPanel = "Menu Canvas/End Match Panel";

    /// <summary>Virtual seconds a frame lasts: short enough for a double tap, long enough to keep displays brief.</summary>
    public const float FrameSeconds = 1f / 30f;

    public static readonly TimeSpan KeepAliveInterval = TimeSpan.FromMilliseconds(250);

    public TrialGame(string name, Uri server, string version)
    {
        Name = name;
        Line = new NetworkLine(server);
        var storage = new MemoryKeyValueStorage();
        storage.SetInt(PlayerStorageKeys.AcceptRules, 1);
        var platform = PlatformServices.ForTests(storage: storage,
            deviceInfo: new TestDeviceInfo { DeviceUniqueId = Guid.NewGuid().ToString("D") },
            appInfo: new TestAppInfo { Version = version });
        Host = new HeadlessHost(1920, 1080, platform) { FrameSeconds = FrameSeconds };
        Game = new RunningGame(Host.Host);
        // A line gone quiet is given up after four unanswered keep-alives: quicker than a phone's, so trials stay short.
        Game.Multiplayer.Client.Settings.KeepAliveInterval = KeepAliveInterval;
        Game.Multiplayer.Client.Settings.KeepAliveTimeout = KeepAliveInterval * 2;
        using (Game.MakeCurrent())
        {
            Game.Backend.Configure(new BackendOptions { ServerUrl = Line.Address.AbsoluteUri });
            Game.Language.ChangeLanguage(LanguageChangerH.Language.EN, true);
            GameScenes.Register(Host.Host.Scenes);
            // The match writes through the tap, so the trial can lose the network between two writes of a move.
            Tap = new WriteTap(Game.Multiplayer);
            Game.MultiplayerClient = Tap;
            Host.LoadScene(GameScenes.MenuIndex);
        }
        Host.Step();
    }

    public string Name { get; }

    public NetworkLine Line { get; }

    public HeadlessHost Host { get; }

    public RunningGame Game { get; }

    public WriteTap Tap { get; }

    public RealtimeClient Client => Game.Multiplayer.Client;

    /// <summary>This player's actor number in its room; -1 outside a room.</summary>
    public int Actor => Client.CurrentRoom?.LocalActor ?? -1;

    public bool InGameScene => Host.Host.Scenes.Active?.BuildIndex == GameScenes.GameIndex;

    /// <summary>The match of the game scene, while it is loaded.</summary>
    public GameEngine? Engine => InGameScene ? Game.Match : null;

    public bool LoggedIn => Game.Backend.IsLoggedIn && Game.Realtime.HasAuthValues && Game.Backend.CallsInFlight == 0;

    public bool MatchEnded => InGameScene && Host.Host.Find(EndPanel) is { ActiveInHierarchy: true };

    public void Step()
    {
        using var _ = Game.MakeCurrent();
        Host.Step();
    }

    public bool IsShown(string path)
    {
        using var _ = Game.MakeCurrent();
        return Host.Host.Find(path) is { ActiveInHierarchy: true };
    }

    public void Press(string path)
    {
        using var _ = Game.MakeCurrent();
        Host.Press(path);
    }

    /// <summary>The seat to move taps the cell twice, as a player confirms a stone with a double tap.</summary>
    public void DoubleTap(int x, int y)
    {
        using var _ = Game.MakeCurrent();
        var creator = Engine?.BoardCreatorHandler ?? throw new InvalidOperationException($"{Name} has no board.");
        var hexagon = creator.Board?.GetHexagon(x, y) ?? throw new InvalidOperationException($"{Name}'s board has no cell [{x},{y}].");
        var cell = creator.CellObject(hexagon) ?? throw new InvalidOperationException($"{Name}'s cell [{x},{y}] is not drawn.");
        var point = Host.Host.World.MainCamera!.WorldToScreen(cell.Owner.WorldPosition);
        Host.ClickAt(point);
        Host.ClickAt(point);
    }

    public void Dispose()
    {
        using (Game.MakeCurrent())
        {
            Host.Host.Scenes.Register(99, "Empty", _ => { });
            Host.LoadScene(99);
        }
        Game.Dispose();
        Line.Dispose();
    }
}

using System.Diagnostics;
using LanguageChangerH;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Engine.Text;
using Tessara.Game.Backend;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using Tessara.Game.Scenes.Game;
using Tessara.Game.Tests.Backend;
using Tessara.Game.Tests.Scenes;

namespace Tessara.Game.Tests.Menu;

/// <summary>
/// The real menu scene on a headless host, with a fake backend answering by route and a network that a test can
/// take away. Storage can be shared between two harnesses, as between two starts of the game on one device.
/// Answers come back on pool threads and reach the callbacks through the frame, so tests pump frames.
/// </summary>
internal sealed class MenuHarness : IDisposable
{
    public const string LoginAnswer = """{"accountId":"ACC1","sessionToken":"token-1","newlyCreated":true}""";
    public const string Canvas = "Canvas";
    public const string Main = "Canvas/Main Menu Panel";
    public const string Modes = "Canvas/Single Player Lobby Panel";
    public const string Options = "Canvas/Options Panel";
    public const string OptionsBox = Options + "/Panel";
    public const string Info = "Canvas/More Info Panel";
    public const string InfoBox = Info + "/Panel";
    public const string Text = "Canvas/Text Panel";
    public const string TextLabel = Text + "/Panel/Scroll/Viewport/Content/Text";
    public const string TextBack = Text + "/Panel/Buttons/Back";
    public const string TextAdditional = Text + "/Panel/Buttons/Additional";
    public const string Rules = "Canvas/Accept Rules Panel";
    public const string RulesBox = Rules + "/Panel";
    public const string Story = "Canvas/Story Panel";
    public const string Failure = "Canvas/Failure Panel";
    public const string FailureBox = Failure + "/Panel";
    public const string ShopPage = "Canvas/Shop Holder/Shop Frame/Shop Panel";
    public const string VersionRoute = "title-data?keys=CURRENT_GAME_VERSION,App_URL";
    public const string Lobby = "Canvas/Multiplayer Lobby";
    public const string LobbyPage = Lobby + "/Lobby Panel";
    public const string Overlay = Lobby + "/Connection Loading";
    public const string OverlayInformation = Overlay + "/Panel/Information";
    public const string Browser = Lobby + "/Server List";
    public const string HallOfFame = Lobby + "/Hall Of Fame";
    public const string CardPath = "Canvas/Card Column/Player Settings Holder/PlayerSettings";

    private static readonly TimeSpan PumpLimit = TimeSpan.FromSeconds(10);

    public MenuHarness(bool rulesAccepted = true, bool online = true, MemoryKeyValueStorage? storage = null, Language language = Language.EN,
        Action<IKeyValueStorage>? seed = null, float width = 1920f, float height = 1080f, FontSet? fonts = null, Action<MenuHarness>? beforeStart = null,
        Uri? server = null, Action? beforeLoad = null, string? deviceId = null, GameSceneSettings? gameSettings = null)
    {
        if (deviceId is not null)
            Device.DeviceUniqueId = deviceId;
        Reachability.IsReachable = online;
        Storage = storage ?? new MemoryKeyValueStorage();
        var platform = PlatformServices.ForTests(storage: Storage, deviceInfo: Device, reachability: Reachability, urlOpener: Urls, appInfo: App);
        Fake.AutoReply = Reply;
        beforeStart?.Invoke(this);
        // The profile's own saving goes through the game's services: seed once the game runs, before the menu opens.
        Game = new SceneTestHost(0, language, beforeLoad: () =>
        {
            seed?.Invoke(Storage);
            beforeLoad?.Invoke();
        }, rulesAccepted: rulesAccepted, backend: Fake, width: width, height: height, fonts: fonts, platform: platform, server: server,
            settings: gameSettings);
    }

    public SceneTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public FakeBackend Fake { get; } = new();

    public TestReachability Reachability { get; } = new();

    public RecordingUrlOpener Urls { get; } = new();

    public TestAppInfo App { get; } = new() { Version = "1.0.0" };

    /// <summary>The device: two harnesses with different ids are two players, with two accounts.</summary>
    public TestDeviceInfo Device { get; } = new();

    public MemoryKeyValueStorage Storage { get; }

    public BookPanelManager Book => Game.Find<BookPanelManager>("Book");

    public PlayerSettingsManager Card => Game.Find<PlayerSettingsManager>(CardPath);

    /// <summary>Answers by route; a route missing here is held until the test answers it.</summary>
    public Dictionary<string, FakeReply> Replies { get; } = new()
    {
        ["login"] = new FakeReply(200, LoginAnswer),
        ["realtime-token"] = new FakeReply(200, """{"token":"rt-token"}"""),
        ["inventory"] = new FakeReply(200, """{"virtualCurrency":{"GO":40,"RP":70}}"""),
        ["functions/GetPlayerUnlockedData"] = new FakeReply(200, """{"result":{"unlockedBadges":"1","unlockedColors":"1,2,3"}}"""),
        ["statistics"] = new FakeReply(200, """{"statistics":[{"statisticName":"Win","value":4},{"statisticName":"Loose","value":2}]}"""),
        ["catalogue"] = new FakeReply(200, ShopPanel.BuiltInCatalogue.Json()),
        [VersionRoute] = new FakeReply(200, """{"data":{"CURRENT_GAME_VERSION":"1.0.0","App_URL":""}}"""),
        ["news"] = new FakeReply(200, """{"news":[]}"""),
        // A new account: no display name yet, the first badge and no colour chosen.
        ["accounts/ACC1"] = new FakeReply(200, """{"accountId":"ACC1"}"""),
        ["functions/GetPlayerDataToLeaderBoard"] = new FakeReply(200, """{"result":{"PlayerStats":[],"PlayerData":{"BadgeID":1}}}"""),
    };

    /// <summary>The routes the fake received, in order.</summary>
    public IReadOnlyList<string> Routes => Fake.Routes;

    /// <summary>Offline, nothing reaches the server: the call fails on the way, as on a dead network.</summary>
    private FakeReply? Reply(FakeCall call)
    {
        if (!Reachability.IsReachable)
            throw new HttpRequestException("The network is down.");
        lock (Replies)
            return Replies.TryGetValue(call.Route, out var reply) ? reply : null;
    }

    /// <summary>Sets the answer of a route: a JSON body with status 200, or another status.</summary>
    public void Answer(string route, string json, int status = 200)
    {
        lock (Replies)
            Replies[route] = new FakeReply(status, json);
    }

    /// <summary>Makes a route wait for the test to answer it.</summary>
    public void Hold(string route)
    {
        lock (Replies)
            Replies.Remove(route);
    }

    public bool IsShown(string path) => Game.IsShown(path);

    public void Press(string path) => Host.Press(path);

    public void Step(int frames = 1) => Host.Step(frames);

    public string LabelText(string path) => Host.LabelText(path);

    public int Count(string route) => Routes.Count(r => r == route);

    /// <summary>
    /// Steps frames, letting real time pass between them, until <paramref name="condition"/> holds. The condition is
    /// asked in this menu's game, also where a test runs more than one.
    /// </summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        using var current = Game.Game.MakeCurrent();
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > PumpLimit)
                throw new TimeoutException($"Still waiting for: {what}. Calls: {string.Join(", ", Routes)}");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits until the backend is quiet: nothing queued, on its way or held.</summary>
    public void PumpUntilIdle() => PumpUntil(() => Fake.IsQuiet, "the queue to empty");

    /// <summary>Waits for the start-up log-in and everything it and the card queued.</summary>
    public void PumpUntilStarted()
    {
        PumpUntil(() => BackendController.IsLoggedIn, "the start-up log-in");
        PumpUntilIdle();
        // The last answers reach the screen a frame after they came.
        Step(2);
    }

    public void Dispose()
    {
        Game.Dispose();
        Fake.Dispose();
    }
}

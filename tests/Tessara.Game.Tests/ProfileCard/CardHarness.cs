using System.Diagnostics;
using Shop;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Platform;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Backend;
using Tessara.Game.Profile;
using Tessara.Game.Profile.Card;
using Tessara.Game.Tests.Backend;

namespace Tessara.Game.Tests.ProfileCard;

/// <summary>The menu book as far as the card and the shop use it: a main page, and the shop it opens.</summary>
internal sealed class TestBook : Component, IMenuBook
{
    public SceneObject? MainMenuPanel { get; set; }

    public SceneObject? ShopPage { get; set; }

    public int ShopOpenings { get; private set; }

    public void ForceOpenShopPanel()
    {
        ShopOpenings++;
        MainMenuPanel?.SetActive(false);
        ShopPage?.SetActive(true);
    }
}

/// <summary>
/// A menu scene on a headless host holding the backend component, a main page, the profile card and the shop
/// (hidden), built by their own builders, with the backend facade pointed at a fake backend. Answers come back on
/// pool threads and reach the callbacks through the frame, so tests pump frames until what they wait for happens.
/// </summary>
internal sealed class CardHarness : IDisposable
{
    public const string LoginAnswer = """{"accountId":"ACC1","sessionToken":"token-1","newlyCreated":false}""";

    public const string CardPath = "Canvas/PlayerSettings";
    public const string ShopPath = "Canvas/ShopPanel";
    public const string ShopContent = ShopPath + "/Items/Viewport/Content";

    private const int EmptyScene = 1;

    private static readonly TimeSpan PumpLimit = TimeSpan.FromSeconds(10);

    /// <param name="width">The screen's width; wider than 1920 puts more shop entries in a row.</param>
    /// <param name="serverUrl">A real server to talk to instead of the fake.</param>
    public CardHarness(Action<IKeyValueStorage>? seedStorage = null, float width = 1920f, float height = 1080f, Uri? serverUrl = null)
    {
        var platform = PlatformServices.ForTests(reachability: Reachability);
        Headless = new HeadlessHost(width, height, platform);
        Game = TestGame.Start(Headless);
        seedStorage?.Invoke(platform.Storage);
        Headless.Host.Scenes.Register(0, "Menu", scene =>
        {
            scene.CreateObject("Backend").AddComponent<BackendController>();
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiRect>().Stretch();
            canvas.AddComponent<Canvas>();
            Book = scene.CreateObject("Book").AddComponent<TestBook>();
            var main = UiFactory.Rect(canvas, "Main Menu Panel");
            main.Place(new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(700f, 900f), new System.Numerics.Vector2(60f, 0f), new System.Numerics.Vector2(0f, 0.5f));
            Book.MainMenuPanel = main.Owner;
            Card = ProfileCardView.Create(canvas, book: Book);
            Card.RequireComponent<UiRect>().Place(new System.Numerics.Vector2(1f, 0.5f), ProfileCardView.Size, new System.Numerics.Vector2(-60f, 0f), new System.Numerics.Vector2(1f, 0.5f));
            Shop = ShopPanelView.Create(canvas, Card, Book);
            Book.ShopPage = Shop.Owner;
        });
        Headless.Host.Scenes.Register(EmptyScene, "Empty", static _ => { });
        Headless.LoadScene(0);
        var options = new BackendOptions { Timeout = TimeSpan.FromSeconds(10) };
        if (serverUrl is null)
        {
            Game.Backend.Configure(options, Fake);
            Fake.AutoReply = Reply;
        }
        else
        {
            options.ServerUrl = serverUrl.AbsoluteUri;
            Game.Backend.Configure(options);
        }
    }

    public HeadlessHost Headless { get; }

    public RunningGame Game { get; }

    public FakeBackend Fake { get; } = new();

    public TestReachability Reachability { get; } = new();

    public TestBook Book { get; private set; } = null!;

    public PlayerSettingsManager Card { get; private set; } = null!;

    public ShopPanelController Shop { get; private set; } = null!;

    public PlayerProperties Profile => Card.Properties ?? throw new InvalidOperationException("The card has no profile yet.");

    /// <summary>Answers by route (the card's two reads answer as for a new player); a route missing here is held until the test answers it.</summary>
    public Dictionary<string, FakeReply> Replies { get; } = new()
    {
        ["login"] = new FakeReply(200, LoginAnswer),
        ["functions/GetPlayerUnlockedData"] = new FakeReply(200, """{"result":{"unlockedBadges":"1","unlockedColors":"1,2,3"}}"""),
        ["statistics"] = new FakeReply(200, """{"statistics":[]}"""),
        ["catalogue"] = new FakeReply(200, ShopPanel.BuiltInCatalogue.Json()),
        ["accounts/ACC1"] = new FakeReply(200, """{"accountId":"ACC1"}"""),
        ["functions/GetPlayerDataToLeaderBoard"] = new FakeReply(200, """{"result":{"PlayerStats":[],"PlayerData":{"BadgeID":1}}}"""),
    };

    private FakeReply? Reply(FakeCall call) => Replies.TryGetValue(call.Route, out var reply) ? reply : null;

    /// <summary>Sets the answer of a route: a JSON body with status 200, or another status.</summary>
    public void Answer(string route, string json, int status = 200) => Replies[route] = new FakeReply(status, json);

    /// <summary>The card reads its profile from storage (or makes one) and queues its reads, as the menu does when it starts.</summary>
    public void InitializeCard()
    {
        Card.InitializePlayerSettings();
        Headless.Step();
    }

    /// <summary>The card made its profile and the shop page is shown, as after the menu's shop button.</summary>
    public void OpenShop()
    {
        Book.ForceOpenShopPanel();
        Headless.Step();
    }

    /// <summary>Logs in directly, as the menu's start-up does, and waits until the queue has sent what it held.</summary>
    public void LogIn()
    {
        BackendController.LoginRequest(_ => { }, e => throw new InvalidOperationException($"Log-in failed: {e}"));
        PumpUntil(() => BackendController.IsLoggedIn, "the log-in");
    }

    /// <summary>Steps frames, letting real time pass between them, until <paramref name="condition"/> holds.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > PumpLimit)
                throw new TimeoutException($"Still waiting for: {what}");
            Headless.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits until the queue is empty and free: everything queued has been sent and answered.</summary>
    public void PumpUntilQueueIdle() => PumpUntil(() => Fake.IsQuiet, "the queue to empty");

    /// <summary>The backend holds these balances: the shop reads them as it opens, and the test waits for them.</summary>
    public void OpenShopWithBalances(int honor, int gold)
    {
        Answer("inventory", $$$"""{"virtualCurrency":{"GO":{{{gold}}},"RP":{{{honor}}}}}""");
        OpenShop();
        PumpUntilQueueIdle();
    }

    public string Label(string path) => Headless.LabelText(path);

    public SceneObject Find(string path) => Headless.Find(path);

    /// <summary>Scrolls a shop entry into view, as a player would, and presses a control of it ("Badge 2/…/ButtonBuy").</summary>
    public void PressShopEntry(string path)
    {
        var entry = path.Split('/')[0];
        Headless.Find<ScrollRect>(ShopPath + "/Items").ScrollIntoView(Headless.Find<UiRect>($"{ShopContent}/{entry}"));
        Headless.Step();
        Headless.Press($"{ShopContent}/{path}");
    }

    public void Dispose()
    {
        Headless.LoadScene(EmptyScene);
        Game.Dispose();
        Fake.Dispose();
    }
}

/*
 * Runs AdvertController in a small test scene and follows its banner from the start of the advert
 * service to its destruction. Tests with the built-in HouseAdvertSdk look at the real banner
 * object on the canvas. Where a test has to choose the moment of an event, FakeSdk stands in: it
 * keeps the completion callback until the test calls it, and its FakeBanner raises events on
 * demand. Banner events are checked through the log, so a MemoryLogSink has to be attached before
 * they occur.
 */
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;
using Tessara.Game.Ui;

namespace Tessara.Game.Tests.Ui;

public sealed class AdvertControllerTests
{
    private static (HeadlessHost Host, AdvertController Controller, SceneObject Canvas) Scene(IAdvertSdk? sdk = null)
    {
        // The scene callback fills both locals, so they are set once Create returns. Without an
        // sdk argument the controller keeps the one it has by default.
        AdvertController controller = null!;
        SceneObject canvasObject = null!;
        var host = UiTestScene.Create((scene, canvas) =>
        {
            canvasObject = canvas;
            controller = scene.CreateObject("Adverts").AddComponent<AdvertController>();
            controller.BannerParent = canvas;
            controller.AdUnitId = "unit-7";
            if (sdk is not null)
                controller.Sdk = sdk;
        });
        return (host, controller, canvasObject);
    }

    /// <summary>
    /// Leaves out banners already destroyed, which may still be listed among the canvas's children.
    /// </summary>
    private static List<SceneObject> LiveBanners(SceneObject canvas) =>
        [.. canvas.Children.Where(c => c.Name == HouseBanner.ObjectName && !c.IsDestroyed)];

    [Fact]
    public void Once_the_service_is_ready_one_house_banner_is_loaded_at_the_top_of_the_canvas()
    {
        using var log = MemoryLogSink.Attach();
        var (host, controller, canvas) = Scene();
        // The banner appears only after the service reports ready, so the test steps until the
        // controller holds one and then runs one more frame.
        host.StepUntilSettled(() => controller.BannerView is not null, "banner requested");
        host.Step();

        Assert.True(log.Contains(LogLevel.Info, "Initialization complete"));
        Assert.True(log.Contains(LogLevel.Info, "OnAdLoadedProcess"));
        var banner = Assert.IsType<HouseBanner>(controller.BannerView);
        Assert.Equal("unit-7", banner.AdUnitId);
        Assert.Equal(["Strategy"], banner.LastRequest!.Keywords);
        Assert.True(banner.LastRequest.TagForChildDirectedTreatment);
        var shown = Assert.Single(LiveBanners(canvas));
        Assert.True(shown.ActiveInHierarchy);
        var rect = shown.RequireComponent<UiRect>().CanvasRect;
        Assert.Equal(new Rect(0, 0, 1920, 90), rect);
        Assert.Equal(HouseAdvertSdk.DefaultBannerText, host.LabelText("Canvas/AdvertBanner/Content/Text"));
        Assert.NotNull(shown.Find("Content/Picture")!.RequireComponent<Image>().Texture);
    }

    [Fact]
    public void Enabling_the_controller_twice_leaves_exactly_one_banner()
    {
        var (host, controller, canvas) = Scene();
        host.StepUntilSettled(() => controller.BannerView is not null, "banner requested");
        var first = controller.BannerView!;

        // Two rounds of off and on: the first banner must be destroyed, and the only one left must
        // be the one the controller now refers to.
        controller.Enabled = false;
        controller.Enabled = true;
        controller.Enabled = false;
        controller.Enabled = true;
        host.Step();

        Assert.True(first.IsDestroyed);
        var banner = Assert.Single(LiveBanners(canvas));
        Assert.Same(((HouseBanner)controller.BannerView!).Object, banner);
    }

    [Fact]
    public void Destroying_the_controller_destroys_its_banner_and_a_late_start_makes_none()
    {
        var (host, controller, canvas) = Scene();
        host.StepUntilSettled(() => controller.BannerView is not null, "banner requested");
        controller.Owner.Destroy();
        host.Step();
        Assert.Empty(LiveBanners(canvas));

        // In a second scene the controller goes before any frame is stepped. The pause and the
        // three frames give the service time to report ready, which must then create no banner.
        var (early, earlyController, earlyCanvas) = Scene();
        earlyController.DestroyImmediate();
        Thread.Sleep(50);
        early.Step(3);
        Assert.Empty(LiveBanners(earlyCanvas));
    }

    [Fact]
    public void Banner_events_are_logged_and_leaving_the_game_shows_the_banner_again()
    {
        using var log = MemoryLogSink.Attach();
        var sdk = new FakeSdk();
        var (host, controller, _) = Scene(sdk);
        // One frame is enough for the controller to call Initialize; the test then plays the
        // service and calls the kept callback itself.
        host.Step();
        Assert.NotNull(sdk.Complete);
        sdk.Complete!();
        host.Step();
        var banner = Assert.Single(sdk.Banners);

        banner.Fail("no fill");
        banner.Open();
        banner.Leave();

        Assert.True(log.Contains(LogLevel.Info, "OnAdFailedToLoadProcess"));
        Assert.True(log.Contains(LogLevel.Info, "OnAdOpeningProcess"));
        Assert.True(log.Contains(LogLevel.Info, "OnAdClosedProcess"));
        Assert.True(log.Contains(LogLevel.Info, "OnAdLeavingApplicationProcess"));
        // Over loading, failing, opening, closing and leaving, Show is called just once.
        Assert.Equal(1, banner.ShowCount);

        // Asking for the banner by hand loads the shared Plain request into the same banner and
        // shows it, which raises the count from 1 to 2.
        controller.ShowBannerAd();
        Assert.Same(AdRequest.Plain, banner.Requests[^1]);
        Assert.Equal(2, banner.ShowCount);

        controller.TestAd();
        Assert.Equal(MaxAdContentRating.G, sdk.Configuration?.MaxAdContentRating);
    }

    [Fact]
    public void Pressing_the_house_banner_opens_and_closes_it_and_its_text_can_change()
    {
        using var log = MemoryLogSink.Attach();
        var sdk = new HouseAdvertSdk();
        var (host, controller, _) = Scene(sdk);
        host.StepUntilSettled(() => controller.BannerView is not null, "banner requested");
        host.Step();

        // A single press raises both the opening and the closing event.
        host.Press("Canvas/AdvertBanner");
        // The text is set after the banner was built, and the label must follow without another
        // frame.
        sdk.BannerText = "Zagraj online!";

        Assert.True(log.Contains(LogLevel.Info, "OnAdOpeningProcess"));
        Assert.True(log.Contains(LogLevel.Info, "OnAdClosedProcess"));
        Assert.Equal("Zagraj online!", host.LabelText("Canvas/AdvertBanner/Content/Text"));
    }

    private sealed class FakeSdk : IAdvertSdk
    {
        public Action? Complete { get; private set; }

        public AdRequestConfiguration? Configuration { get; private set; }

        public List<FakeBanner> Banners { get; } = [];

        /// <summary>
        /// Only stores the callback, so nothing is ready until the test invokes Complete.
        /// </summary>
        public void Initialize(Action onComplete) => Complete = onComplete;

        public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;

        /// <summary>
        /// Ignores its arguments and records each banner, so a test can check how many were
        /// requested.
        /// </summary>
        public IAdvertBanner CreateBanner(string adUnitId, AdSize size, AdPosition position, SceneObject parent)
        {
            var banner = new FakeBanner();
            Banners.Add(banner);
            return banner;
        }
    }

    private sealed class FakeBanner : IAdvertBanner
    {
        public event Action? AdLoaded;
        public event Action<string>? AdFailedToLoad;
        public event Action? AdOpening;
        public event Action? AdClosed;
        public event Action? AdLeavingApplication;

        public bool IsDestroyed { get; private set; }

        public int ShowCount { get; private set; }

        public List<AdRequest> Requests { get; } = [];

        /// <summary>
        /// Records the request before raising AdLoaded, so a handler already finds it in the list.
        /// The event is raised within the call, with no frame in between.
        /// </summary>
        public void LoadAd(AdRequest request)
        {
            Requests.Add(request);
            AdLoaded?.Invoke();
        }

        public void Show() => ShowCount++;

        public void Hide() { }

        public void Destroy() => IsDestroyed = true;

        public void Fail(string reason) => AdFailedToLoad?.Invoke(reason);

        /// <summary>
        /// Raises opening and closing back to back, like a press on the house banner.
        /// </summary>
        public void Open()
        {
            AdOpening?.Invoke();
            AdClosed?.Invoke();
        }

        public void Leave() => AdLeavingApplication?.Invoke();
    }
}

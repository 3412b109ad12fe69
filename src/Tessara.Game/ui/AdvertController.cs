using Tessara.Engine.Core;
using Tessara.Engine.Logging;

namespace Tessara.Game.Ui;

/// <summary>
/// Keeps one advert banner at the top of the screen: starts the advertising service before its first frame, and
/// makes a new banner once the service is ready and each time it is enabled afterwards. The banner goes when the
/// controller does.
/// </summary>
public sealed class AdvertController : Component
{
    /// <summary>The keyword of every banner request.</summary>
    public const string RequestKeyword = "Strategy";

    public const string DefaultAdUnitId = "tessara-menu-banner";

    private bool sdkInitialized;

    /// <summary>The advertising service; the game's own house adverts unless set.</summary>
    public IAdvertSdk Sdk { get; set; } = new HouseAdvertSdk();

    /// <summary>The advert unit banners are requested for (a setting).</summary>
    public string AdUnitId { get; set; } = DefaultAdUnitId;

    /// <summary>The UI object the banner is placed in (the menu's canvas); this controller's object when not set.</summary>
    public SceneObject? BannerParent { get; set; }

    /// <summary>The banner shown now, if any.</summary>
    public IAdvertBanner? BannerView { get; private set; }

    protected override void Start()
    {
        // The service may finish on another thread; the banner is only touched back on the main thread.
        var dispatcher = Host.Dispatcher;
        Sdk.Initialize(() => dispatcher.Post(OnInitializationComplete));
    }

    protected override void OnEnable()
    {
        if (sdkInitialized)
            RequestBannerAd();
    }

    protected override void OnDestroy() => DestroyBanner();

    /// <summary>Replaces the banner with a new one at the top of the screen and loads it.</summary>
    public void RequestBannerAd()
    {
        DestroyBanner();
        IAdvertBanner banner;
        try
        {
            banner = Sdk.CreateBanner(AdUnitId, AdSize.Banner, AdPosition.Top, BannerParent ?? Owner);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Exception(e, "<color=red>The advert banner could not be made</color>");
            return;
        }
        banner.AdLoaded += OnAdLoaded;
        banner.AdFailedToLoad += OnAdFailedToLoad;
        banner.AdOpening += OnAdOpening;
        banner.AdClosed += OnAdClosed;
        banner.AdLeavingApplication += OnAdLeavingApplication;
        BannerView = banner;
        banner.LoadAd(new AdRequest { Keywords = [RequestKeyword], TagForChildDirectedTreatment = true });
    }

    /// <summary>Loads the banner again with a plain request and shows it.</summary>
    public void ShowBannerAd()
    {
        if (BannerView is not { } banner)
        {
            Log.Warning("<color=yellow>There is no advert banner to show yet</color>");
            return;
        }
        banner.LoadAd(AdRequest.Plain);
        banner.Show();
    }

    /// <summary>Limits the adverts to content for general audiences.</summary>
    public void TestAd() => Sdk.SetRequestConfiguration(new AdRequestConfiguration(MaxAdContentRating.G));

    private void OnInitializationComplete()
    {
        if (IsDestroyed)
            return;
        sdkInitialized = true;
        Log.Info("Initialization complete");
        RequestBannerAd();
    }

    private void DestroyBanner()
    {
        if (BannerView is not { } banner)
            return;
        banner.AdLoaded -= OnAdLoaded;
        banner.AdFailedToLoad -= OnAdFailedToLoad;
        banner.AdOpening -= OnAdOpening;
        banner.AdClosed -= OnAdClosed;
        banner.AdLeavingApplication -= OnAdLeavingApplication;
        banner.Destroy();
        BannerView = null;
    }

    private void OnAdLoaded() => Log.Info("OnAdLoadedProcess");

    private void OnAdFailedToLoad(string reason) => Log.Info($"OnAdFailedToLoadProcess: {reason}");

    private void OnAdOpening() => Log.Info("OnAdOpeningProcess");

    private void OnAdClosed() => Log.Info("OnAdClosedProcess");

    private void OnAdLeavingApplication()
    {
        Log.Info("OnAdLeavingApplicationProcess");
        BannerView?.Show();
    }
}

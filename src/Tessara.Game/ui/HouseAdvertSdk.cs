using Tessara.Engine.Core;
using Tessara.Engine.Logging;

namespace Tessara.Game.Ui;

/// <summary>
/// The advertising service of the desktop game: there is no outside network of adverts, so every banner is our own
/// announcement of the online mode, drawn with the engine's UI. It starts on a worker thread, as an outside
/// service would, and answers every request at once.
/// </summary>
public sealed class HouseAdvertSdk : IAdvertSdk
{
    public const string DefaultBannerText = "Play Tessara online: challenge players from around the world!";

    private readonly List<HouseBanner> banners = [];
    private string bannerText = DefaultBannerText;
    private int initialized;

    /// <summary>The line the banners show; changing it changes the banners on screen too.</summary>
    public string BannerText
    {
        get => bannerText;
        set
        {
            bannerText = value ?? "";
            banners.RemoveAll(static b => b.IsDestroyed);
            foreach (var banner in banners)
                banner.SetText(bannerText);
        }
    }

    public bool IsInitialized => Volatile.Read(ref initialized) != 0;

    public AdRequestConfiguration RequestConfiguration { get; private set; } = new();

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        ThreadPool.QueueUserWorkItem(static state =>
        {
            var (sdk, callback) = ((HouseAdvertSdk, Action))state!;
            Volatile.Write(ref sdk.initialized, 1);
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception(e, "<color=red>Advert start-up callback failed</color>");
            }
        }, (this, onComplete));
    }

    public void SetRequestConfiguration(AdRequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    public IAdvertBanner CreateBanner(string adUnitId, AdSize size, AdPosition position, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        banners.RemoveAll(static b => b.IsDestroyed);
        var banner = new HouseBanner(adUnitId, size, position, parent, bannerText);
        banners.Add(banner);
        return banner;
    }
}

using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Game.Backend;
using Tessara.Game.Ui;

namespace Tessara.Game.Scenes.Menu;

/// <summary>
/// Keeps the house banner's line in the language in force, and off the online mode while the backend cannot be
/// reached: a banner that invites to online play then would promise what the game cannot keep.
/// </summary>
public sealed class HouseBannerLanguage : Component
{
    public const string Polish = "Zagraj w Tessare online: rzuc wyzwanie graczom z calego swiata!";
    public const string OfflineEnglish = "Two players, one screen: play a Hot Seats match!";
    public const string OfflinePolish = "Dwóch graczy, jeden ekran: zagraj w Gorące krzesła!";

    private bool offline;

    public HouseAdvertSdk? Sdk { get; set; }

    public static string Text(Language language) => language == Language.PL ? Polish : HouseAdvertSdk.DefaultBannerText;

    /// <summary>The line while the backend cannot be reached.</summary>
    public static string OfflineText(Language language) => language == Language.PL ? OfflinePolish : OfflineEnglish;

    protected override void Awake()
    {
        LanguageChanger.OnLanguageAfterChanged += OnLanguageChanged;
        offline = BackendController.IsOffline;
        OnLanguageChanged(LanguageChanger.CurrentLanguage);
    }

    protected override void Update()
    {
        var now = BackendController.IsOffline;
        if (now == offline)
            return;
        offline = now;
        OnLanguageChanged(LanguageChanger.CurrentLanguage);
    }

    protected override void OnDestroy() => LanguageChanger.OnLanguageAfterChanged -= OnLanguageChanged;

    private void OnLanguageChanged(Language language)
    {
        if (Sdk is { } sdk)
            sdk.BannerText = offline ? OfflineText(language) : Text(language);
    }
}

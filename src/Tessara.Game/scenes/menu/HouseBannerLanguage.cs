using LanguageChangerH;
using Tessara.Engine;

namespace Tessara.Scenes;

/// <summary>Keeps the house banner's line in the language in force; the texts are written like the text table's.</summary>
public sealed class HouseBannerLanguage : Component
{
    public const string Polish = "Zagraj w Tessare online: rzuc wyzwanie graczom z calego swiata!";

    public HouseAdvertSdk? Sdk { get; set; }

    public static string Text(Language language) => language == Language.PL ? Polish : HouseAdvertSdk.DefaultBannerText;

    protected override void Awake()
    {
        LanguageChanger.OnLanguageAfterChanged += OnLanguageChanged;
        OnLanguageChanged(LanguageChanger.CurrentLanguage);
    }

    protected override void OnDestroy() => LanguageChanger.OnLanguageAfterChanged -= OnLanguageChanged;

    private void OnLanguageChanged(Language language)
    {
        if (Sdk is { } sdk)
            sdk.BannerText = Text(language);
    }
}

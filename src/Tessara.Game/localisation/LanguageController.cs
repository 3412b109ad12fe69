using System.Globalization;
using LanguageChangerH;
using Tessara.Engine;

namespace Tessara;

/// <summary>
/// Applies the player's language when the menu scene is created, before any label renders. The first start takes
/// the device's language (Polish gives PL, anything else EN) and stores it, so afterwards the stored choice wins.
/// </summary>
public sealed class LanguageController : Component
{
    /// <summary>The local-storage key of the player's choice; absent means no choice yet.</summary>
    public const string ChosenLanguageKey = "ChosenLanguage";

    internal const int NoChoice = -1;

    /// <summary>Authoring value carried by the scene; the language is taken from storage or from the device.</summary>
#pragma warning disable IDE1006, CA1051 // scene data, named as the scenes know it
    public Language language;
#pragma warning restore IDE1006, CA1051

    /// <summary>Where the choice is kept between runs.</summary>
    public ILanguageStore? Storage { get; set; }

    /// <summary>The device's language as a culture or locale name ("pl-PL", "pl_PL.UTF-8"); the UI culture when unset.</summary>
    public Func<string?>? SystemLanguageName { get; set; }

    protected override void Awake()
    {
        var stored = Storage?.Get() ?? NoChoice;
        Language chosen;
        if (stored != NoChoice && Enum.IsDefined((Language)stored))
        {
            chosen = (Language)stored;
        }
        else
        {
            if (stored != NoChoice)
                Log.Warning($"<color=yellow>Stored language {stored} is unknown; choosing again</color>");
            chosen = GetSystemLanguage();
            Storage?.Set((int)chosen);
        }
        LanguageChanger.ChangeLanguage(chosen, true);
    }

    /// <summary>PL when the device's language is Polish, else EN.</summary>
    public Language GetSystemLanguage() =>
        FromSystemLanguageName(SystemLanguageName is null ? CultureInfo.CurrentUICulture.Name : SystemLanguageName());

    /// <summary>PL for a Polish culture or locale name ("pl", "pl-PL", "pl_PL.UTF-8", "Polish"), else EN.</summary>
    public static Language FromSystemLanguageName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return Language.EN;
        var trimmed = name.Trim();
        if (trimmed.Equals("Polish", StringComparison.OrdinalIgnoreCase))
            return Language.PL;
        var end = trimmed.IndexOfAny(['-', '_', '.', '@']);
        var code = end < 0 ? trimmed : trimmed[..end];
        return code.Equals("pl", StringComparison.OrdinalIgnoreCase) ? Language.PL : Language.EN;
    }
}

using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Game.Profile;

namespace Tessara.Game.Localisation;

/// <summary>
/// Applies the player's language when the menu scene is created, before any label renders. The first start takes
/// the device's language (Polish gives PL, anything else EN) and stores it, so afterwards the stored choice wins.
/// </summary>
public sealed class LanguageController : Component
{
    /// <summary>What the stored choice reads as before the player or the first start has made one.</summary>
    public const int NoChoice = -1;

    /// <summary>Authoring value carried by the scene; the language is taken from storage or from the device.</summary>
#pragma warning disable IDE1006, CA1051 // scene data, named as the scenes know it
    public Language language;
#pragma warning restore IDE1006, CA1051

    protected override void Awake()
    {
        var storage = Host.Platform.Storage;
        var stored = storage.GetInt(PlayerStorageKeys.Language, NoChoice);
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
            storage.SetInt(PlayerStorageKeys.Language, (int)chosen);
        }
        LanguageChanger.ChangeLanguage(chosen, true);
    }

    /// <summary>PL when the device's language is Polish, else EN.</summary>
    public Language GetSystemLanguage() => FromSystemLanguageName(Host.Platform.DeviceInfo.SystemLanguage);

    /// <summary>PL for a Polish language, culture or locale name ("pl", "pl-PL", "pl_PL.UTF-8", "Polish"), else EN.</summary>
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

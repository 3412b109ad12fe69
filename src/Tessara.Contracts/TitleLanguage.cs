namespace Tessara.Contracts;

/// <summary>
/// The languages title texts and news are kept in: "en", the default, and "pl". A translated title-data text is
/// stored under its key with the language's suffix ("EULA_PL").
/// </summary>
public static class TitleLanguage
{
    public const string Default = "en";
    public const string Polish = "pl";

    public const string Problem = "language is \"en\" or \"pl\".";

    /// <summary>The language named by <paramref name="value"/> (any case), the default when none is named, else null.</summary>
    public static string? Parse(string? value) => value?.ToLowerInvariant() switch
    {
        null or "" or Default => Default,
        Polish => Polish,
        _ => null,
    };

    public static string KeyFor(string key, string language) => key + "_" + language.ToUpperInvariant();
}

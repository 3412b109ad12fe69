using System.Globalization;

namespace Tessara.Engine.Platform;

/// <summary>Finds the user's language: from the UI culture, else from the POSIX locale variables, else English.</summary>
public static class SystemLanguageDetector
{
    public const string Fallback = "en";

    public static string Current() =>
        FromCulture(CultureInfo.CurrentUICulture,
            FirstSet(Environment.GetEnvironmentVariable("LC_ALL"),
                Environment.GetEnvironmentVariable("LC_MESSAGES"),
                Environment.GetEnvironmentVariable("LANG")));

    /// <summary>
    /// The two-letter code of <paramref name="culture"/>; when that is the invariant culture (as under invariant
    /// globalisation) or has no two-letter code, the one of a locale name such as "pl_PL.UTF-8".
    /// </summary>
    public static string FromCulture(CultureInfo culture, string? localeName)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (!culture.Equals(CultureInfo.InvariantCulture) && TwoLetters(culture.TwoLetterISOLanguageName) is { } code)
            return code;
        return FromLocaleName(localeName) ?? Fallback;
    }

    /// <summary>"pl_PL.UTF-8" and "pl-PL" give "pl"; "C", "POSIX" and nonsense give null.</summary>
    public static string? FromLocaleName(string? localeName)
    {
        if (string.IsNullOrWhiteSpace(localeName))
            return null;
        var end = localeName.AsSpan().IndexOfAny("_-.@");
        return TwoLetters(end < 0 ? localeName : localeName[..end]);
    }

    private static string? TwoLetters(string value) =>
        value.Length == 2 && char.IsAsciiLetter(value[0]) && char.IsAsciiLetter(value[1]) ? value.ToLowerInvariant() : null;

    private static string? FirstSet(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));
}

using Tessara.Contracts;

namespace Tessara.Server.Api;

/// <summary>Checks of values that come from outside.</summary>
internal static class Validation
{
    public const int RoomMaxLength = 128;
    public const int TitleDataKeyMaxLength = 64;
    public const int TitleDataMaxKeys = 32;
    public const int NewsMaxCount = 100;
    public const int LeaderboardMaxStart = 1_000_000_000;

    public static bool IsCustomId(string? text) =>
        text is { Length: > 0 and <= BackendDefaults.CustomIdMaxLength } && !HasControlCharacters(text) && text.Trim().Length > 0;

    /// <summary>The name as it will be stored (trimmed), or null when it may not be used.</summary>
    public static string? AcceptableDisplayName(string? text)
    {
        var name = text?.Trim();
        return name is { Length: >= BackendDefaults.DisplayNameMinLength and <= BackendDefaults.DisplayNameMaxLength }
            && !HasControlCharacters(name) && !HasInvisibleOrDirectionCharacters(name)
            ? name
            : null;
    }

    public static bool IsRoomName(string? text) =>
        text is { Length: > 0 and <= RoomMaxLength } && !HasControlCharacters(text);

    public static bool IsStatisticName(string? text) => text is not null && StatisticNames.All.Contains(text);

    /// <summary>Splits "K1,K2" into keys; null when a key is empty or too long or there are too many.</summary>
    public static IReadOnlyList<string>? TitleDataKeys(string text)
    {
        var keys = text.Split(',', StringSplitOptions.TrimEntries);
        if (keys.Length > TitleDataMaxKeys || keys.Any(k => k.Length is 0 or > TitleDataKeyMaxLength || HasControlCharacters(k)))
            return null;
        return [.. keys.Distinct(StringComparer.Ordinal)];
    }

    /// <summary>Cuts a message to the stored length without splitting a surrogate pair.</summary>
    public static string Cap(string text, int maxLength)
    {
        if (text.Length <= maxLength)
            return text;
        var cut = char.IsHighSurrogate(text[maxLength - 1]) ? maxLength - 1 : maxLength;
        return text[..cut];
    }

    public static bool HasControlCharacters(string text) => text.Any(char.IsControl);

    /// <summary>A name another player's screen may show: no control, invisible or direction-changing characters.</summary>
    public static bool IsShowableName(string text) => !HasControlCharacters(text) && !HasInvisibleOrDirectionCharacters(text);

    /// <summary>
    /// A name is shown on other players' screens: characters that draw nothing (zero-width spaces and joiners, the
    /// byte-order mark, soft hyphens), that turn the direction of the text around it, or that break its line would
    /// let one name pass for another or disturb the row it stands in.
    /// </summary>
    public static bool HasInvisibleOrDirectionCharacters(string text)
    {
        foreach (var c in text)
        {
            switch (System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c))
            {
                // Format characters: zero-width space, joiners, the direction marks, embeddings, overrides and isolates, the BOM, the soft hyphen.
                case System.Globalization.UnicodeCategory.Format:
                case System.Globalization.UnicodeCategory.LineSeparator:
                case System.Globalization.UnicodeCategory.ParagraphSeparator:
                    return true;
            }
            // Fillers that are letters by category but show nothing.
            if (c is '\u115F' or '\u1160' or '\u3164' or '\uFFA0' or '\u2800')
                return true;
        }
        return false;
    }
}

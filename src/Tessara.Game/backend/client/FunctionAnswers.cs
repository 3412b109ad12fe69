/*
 * Checks the loosely typed JSON results of server functions and turns them into values the game
 * can use. Each reader first gives its out values a harmless default, then tests the shape of the
 * result, and returns the reason as soon as something does not fit. Callers must look at the
 * returned text first, since the out values count only when it is null. The private helpers hold
 * the shared rules for numbers and texts, and culture-invariant parsing keeps the outcome
 * independent of the player's locale.
 */
using System.Globalization;
using System.Text.Json;
using Tessara.Game.GameUi;

namespace Tessara.Game.Backend.Client;

/// <summary>
/// Reads what the game relies on from server function results. Each reader returns null, or the reason the
/// result cannot be used; a result that is not an object never passes.
/// </summary>
internal static class FunctionAnswers
{
    /// <summary>
    /// Both point values must be present as 32-bit integers; one alone is rejected, so a reward is
    /// never half filled.
    /// </summary>
    public static string? ReadReward(JsonElement result, out MatchReward reward)
    {
        reward = default;
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (result.ValueKind != JsonValueKind.Object)
            return "the result is not an object.";
        if (!result.TryGetProperty("reward", out var value) || value.ValueKind != JsonValueKind.Object)
            return "\"reward\" is not an object.";
        if (!TryInt(value, "HonorPoints", out var honor) || !TryInt(value, "GoldPoints", out var gold))
            return "\"reward\" lacks integer \"HonorPoints\" and \"GoldPoints\".";
        reward = new MatchReward(honor, gold);
        return null;
    }

    /// <summary>"time" as a number or numeric text, required; "room" as text, empty when absent.</summary>
    public static string? ReadTimeSinceLastMove(JsonElement result, out float seconds, out string room)
    {
        seconds = 0;
        room = string.Empty;
        if (result.ValueKind != JsonValueKind.Object)
            return "the result is not an object.";
        if (!result.TryGetProperty("time", out var time) || !TryFloat(time, out seconds))
            return "\"time\" is missing or not a number.";
        // An absent room, or one that is neither text nor number, does not fail the read; a number
        // such as 12 becomes "12".
        if (result.TryGetProperty("room", out var roomValue))
            room = TextOf(roomValue) ?? string.Empty;
        return null;
    }

    /// <summary>"HonorPunishment" as a 32-bit integer from a number or a text; 0 when absent or not a number.</summary>
    public static string? ReadHonorPunishment(JsonElement result, out int honor)
    {
        honor = 0;
        if (result.ValueKind != JsonValueKind.Object)
            return "the result is not an object.";
        if (!result.TryGetProperty("HonorPunishment", out var value))
            return null;
        // An unusable value counts as no punishment, not as an error: 1.5, 3000000000 and "abc"
        // all give 0 and a null return, while "-5" gives -5.
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (!value.TryGetInt32(out honor))
                honor = 0;
        }
        else if (value.ValueKind == JsonValueKind.String
            && !int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out honor))
        {
            honor = 0;
        }
        return null;
    }

    /// <summary>Both unlocked lists, each a text of comma-separated ids; parts that are not ids are skipped.</summary>
    public static string? ReadUnlockedData(JsonElement result, out List<List<int>> lists)
    {
        lists = [];
        if (result.ValueKind != JsonValueKind.Object)
            return "the result is not an object.";
        // A bare number passes as a text too, so 7 yields the single id 7; JSON null or an array
        // is refused.
        if (!result.TryGetProperty("unlockedBadges", out var badges) || TextOf(badges) is not { } badgeText
            || !result.TryGetProperty("unlockedColors", out var colors) || TextOf(colors) is not { } colorText)
            return "\"unlockedBadges\" and \"unlockedColors\" must both be texts.";
        // The order is fixed: badges at index 0, colours at index 1. On failure the outer list is
        // empty, so neither index exists.
        lists = [ParseIds(badgeText), ParseIds(colorText)];
        return null;
    }

    /// <summary>
    /// A null return means only that the answer was readable; whether the purchase went through is
    /// in bought.
    /// </summary>
    public static string? ReadPurchase(JsonElement result, out bool bought)
    {
        bought = false;
        if (result.ValueKind != JsonValueKind.Object)
            return "the result is not an object.";
        if (!result.TryGetProperty("Result", out var value) || value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            return "\"Result\" is not a boolean.";
        bought = value.GetBoolean();
        return null;
    }

    public static string? ReadAllData(JsonElement result, out BackendDownloadContentHelper.AllData data)
    {
        data = new BackendDownloadContentHelper.AllData();
        if (result.ValueKind != JsonValueKind.Object)
            return "the result is not an object.";
        try
        {
            // Declared nullability is not enforced for array elements, so empty entries are
            // searched for here.
            if (result.Deserialize(FunctionJson.Default.AllData) is not { } read || Array.IndexOf(read.PlayerStats, null) >= 0)
                return "\"PlayerStats\" holds an empty entry.";
            // Assigned only after the checks, so a failed read leaves the caller the fresh AllData
            // from above.
            data = read;
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Keeps order and duplicates: "3,,x, 3" gives 3 and 3, since blanks around a number are
    /// allowed. An empty text gives an empty list.
    /// </summary>
    internal static List<int> ParseIds(string text)
    {
        var ids = new List<int>();
        foreach (var part in text.Split(','))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                ids.Add(id);
        }
        return ids;
    }

    /// <summary>The text form of a text or a number; null for anything else.</summary>
    private static string? TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.GetRawText(),
        _ => null,
    };

    /// <summary>
    /// The kind test must precede TryGetInt32, which throws on a non-number. Fractions and values
    /// beyond 32 bits return false.
    /// </summary>
    private static bool TryInt(JsonElement obj, string name, out int value)
    {
        value = 0;
        return obj.TryGetProperty(name, out var member) && member.ValueKind == JsonValueKind.Number && member.TryGetInt32(out value);
    }

    private static bool TryFloat(JsonElement value, out float number)
    {
        number = 0;
        switch (value.ValueKind)
        {
            // A value such as 1e300 fits a double but turns infinite as a float, hence the finite
            // check after the cast.
            case JsonValueKind.Number when value.TryGetDouble(out var d):
                number = (float)d;
                return float.IsFinite(number);
            case JsonValueKind.String:
                // The parser accepts "NaN", which the finite check refuses. The decimal sign is a
                // point, so "1,5" fails.
                return float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number) && float.IsFinite(number);
            default:
                return false;
        }
    }
}

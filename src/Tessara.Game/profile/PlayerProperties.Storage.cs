using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using MyNetworkConnection.Records;
using Tessara.Engine.Logging;
using Tessara.Engine.Platform;

namespace Tessara.Game.Profile;

/// <summary>Saving and loading the profile; currencies and unlocked lists are kept in a protected form.</summary>
public sealed partial class PlayerProperties
{
    /// <summary>The built-in protection suffix. It must never change: stored profiles depend on it.</summary>
    public const string DefaultProtectionSuffix = "58213907461";

    private static readonly int[] DefaultUnlockedBadges = [1];
    private static readonly int[] DefaultUnlockedColors = [1, 2];

    /// <summary>The protection suffix appended to every protected value: 11 decimal digits, a setting.</summary>
    public static string key { get; private set; } = DefaultProtectionSuffix;

    /// <summary>Sets the protection suffix from the settings; anything but 11 decimal digits is refused.</summary>
    public static bool ConfigureProtectionSuffix(string? suffix)
    {
        if (suffix is null || suffix.Length != 11 || !suffix.All(char.IsAsciiDigit))
        {
            Log.Error("<color=red>The profile protection suffix must be 11 decimal digits; keeping the built-in one</color>");
            return false;
        }
        key = suffix;
        return true;
    }

    /// <summary>The value that the protected form wraps in its record: one text member.</summary>
    public sealed class SafetyObject
    {
        [JsonInclude]
        public string? amount;
    }

    private static IKeyValueStorage Storage => GameServices.Storage;

    /// <summary>Stores name, badge, colour, wins and losses.</summary>
    public void Save()
    {
        Storage.SetString(PlayerStorageKeys.PlayerNickName, nickName ?? string.Empty);
        Storage.SetInt(PlayerStorageKeys.PlayerBadgeID, myBadgeID);
        Storage.SetInt(PlayerStorageKeys.PlayerColorID, myColorID);
        Storage.SetInt(PlayerStorageKeys.PlayerWinCount, winMatch);
        Storage.SetInt(PlayerStorageKeys.PlayerLoseCount, looseMatch);
    }

    /// <summary>Protected store of Honor, then Gold.</summary>
    public void SaveCurrencies()
    {
        SafetySave(PlayerStorageKeys.PlayerHonorCurrencyAmount, currencyHonorAmount.ToString(CultureInfo.InvariantCulture));
        SafetySave(PlayerStorageKeys.PlayerGoldCurrencyAmount, currencyGoldAmount.ToString(CultureInfo.InvariantCulture));
    }

    public void FullSave()
    {
        Save();
        SaveCurrencies();
        SafetySaveUnlockedBadges();
        SafetySaveUnlockedColors();
    }

    public void SafetySaveUnlockedBadges() => SafetySave(PlayerStorageKeys.PlayerUnlockedBadges, JoinIds(unlockedBadges));

    public void SafetySaveUnlockedColors() => SafetySave(PlayerStorageKeys.PlayerUnlockedColors, JoinIds(unlockedColors));

    public void ChangeAndSafetySaveUnlockedBadges(List<int> list)
    {
        unlockedBadges = list;
        SafetySaveUnlockedBadges();
    }

    public void ChangeAndSafetySaveUnlockedColors(List<int> list)
    {
        unlockedColors = list;
        SafetySaveUnlockedColors();
    }

    /// <summary>Reads Honor, Gold, badges and colours (protected), then name, badge, colour, wins and losses.</summary>
    public void Load()
    {
        currencyHonorAmount = SafetyLoadCurrency(PlayerStorageKeys.PlayerHonorCurrencyAmount);
        currencyGoldAmount = SafetyLoadCurrency(PlayerStorageKeys.PlayerGoldCurrencyAmount);
        unlockedBadges.AddRange(SafetyLoadList(PlayerStorageKeys.PlayerUnlockedBadges, DefaultUnlockedBadges));
        unlockedColors.AddRange(SafetyLoadList(PlayerStorageKeys.PlayerUnlockedColors, DefaultUnlockedColors));
        nickName = Storage.GetString(PlayerStorageKeys.PlayerNickName, string.Empty);
        myBadgeID = Storage.GetInt(PlayerStorageKeys.PlayerBadgeID, 1);
        myColorID = Storage.GetInt(PlayerStorageKeys.PlayerColorID, 1);
        winMatch = Storage.GetInt(PlayerStorageKeys.PlayerWinCount, 0);
        looseMatch = Storage.GetInt(PlayerStorageKeys.PlayerLoseCount, 0);
    }

    /// <summary>Whether a profile has been stored: decides between loading one and creating one.</summary>
    public static bool SettingsExists() => Storage.HasKey(PlayerStorageKeys.PlayerNickName);

    /// <summary>Stores zero wins and losses; the record in memory keeps its counts until the next load.</summary>
    public static void ResetStatistics()
    {
        Storage.SetInt(PlayerStorageKeys.PlayerWinCount, 0);
        Storage.SetInt(PlayerStorageKeys.PlayerLoseCount, 0);
    }

    /// <summary>A text as Base64 of its single-string binary record.</summary>
    public static string SerializeObject<T>(T value) =>
        value is string text
            ? Convert.ToBase64String(NrbfEncoder.EncodeString(text))
            : throw new NotSupportedException($"Only texts are kept in the protected form, not {typeof(T).Name}.");

    /// <summary>The text inside Base64 of a single-string binary record; default when the text is anything else.</summary>
    public static T? DeserializeObject<T>(string text)
    {
        if (typeof(T) != typeof(string))
            return default;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return default;
        }
        var result = NrbfReader.DecodeString(bytes);
        return result.Succeeded ? (T)(object)result.Value! : default;
    }

    private static void SafetySave(string storageKey, string value)
    {
        var json = JsonSerializer.Serialize(new SafetyObject { amount = value + key }, ProfileJson.Default.SafetyObject);
        Storage.SetString(storageKey, SerializeObject(json));
    }

    /// <summary>The protected value without its suffix; null when absent or when any step fails.</summary>
    private static string? SafetyLoad(string storageKey)
    {
        if (!Storage.HasKey(storageKey))
            return null;
        var json = DeserializeObject<string>(Storage.GetString(storageKey));
        if (json is null)
            return null;
        string? amount;
        try
        {
            amount = JsonSerializer.Deserialize(json, ProfileJson.Default.SafetyObject)?.amount;
        }
        catch (JsonException)
        {
            return null;
        }
        if (amount is null || !amount.Contains(key, StringComparison.Ordinal))
            return null;
        return amount.Replace(key, string.Empty, StringComparison.Ordinal);
    }

    private static int SafetyLoadCurrency(string storageKey)
    {
        var text = SafetyLoad(storageKey);
        if (text is null)
            return 1;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    private static IEnumerable<int> SafetyLoadList(string storageKey, int[] defaults)
    {
        var text = SafetyLoad(storageKey);
        if (text is null)
            return defaults;
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var ids = new List<int>(parts.Length);
        foreach (var part in parts)
        {
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
                return defaults;
            ids.Add(id);
        }
        return ids;
    }

    private static string JoinIds(List<int> ids) => string.Join(',', ids.Select(i => i.ToString(CultureInfo.InvariantCulture)));
}

[JsonSerializable(typeof(PlayerProperties.SafetyObject))]
[JsonSourceGenerationOptions(IncludeFields = true)]
internal sealed partial class ProfileJson : JsonSerializerContext;

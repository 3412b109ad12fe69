using System.Globalization;

namespace Tessara.Game.Profile.Card;

/// <summary>What the length rule says of an entered name.</summary>
public enum NicknameCheck
{
    Accepted,
    Empty,
    TooShort,
    TooLong,
}

/// <summary>The rules for display names: 3 to 20 characters, and the random name given to a player who has none.</summary>
public static class NicknameRules
{
    public const string RandomNamePrefix = "Warrior ";

    /// <summary>What the name field's placeholder says after a name of the wrong length.</summary>
    public static string LengthRuleText { get; } = string.Create(CultureInfo.InvariantCulture,
        $"Username must be at least {StorageDataManager.MinNickNameCharactersLimit} and up to {StorageDataManager.MaxNickNameCharactersLimit} characters long.");

    /// <summary>"Warrior " and the start of a new random GUID, cut to the longest name allowed (20 characters).</summary>
    public static string RandomName()
    {
        var name = RandomNamePrefix + Guid.NewGuid().ToString("D");
        return name[..Math.Min(name.Length, StorageDataManager.MaxNickNameCharactersLimit)];
    }

    public static NicknameCheck Check(string? name) => (name?.Length ?? 0) switch
    {
        0 => NicknameCheck.Empty,
        < StorageDataManager.MinNickNameCharactersLimit => NicknameCheck.TooShort,
        > StorageDataManager.MaxNickNameCharactersLimit => NicknameCheck.TooLong,
        _ => NicknameCheck.Accepted,
    };
}

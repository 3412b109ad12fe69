namespace Tessara.Game.Profile;

/// <summary>Every key of the local key-value storage; the texts are what is stored on disk, keep them stable.</summary>
public static class PlayerStorageKeys
{
    public const string PlayerNickName = "PlayerNickname";
    public const string PlayerBadgeID = "PlayerBadgeID";
    public const string PlayerColorID = "PlayerColorID";
    public const string PlayerWinCount = "PlayerWinCount";
    public const string PlayerLoseCount = "PlayerLoseCount";
    public const string PlayerHonorCurrencyAmount = "PlayerHonorCurrencyAmount";
    public const string PlayerGoldCurrencyAmount = "PlayerGoldCurrencyAmount";
    public const string PlayerUnlockedBadges = "PlayerUnlockedBadges";
    public const string PlayerUnlockedColors = "PlayerUnlockedColors";
    public const string PlayerLastNameId = "PlayerLastNameId";
    public const string AcceptRules = "AcceptRules";
    public const string MusicVolume = "MusicVolume";
    public const string SFXVolume = "SFXVolume";
    public const string VibrationState = "VibrationState";
    public const string UnavailableMovesIndicators = "UnavailableMovesIndicators";
    public const string Language = "ChosenLanguage";

    /// <summary>The computer opponent's level chosen last (1 to 4).</summary>
    public const string ComputerLevel = "ComputerLevel";

    /// <summary>Deletes every key of the local storage.</summary>
    public static void DestroyAllPlayerStorage()
    {
        GameServices.Storage.DeleteAll();
        GameServices.Storage.Save();
    }
}

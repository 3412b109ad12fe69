using Tessara.Engine;

namespace Tessara;

/// <summary>Process-wide values that live across scene changes. None of them is stored.</summary>
public static class StorageDataManager
{
    public const int MaxNickNameCharactersLimit = 20;
    public const int MinNickNameCharactersLimit = 3;
    public const float OfflineTimeInGameInSeconds = 240f;

    /// <summary>Nominal Honor lost for an escape; the amount charged is the backend's.</summary>
    public const int LostHonorOnEscapedValue = 10;

    /// <summary>The store's page for an app; "{0}" is replaced by the package id.</summary>
    public static string StorePageAddress { get; set; } = "https://tessara.example/store/{0}";

    /// <summary>The local profile, made by the profile card when the menu opens.</summary>
    public static PlayerProperties? PlayerPropertiesData { get; set; }

    public static bool SinglePlayerMode { get; set; } = true;

    /// <summary>True while the move being carried out came from the opponent.</summary>
    public static bool OnReceivedHexagon { get; set; }

    public static int TimeOnStart { get; set; } = 180;

    public static int BonusTime { get; set; } = 10;

    /// <summary>A return to an unfinished online match is under way.</summary>
    public static bool Rejoin { get; set; }

    /// <summary>The backend account id of the logged-in player.</summary>
    public static string? BackendID { get; set; }

    public static string PlayerLastRoomName { get; set; } = string.Empty;

    /// <summary>The last match was given up for a lost connection; the menu shows a notice.</summary>
    public static bool LostInternetConnectionInGame { get; set; }

    /// <summary>Opens the store's page for this app when <paramref name="appUrl"/> is not empty (it only gates the call).</summary>
    public static void OpenStoreOnApp(string? appUrl)
    {
        if (string.IsNullOrEmpty(appUrl))
            return;
        var address = string.Format(System.Globalization.CultureInfo.InvariantCulture, StorePageAddress, Uri.EscapeDataString(GameServices.Platform.AppInfo.PackageId));
        if (!GameServices.Platform.UrlOpener.OpenUrl(address))
            Log.Warning($"<color=yellow>Could not open the store page {address}</color>");
    }

    /// <summary>Back to the values of a fresh process (tests).</summary>
    internal static void ResetForTests()
    {
        PlayerPropertiesData = null;
        SinglePlayerMode = true;
        OnReceivedHexagon = false;
        TimeOnStart = 180;
        BonusTime = 10;
        Rejoin = false;
        BackendID = null;
        PlayerLastRoomName = string.Empty;
        LostInternetConnectionInGame = false;
    }
}

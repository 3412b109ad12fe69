using Tessara.Game.Menu;

namespace Tessara.Game.Profile;

/// <summary>The values that live across scene changes, those of the running game (see <see cref="GameValues"/>).</summary>
public static class StorageDataManager
{
    public const int MaxNickNameCharactersLimit = 20;
    public const int MinNickNameCharactersLimit = 3;
    public const float OfflineTimeInGameInSeconds = 240f;

    /// <summary>Nominal Honor lost for an escape; the amount charged is the backend's.</summary>
    public const int LostHonorOnEscapedValue = 10;

    private static GameValues Values => RunningGame.Current.Values;

    /// <inheritdoc cref="GameLinks.StorePageAddress"/>
    public static string StorePageAddress
    {
        get => RunningGame.Current.Links.StorePageAddress;
        set => RunningGame.Current.Links.StorePageAddress = value;
    }

    /// <inheritdoc cref="GameValues.PlayerPropertiesData"/>
    public static PlayerProperties? PlayerPropertiesData { get => Values.PlayerPropertiesData; set => Values.PlayerPropertiesData = value; }

    public static bool SinglePlayerMode { get => Values.SinglePlayerMode; set => Values.SinglePlayerMode = value; }

    /// <summary>
    /// True while the move being carried out came from the opponent: the running match's own
    /// (<see cref="GameEngine.OnReceivedHexagon"/>) while a match is loaded, so no match inherits another's.
    /// </summary>
    public static bool OnReceivedHexagon
    {
        get => RunningGame.Current.Match is { } match ? match.OnReceivedHexagon : Values.OnReceivedHexagon;
        set
        {
            if (RunningGame.Current.Match is { } match)
                match.OnReceivedHexagon = value;
            else
                Values.OnReceivedHexagon = value;
        }
    }

    public static int TimeOnStart { get => Values.TimeOnStart; set => Values.TimeOnStart = value; }

    public static int BonusTime { get => Values.BonusTime; set => Values.BonusTime = value; }

    /// <summary>
    /// A return to an unfinished online match is under way: while a match is loaded, that match's own flag
    /// (<see cref="GameEngine.RejoinFlag"/>); before it, the lobby's request, which the next match takes when it begins.
    /// </summary>
    public static bool Rejoin
    {
        get => RunningGame.Current.Match is { } match ? match.RejoinFlag.Rejoin : Values.Rejoin;
        set
        {
            if (RunningGame.Current.Match is { } match)
                match.RejoinFlag.Rejoin = value;
            else
                Values.Rejoin = value;
        }
    }

    /// <inheritdoc cref="GameValues.BackendID"/>
    public static string? BackendID { get => Values.BackendID; set => Values.BackendID = value; }

    public static string PlayerLastRoomName { get => Values.PlayerLastRoomName; set => Values.PlayerLastRoomName = value; }

    /// <inheritdoc cref="GameValues.LostInternetConnectionInGame"/>
    public static bool LostInternetConnectionInGame { get => Values.LostInternetConnectionInGame; set => Values.LostInternetConnectionInGame = value; }

    /// <summary>Opens the store's page for this app when <paramref name="appUrl"/> is not empty (it only gates the call).</summary>
    public static void OpenStoreOnApp(string? appUrl)
    {
        if (string.IsNullOrEmpty(appUrl))
            return;
        var address = string.Format(System.Globalization.CultureInfo.InvariantCulture, StorePageAddress, Uri.EscapeDataString(GameServices.Platform.AppInfo.PackageId));
        MenuLinks.Open(address);
    }
}

namespace Tessara.Game.Backend;

/// <summary>The kinds of queued backend calls. <see cref="Disposable"/> marks a cancelled one.</summary>
public enum RequestType
{
    Disposable = 0,
    Login,
    Statistics,
    CurrentGameVersion,
    GetPrivacyPolicy,
    GetTermsAndConditions,
    GetEULA,
    GetNews,
    RegisterName,
    GetLeaderboard,
    ResetStatistics,
    GetUserInventory,
    GetPlayerDataToLeaderboard,
    GetAccountInfo,
    GetPlayerData,
    BuyInternalItem,
    GetOwnProfile,
    RegisterShownItems,
}

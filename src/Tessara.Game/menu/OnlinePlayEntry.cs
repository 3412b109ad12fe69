using LanguageChangerH;
using MyNetworkConnection;
using Tessara.Engine.Logging;
using Tessara.Game.Backend;
using Tessara.Game.Profile;
using Tessara.Game.Profile.Card;

namespace Tessara.Game.Menu;

/// <summary>
/// The menu book's way into online play and back out: it makes sure the player is logged in and the machine is
/// online, registers the player's display name and badge with the backend (offering a generated name when the
/// chosen one is taken), gives the real-time client that name and has the lobby connect; and when the lobby says
/// the player left online play, it gives the game-mode page back.
/// </summary>
internal sealed class OnlinePlayEntry(BookPanelManager book)
{
    private PlayerSettingsManager? Card => book.PlayerManager;

    private MultiplayerLobbyManager? Lobby => book.MultiplayerManager;

    /// <summary>The Multiplayer button.</summary>
    public void Enter()
    {
        Card?.SetPlayerUnlockedSettings();
        var reachable = book.Host.Platform.Reachability.IsReachable;
        if (!BackendController.IsLoggedIn || !reachable)
        {
            book.SinglePlayerLobbyPanel?.SetActive(false);
            Lobby?.Owner.SetActive(true);
            Lobby?.ConnectionManager?.Owner.SetActive(true);
            if (!reachable)
                book.ShowFailurePanel(BookPanelManager.CheckInternetConnectionText);
            else
                book.LogInForOnlinePlay();
            return;
        }
        Card?.ToggleActiveChangingPlayerSettings(false);
        book.SinglePlayerLobbyPanel?.SetActive(false);
        Lobby?.Owner.SetActive(true);
        RegisterName();
    }

    /// <summary>The profile's name, or a generated one while it has none, goes to the backend with the badge.</summary>
    private void RegisterName()
    {
        var profile = StorageDataManager.PlayerPropertiesData;
        var name = profile?.nickName is { Length: > 0 } own ? own : NicknameRules.RandomName();
        Card?.SetNickInputField(name);
        Card?.ToggleActiveChangingPlayerSettings(false);
        BackendController.RegisterDisplayNameRequest(name, OnDisplayNameAccepted, OnDisplayNameRefused);
        BackendController.RegisterBadgeRequest(profile?.myBadgeID ?? 1,
            _ => Log.Info("Register badge success "),
            error => Log.Warning($"Register badge failure {error?.ErrorMessage}"));
    }

    private void OnDisplayNameAccepted(DisplayNameResult result)
    {
        if (book.IsDestroyed)
            return;
        GameServices.Storage.SetString(PlayerStorageKeys.PlayerNickName, result.DisplayName);
        book.TextPanelController?.Owner.SetActive(false);
        Lobby?.Owner.SetActive(true);
        Card?.TmpNickNameError?.Owner.SetActive(false);
        if (Lobby?.connection is { } connection)
            connection.NickName = result.DisplayName;
        if (Card?.ButtonVirtualCurrencyHolder is { } currencies)
            currencies.Interactable = false;
        Lobby?.ConnectToServer();
    }

    private void OnDisplayNameRefused(BackendError? error)
    {
        if (book.IsDestroyed)
            return;
        Log.Warning($"The name was refused: {error?.ErrorMessage}");
        Lobby?.Owner.SetActive(false);
        if (book.TextPanelController is not { } page)
            return;
        page.InitializePanel(() =>
        {
            Card?.ToggleActiveChangingPlayerSettings(true);
            book.SinglePlayerLobbyPanel?.SetActive(true);
            page.Owner.SetActive(false);
        }, STRINGID.Nick_Name_Not_Available_Information_In_Text_Panel);
        page.SetAdditionalButton(() =>
        {
            var name = Card?.CreateRandomNick() ?? NicknameRules.RandomName();
            if (StorageDataManager.PlayerPropertiesData is { } profile)
                profile.nickName = name;
            Card?.SetNickInputField(name);
            RegisterName();
        }, STRINGID.Random_Nick);
        page.Owner.SetActive(true);
    }

    /// <summary>The lobby's back button: the game-mode page with the card unlocked, the lobby hidden.</summary>
    public void OnToggleMultiplayerMode(bool multiplayer)
    {
        if (multiplayer)
            return;
        if (Card?.ButtonVirtualCurrencyHolder is { } currencies)
            currencies.Interactable = true;
        Card?.ButtonHex?.Owner.SetActive(true);
        book.SinglePlayerLobbyPanel?.SetActive(true);
        Card?.ToggleActiveChangingPlayerSettings(true);
        Lobby?.Owner.SetActive(false);
    }
}

using Shop;
using Tessara.Engine.Logging;
using Tessara.Game.Backend;
using Tessara.Game.Profile;

namespace Tessara.Game.Menu;

// The log-in at start, the real-time token, the balances, the version check, and the failure page with its retry.
public sealed partial class BookPanelManager
{
    public const string CheckInternetConnectionText = "Check internet connection!";
    public const string TryingAgainText = "Trying again!";

    /// <summary>Seconds between log-in attempts while the server does not answer.</summary>
    public const float LoginRetrySeconds = 3f;

    // ---- the start-up log-in ----

    /// <summary>
    /// Keeps the menu in touch with a server that went away or is not there yet: while not logged in and the server
    /// does not answer (or has never answered), a log-in is tried every few seconds, so the menu logs in as soon as
    /// the server is there; and when the server answers again after a gap, the balances are read again instead of
    /// showing what they were before it.
    /// </summary>
    private void FollowServer()
    {
        var offline = BackendController.IsOffline;
        if (wasOffline && !offline && BackendController.IsLoggedIn)
            BackendController.GetUserInventoryRequestEnqueue(OnInventorySuccess, OnInventoryFailure);
        wasOffline = offline;
        if (BackendController.IsLoggedIn || !(offline || !BackendController.HasReachedServer) || !Host.Platform.Reachability.IsReachable
            || BackendController.CallsInFlight > 0 || Time.TimeAsDouble < nextLoginRetry
            || startUpLoginSuccess is null || startUpLoginFailure is null)
            return;
        nextLoginRetry = Time.TimeAsDouble + LoginRetrySeconds;
        BackendController.LoginRequestEnqueue(startUpLoginSuccess, startUpLoginFailure);
    }

    private void OnStartUpLoginSuccess(LoginResult result)
    {
        StorageDataManager.BackendID = result.AccountId;
        BackendController.ReleaseDispatcher();
        RequestMultiplayerToken(OnStartUpTokenFailure);
        BackendController.GetUserInventoryRequestEnqueue(OnInventorySuccess, OnInventoryFailure);
        RequestShopCatalogue();
    }

    /// <summary>The shop's offers and prices as the backend tells them, so the shop shows them when it opens.</summary>
    private void RequestShopCatalogue() =>
        BackendController.GetShopCatalogueRequest(
            catalogue => RunningGame.Of(Host).Offers.Apply(catalogue, ShopTables.Badges, ShopTables.Colors),
            error => Log.Warning($"<color=yellow>The shop's catalogue could not be read: {error?.GenerateErrorReport()}</color>"));

    private void OnStartUpLoginFailure(BackendError? error)
    {
        BackendController.ReleaseDispatcher();
        Log.Error($"<color=red> OnLoginFailure </color> {error?.GenerateErrorReport()}");
    }

    private void OnStartUpTokenFailure(BackendError? error)
    {
        BackendController.ReleaseDispatcher();
        Log.Warning($"<color=yellow>No real-time token: {error?.GenerateErrorReport()}</color>");
    }

    /// <summary>Asks for the real-time token; when it comes, the client gets its authentication values.</summary>
    private void RequestMultiplayerToken(Action<BackendError?> onFailure, Action? afterToken = null) =>
        BackendController.GetMultiplayerAuthenticationTokenRequest(MultiplayerClientSettings.ApplicationId, token =>
        {
            if (StorageDataManager.BackendID is { Length: > 0 } account)
                MultiplayerClientSettings.SetAuthValues(account, token);
            BackendController.ReleaseDispatcher();
            if (!IsDestroyed)
                afterToken?.Invoke();
        }, onFailure);

    private void OnInventorySuccess(InventoryResult inventory)
    {
        BackendController.ReleaseDispatcher();
        if (IsDestroyed)
            return;
        PlayerManager?.ApplyBackendBalances(inventory);
    }

    private void OnInventoryFailure(BackendError? error)
    {
        BackendController.ReleaseDispatcher();
        Log.Warning($"<color=yellow>The balances could not be read: {error?.GenerateErrorReport()}</color>");
    }

    // ---- the version check ----

    /// <summary>Queues the version question; each press of New Game before the first answer queues another.</summary>
    private void CheckVersion() =>
        BackendController.GetCurrentGameVersionTitleDataRequestEnqueue(OnCurrentVersionReceived, OnCurrentVersionFailure);

    private void OnCurrentVersionReceived(IReadOnlyDictionary<string, string> data)
    {
        BackendController.ReleaseDispatcher();
        if (IsDestroyed)
            return;
        versionChecked = true;
        if (SinglePlayerLobbyPanel is not { ActiveInHierarchy: true })
            return;
        if (!VersionCheck.IsDifferent(data, out var url))
            return;
        appURL = url;
        TmpVersionInfo?.Owner.SetActive(true);
        if (ButtonVersionInfo is { } button)
        {
            button.Owner.SetActive(true);
            button.Interactable = true;
        }
        VersionInfoImage?.SetActive(false);
    }

    private void OnCurrentVersionFailure(BackendError? error)
    {
        BackendController.ReleaseDispatcher();
        Log.Warning($"<color=yellow>Retrieval current version failure {error?.GenerateErrorReport()}</color>");
    }

    // ---- the failure page ----

    /// <summary>Shows the failure page with <paramref name="message"/>, with the profile card beside it.</summary>
    public void ShowFailurePanel(string message)
    {
        MultiplayerManager?.ConnectionManager?.Owner.SetActive(false);
        MultiplayerManager?.Owner.SetActive(false);
        FailurePanel?.SetActive(true);
        PlayerSettingsPanel?.SetActive(true);
        if (TmpFailureInformations is { } label)
            label.Text = message ?? string.Empty;
        BackendController.ReleaseDispatcher();
    }

    public void OnButtonRetryConnectionClicked()
    {
        if (!Host.Platform.Reachability.IsReachable)
        {
            SetFailureText(CheckInternetConnectionText);
            return;
        }
        SetFailureText(TryingAgainText);
        LogInForOnlinePlay();
    }

    /// <summary>Logs in on the way into online play; once the real-time token has come, the way is taken again.</summary>
    internal void LogInForOnlinePlay() => BackendController.LoginRequestEnqueue(OnOnlineLoginSuccess, OnOnlineLoginFailure);

    private void SetFailureText(string text)
    {
        if (TmpFailureInformations is { } label)
            label.Text = text;
    }

    private void OnOnlineLoginSuccess(LoginResult result)
    {
        StorageDataManager.BackendID = result.AccountId;
        BackendController.ReleaseDispatcher();
        RequestShopCatalogue();
        RequestMultiplayerToken(OnOnlineFailure, AfterOnlineToken);
        BackendController.GetUserInventoryRequestEnqueue(OnInventorySuccess, OnInventoryFailure);
    }

    private void OnOnlineLoginFailure(BackendError? error) => OnOnlineFailure(error);

    private void OnOnlineFailure(BackendError? error)
    {
        BackendController.ReleaseDispatcher();
        if (!IsDestroyed)
            ShowFailurePanel(error?.ErrorMessage ?? string.Empty);
    }

    /// <summary>Logged in on the way into online play (or again from the failure page): the way is taken once more.</summary>
    private void AfterOnlineToken()
    {
        var overlay = MultiplayerManager?.ConnectionManager?.Owner;
        if (FailurePanel is not { ActiveInHierarchy: true } && overlay is not { ActiveInHierarchy: true })
            return;
        FailurePanel?.SetActive(false);
        overlay?.SetActive(false);
        OnButtonMultiplayerGameClicked();
    }
}

using Shop;
using Tessara.Contracts;
using Tessara.Engine.Core;
using static Tessara.Game.Backend.BackendDownloadContentHelper;

namespace Tessara.Game.Backend;

/// <summary>
/// The one way to the backend: the facade over its areas (<see cref="AccountRequests"/>, <see cref="StatisticsRequests"/>,
/// <see cref="ItemRequests"/>, <see cref="MatchRequests"/>, <see cref="TitleDataRequests"/>,
/// <see cref="HallOfFameRequests"/>, <see cref="ErrorReports"/>), the calls' way out (<see cref="BackendCalls"/>) and
/// the queue (<see cref="RequestQueue"/>). Calls from menu screens wait in the running game's queue that sends one at a time,
/// the log-in first, and nothing while the machine is offline; calls around a match go out at once. The
/// component steps the queue once a frame while its scene is loaded; the queue and the session belong to the
/// running game (<see cref="BackendSession"/>) and outlive scenes. Every answer is delivered on the main thread.
/// </summary>
public sealed class BackendController : Component
{
    private static BackendSession Session => RunningGame.Current.Backend;

    private static Queue<Request> Requests => Session.Requests;

    public static ConnectionStatus CurrentStatus => Session.Status;

    /// <summary>How many requests wait in the queue (the one in flight is not counted).</summary>
    public static int RequestCount => Requests.Count;

    /// <inheritdoc cref="BackendSession.CallsInFlight"/>
    public static int CallsInFlight => Session.CallsInFlight;

    /// <inheritdoc cref="BackendSession.IsLoggedIn"/>
    public static bool IsLoggedIn => Session.IsLoggedIn;

    /// <inheritdoc cref="BackendSession.DebugInstanceName"/>
    public static string DebugInstanceName
    {
        get => Session.DebugInstanceName;
        set => Session.DebugInstanceName = value;
    }

    /// <inheritdoc cref="BackendSession.TitleId"/>
    public static string? TitleId
    {
        get => Session.TitleId;
        set => Session.TitleId = value;
    }

    /// <inheritdoc cref="BackendSession.MainThread"/>
    public static MainThreadDispatcher? MainThread
    {
        get => Session.MainThread;
        set => Session.MainThread = value;
    }

    /// <summary>
    /// True while the backend cannot be reached: the machine has no network, or the last call found no server (no
    /// connection, or no answer in time) and nothing has answered since.
    /// </summary>
    public static bool IsOffline => !GameServices.Platform.Reachability.IsReachable || Session.Availability.NotAnswering;

    /// <summary>True while the server this program runs itself is starting or starting again; calls wait for it.</summary>
    public static bool IsWaitingForServer => Session.Availability.WaitingForServer;

    /// <summary>True once the server has answered any call in this process.</summary>
    public static bool HasReachedServer => Session.Availability.AnsweredOnce;

    /// <summary>Calls the server has answered so far; it changes when the server answers again after a gap.</summary>
    public static long ServerAnswers => Session.Availability.Answers;

    /// <summary>Calls wait for <paramref name="serverReady"/> (a server this program starts) before they go out, within their time-out.</summary>
    public static void HoldCallsUntil(Task serverReady) => Session.Availability.HoldCallsUntil(serverReady);

    /// <inheritdoc cref="BackendSession.Configure(BackendOptions)"/>
    public static void Configure(BackendOptions options) => Session.Configure(options);

    internal static void Configure(BackendOptions options, HttpMessageHandler? handler) => Session.Configure(options, handler);

    protected override void Awake()
    {
        // A menu scene that opens again starts with an empty queue; a call still out keeps the status until it answers.
        Requests.Clear();
        Session.MainThread = Host.Dispatcher;
    }

    protected override void Update() => StepQueue(Time.FrameCount, Time.TimeAsDouble);

    // ---- queue control ----

    /// <summary>Lets the queue send its next request. Both callbacks of every queued request call it first.</summary>
    public static void ReleaseDispatcher() => Session.Status = ConnectionStatus.Free;

    /// <summary>Cancels the first waiting request of <paramref name="type"/>, if there is one.</summary>
    public static void DisposeRequest(RequestType type)
    {
        foreach (var request in Requests)
        {
            if (request.RequestType == type)
            {
                request.RequestType = RequestType.Disposable;
                return;
            }
        }
    }

    /// <summary>Cancels every waiting request of <paramref name="type"/>.</summary>
    public static void DisposeAllRequestOfType(RequestType type)
    {
        foreach (var request in Requests)
        {
            if (request.RequestType == type)
                request.RequestType = RequestType.Disposable;
        }
    }

    /// <summary>One step of the queue; runs at most once per frame however many components there are.</summary>
    internal static void StepQueue(int frame, double now) => RequestQueue.StepQueue(frame, now);

    /// <summary>The waiting requests, head first (tests).</summary>
    internal static IReadOnlyList<RequestType> WaitingKinds() => [.. Requests.Select(static r => r.RequestType)];

    // ---- log-in and accounts ----

    /// <inheritdoc cref="AccountRequests.Login"/>
    public static void Login(Action<LoginResult> onSuccess, Action<BackendError?> onFailure) =>
        AccountRequests.Login(onSuccess, onFailure);

    /// <inheritdoc cref="AccountRequests.LoginRequest"/>
    public static void LoginRequest(Action<LoginResult> onSuccess, Action<BackendError?> onFailure) =>
        AccountRequests.LoginRequest(onSuccess, onFailure);

    /// <inheritdoc cref="AccountRequests.LoginRequestEnqueue"/>
    public static void LoginRequestEnqueue(Action<LoginResult> onSuccess, Action<BackendError?> onFailure) =>
        AccountRequests.LoginRequestEnqueue(onSuccess, onFailure);

    /// <inheritdoc cref="AccountRequests.RegisterDisplayNameRequest"/>
    public static void RegisterDisplayNameRequest(string nickname, Action<DisplayNameResult> onSuccess, Action<BackendError?> onFailure) =>
        AccountRequests.RegisterDisplayNameRequest(nickname, onSuccess, onFailure);

    /// <inheritdoc cref="AccountRequests.RegisterDisplayNameRequestEnqueue"/>
    public static void RegisterDisplayNameRequestEnqueue(string nickname, Action<DisplayNameResult> onSuccess, Action<BackendError?> onFailure) =>
        AccountRequests.RegisterDisplayNameRequestEnqueue(nickname, onSuccess, onFailure);

    /// <inheritdoc cref="AccountRequests.GetAccountInfoRequestEnqueue"/>
    public static void GetAccountInfoRequestEnqueue(string backendID, Action<AccountInfoResult> onSuccess, Action<BackendError?> onFailure) =>
        AccountRequests.GetAccountInfoRequestEnqueue(backendID, onSuccess, onFailure);

    /// <inheritdoc cref="AccountRequests.GetOwnProfileRequestEnqueue"/>
    public static void GetOwnProfileRequestEnqueue(Action<OwnProfile> onSuccess, Action<BackendError?> onFailure) =>
        AccountRequests.GetOwnProfileRequestEnqueue(onSuccess, onFailure);

    /// <inheritdoc cref="AccountRequests.GetMultiplayerAuthenticationTokenRequest"/>
    public static void GetMultiplayerAuthenticationTokenRequest(string applicationId, Action<string> onSuccess, Action<BackendError?> onFailure) =>
        AccountRequests.GetMultiplayerAuthenticationTokenRequest(applicationId, onSuccess, onFailure);

    // ---- statistics and leaderboards ----

    /// <inheritdoc cref="StatisticsRequests.GetStatisticsRequestEnqueue"/>
    public static void GetStatisticsRequestEnqueue(Action<StatisticsResult> onSuccess, Action<BackendError?> onFailure) =>
        StatisticsRequests.GetStatisticsRequestEnqueue(onSuccess, onFailure);

    /// <inheritdoc cref="StatisticsRequests.GetLeaderBoardsRequestEnqueue"/>
    public static void GetLeaderBoardsRequestEnqueue(LeaderboardRequest request, Action<LeaderboardResult> onSuccess, Action<BackendError?> onFailure) =>
        StatisticsRequests.GetLeaderBoardsRequestEnqueue(request, onSuccess, onFailure);

    /// <inheritdoc cref="StatisticsRequests.GetLeaderBoardsAroundPlayerRequestEnqueue"/>
    public static void GetLeaderBoardsAroundPlayerRequestEnqueue(LeaderboardAroundPlayerRequest request, Action<LeaderboardResult> onSuccess, Action<BackendError?> onFailure) =>
        StatisticsRequests.GetLeaderBoardsAroundPlayerRequestEnqueue(request, onSuccess, onFailure);

    /// <inheritdoc cref="StatisticsRequests.ResetStatisticsRequestEnqueue"/>
    public static void ResetStatisticsRequestEnqueue(Action<FunctionResult> onSuccess, Action<BackendError?> onFailure) =>
        StatisticsRequests.ResetStatisticsRequestEnqueue(onSuccess, onFailure);

    // ---- balances, items and purchases ----

    /// <summary>The currency codes: "GO" Gold, "RP" Honor.</summary>
    public const string GoldCurrencyCode = CurrencyCodes.Gold;
    public const string HonorCurrencyCode = CurrencyCodes.Honor;

    /// <inheritdoc cref="ItemRequests.GetShopCatalogueRequest"/>
    public static void GetShopCatalogueRequest(Action<CatalogueResponse> onSuccess, Action<BackendError?> onFailure) =>
        ItemRequests.GetShopCatalogueRequest(onSuccess, onFailure);

    /// <inheritdoc cref="ItemRequests.GetUserInventoryRequestEnqueue"/>
    public static void GetUserInventoryRequestEnqueue(Action<InventoryResult> onSuccess, Action<BackendError?> onFailure) =>
        ItemRequests.GetUserInventoryRequestEnqueue(onSuccess, onFailure);

    /// <inheritdoc cref="ItemRequests.GetPlayerDataRequestEnqueue"/>
    public static void GetPlayerDataRequestEnqueue(Action<List<List<int>>> onSuccess, Action<BackendError?> onFailure) =>
        ItemRequests.GetPlayerDataRequestEnqueue(onSuccess, onFailure);

    /// <inheritdoc cref="ItemRequests.GetPlayerUnlockedData"/>
    public static void GetPlayerUnlockedData(Action<List<List<int>>> onSuccess, Action<BackendError?> onFailure) =>
        ItemRequests.GetPlayerUnlockedData(onSuccess, onFailure);

    /// <inheritdoc cref="ItemRequests.ButInternalItemRequestEnqueue"/>
    public static void ButInternalItemRequestEnqueue(
        ItemType itemType, int honorCost, int goldCost, int elementId, Action<bool, ItemType> onSuccess, Action<BackendError?> onFailure) =>
        ItemRequests.ButInternalItemRequestEnqueue(itemType, honorCost, goldCost, elementId, onSuccess, onFailure);

    /// <inheritdoc cref="ItemRequests.BuyInternalItemRequest"/>
    public static void BuyInternalItemRequest(
        ItemType itemType, int honorCost, int goldCost, int elementId, Action<bool, ItemType> onSuccess, Action<BackendError?> onFailure) =>
        ItemRequests.BuyInternalItemRequest(itemType, honorCost, goldCost, elementId, onSuccess, onFailure);

    /// <inheritdoc cref="ItemRequests.RegisterShownItemsRequestEnqueue"/>
    public static void RegisterShownItemsRequestEnqueue(int badgeID, int colorID) =>
        ItemRequests.RegisterShownItemsRequestEnqueue(badgeID, colorID);

    /// <inheritdoc cref="ItemRequests.RegisterColorRequest"/>
    public static void RegisterColorRequest(int colorID, Action<FunctionResult> onSuccess, Action<BackendError?> onFailure) =>
        ItemRequests.RegisterColorRequest(colorID, onSuccess, onFailure);

    /// <inheritdoc cref="ItemRequests.RegisterBadgeRequest"/>
    public static void RegisterBadgeRequest(int badgeID, Action<FunctionResult> onSuccess, Action<BackendError?> onFailure) =>
        ItemRequests.RegisterBadgeRequest(badgeID, onSuccess, onFailure);

    // ---- around a match ----

    /// <inheritdoc cref="MatchRequests.WinMatchRequest"/>
    public static void WinMatchRequest(WinType winType, Action<MatchResult, WinType> onSuccess, Action<BackendError?> onFailure) =>
        MatchRequests.WinMatchRequest(winType, onSuccess, onFailure);

    /// <inheritdoc cref="MatchRequests.LoseMatchRequest"/>
    public static void LoseMatchRequest(WinType winType, Action<MatchResult, WinType> onSuccess, Action<BackendError?> onFailure) =>
        MatchRequests.LoseMatchRequest(winType, onSuccess, onFailure);

    /// <inheritdoc cref="MatchRequests.TogglePlayerGameStateRequest"/>
    public static void TogglePlayerGameStateRequest(string roomName) =>
        MatchRequests.TogglePlayerGameStateRequest(roomName);

    /// <inheritdoc cref="MatchRequests.GetTimeSinceLastMoveInSecondsRequest"/>
    public static void GetTimeSinceLastMoveInSecondsRequest(Action<float, string> onSuccess, Action<BackendError?> onFailure) =>
        MatchRequests.GetTimeSinceLastMoveInSecondsRequest(onSuccess, onFailure);

    /// <inheritdoc cref="MatchRequests.OnEscapePunishmentRequest"/>
    public static void OnEscapePunishmentRequest(Action<int> onSuccess) =>
        MatchRequests.OnEscapePunishmentRequest(onSuccess);

    /// <inheritdoc cref="MatchRequests.ClearLastLeaveRequest"/>
    public static void ClearLastLeaveRequest() =>
        MatchRequests.ClearLastLeaveRequest();

    /// <inheritdoc cref="MatchRequests.SurrenderMatchRequest"/>
    public static void SurrenderMatchRequest(Action<FunctionResult> onSuccess, Action<BackendError?> onFailure) =>
        MatchRequests.SurrenderMatchRequest(onSuccess, onFailure);

    // ---- title data and news ----

    public const string CurrentGameVersionKey = TitleDataKeys.CurrentGameVersion;
    public const string AppUrlKey = TitleDataKeys.AppUrl;
    public const string PrivacyPolicyKey = TitleDataKeys.PrivacyPolicy;
    public const string EulaKey = TitleDataKeys.Eula;
    public const string TermsAndConditionsKey = TitleDataKeys.TermsAndConditions;

    /// <inheritdoc cref="TitleDataRequests.GetCurrentGameVersionTitleDataRequestEnqueue"/>
    public static void GetCurrentGameVersionTitleDataRequestEnqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) =>
        TitleDataRequests.GetCurrentGameVersionTitleDataRequestEnqueue(onSuccess, onFailure);

    /// <inheritdoc cref="TitleDataRequests.GetPrivacyPolicyTitleDataRequestEnqueue"/>
    public static void GetPrivacyPolicyTitleDataRequestEnqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) =>
        TitleDataRequests.GetPrivacyPolicyTitleDataRequestEnqueue(onSuccess, onFailure);

    /// <inheritdoc cref="TitleDataRequests.GetEULATitleDataRequestEnqueue"/>
    public static void GetEULATitleDataRequestEnqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) =>
        TitleDataRequests.GetEULATitleDataRequestEnqueue(onSuccess, onFailure);

    /// <inheritdoc cref="TitleDataRequests.GetTermsAndConditionsTitleDataRequestEnqueue"/>
    public static void GetTermsAndConditionsTitleDataRequestEnqueue(Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError?> onFailure) =>
        TitleDataRequests.GetTermsAndConditionsTitleDataRequestEnqueue(onSuccess, onFailure);

    /// <inheritdoc cref="TitleDataRequests.GetNewsRequestEnqueue"/>
    public static void GetNewsRequestEnqueue(Action<IReadOnlyList<TitleNewsItem>> onSuccess, Action<BackendError?> onFailure) =>
        TitleDataRequests.GetNewsRequestEnqueue(onSuccess, onFailure);

    // ---- other accounts' data ----

    /// <inheritdoc cref="HallOfFameRequests.DownloadPlayerHallOfFameDataRequest"/>
    public static void DownloadPlayerHallOfFameDataRequest(LeaderboardEntry entry, Action<LeaderboardEntry, AllData> onSuccess, Action<BackendError?> onFailure) =>
        HallOfFameRequests.DownloadPlayerHallOfFameDataRequest(entry, onSuccess, onFailure);

    /// <inheritdoc cref="HallOfFameRequests.DownloadPlayerEntireDataRequestEnqueue"/>
    public static void DownloadPlayerEntireDataRequestEnqueue(string backendID, Action<AllData> onSuccess, Action<BackendError?> onFailure) =>
        HallOfFameRequests.DownloadPlayerEntireDataRequestEnqueue(backendID, onSuccess, onFailure);

    // ---- error reports ----

    /// <inheritdoc cref="ErrorReports.SendError"/>
    public static void SendError(short returnCode, string message) =>
        ErrorReports.SendError(returnCode, message);
}

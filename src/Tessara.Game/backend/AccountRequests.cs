using Tessara.Contracts;
using Tessara.Engine.Logging;
using Tessara.Game.Backend.Client;
using static Tessara.Game.Backend.BackendCalls;
using static Tessara.Game.Backend.HallOfFameRequests;

namespace Tessara.Game.Backend;

/// <summary>Log-in, display names, other accounts and the token for the real-time service. The facade <see cref="BackendController"/> offers them.</summary>
internal static class AccountRequests
{
    /// <summary>The log-in id: the device's id followed by the instance name.</summary>
    internal static string LoginIdentifier => GameServices.Platform.DeviceInfo.DeviceUniqueId + Session.DebugInstanceName;

    /// <summary>Logs in with the device's id, creating the account on first use.</summary>
    public static void Login(Action<LoginResult> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        var session = Session;
        if (string.IsNullOrEmpty(session.TitleId))
            session.TitleId = BackendOptions.DefaultTitleId;
        var call = new LoginRequest(session.TitleId, LoginIdentifier);
        Send(
            needsSession: false,
            (c, _) => c.SendAsync(HttpMethod.Post, "login", call, BackendJson.Default.LoginRequest, BackendJson.Default.LoginResponse, null),
            (c, answer) =>
            {
                if (answer.AccountId.Length == 0 || answer.SessionToken.Length == 0)
                {
                    onFailure(BackendError.InvalidAnswer("the log-in gave no account id or no session."));
                    return;
                }
                c.SignIn(answer.AccountId, answer.SessionToken);
                // The id is what support's tools take; the session token is never logged.
                Log.Info($"Logged in as account {answer.AccountId}{(answer.NewlyCreated ? " (new)" : "")}");
                onSuccess(new LoginResult(answer.AccountId, answer.NewlyCreated));
            },
            onFailure);
    }

    /// <summary>Logs in at once, past the queue.</summary>
    public static void LoginRequest(Action<LoginResult> onSuccess, Action<BackendError?> onFailure) => Login(onSuccess, onFailure);

    public static void LoginRequestEnqueue(Action<LoginResult> onSuccess, Action<BackendError?> onFailure) =>
        Enqueue(RequestType.Login, onSuccess, onFailure, Login);

    /// <summary>Sets the player's display name at once; the answer holds the name as the backend keeps it.</summary>
    public static void RegisterDisplayNameRequest(string nickname, Action<DisplayNameResult> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        var call = new DisplayNameRequest(nickname ?? string.Empty);
        Send(
            needsSession: true,
            (c, token) => c.SendAsync(HttpMethod.Put, "display-name", call, BackendJson.Default.DisplayNameRequest, BackendJson.Default.DisplayNameResponse, token),
            (_, answer) => onSuccess(new DisplayNameResult(answer.DisplayName)),
            onFailure);
    }

    public static void RegisterDisplayNameRequestEnqueue(string nickname, Action<DisplayNameResult> onSuccess, Action<BackendError?> onFailure) =>
        Enqueue(RequestType.RegisterName, onSuccess, onFailure, (success, failure) => RegisterDisplayNameRequest(nickname, success, failure));

    /// <summary>Reads another account's display name; an account without one answers with a null name.</summary>
    public static void GetAccountInfoRequestEnqueue(string backendID, Action<AccountInfoResult> onSuccess, Action<BackendError?> onFailure) =>
        Enqueue(RequestType.GetAccountInfo, onSuccess, onFailure, (success, failure) => GetAccountInfo(backendID, success, failure));

    private static void GetAccountInfo(string backendID, Action<AccountInfoResult> onSuccess, Action<BackendError?> onFailure)
    {
        var route = "accounts/" + Segment(backendID);
        Send(
            needsSession: true,
            (c, token) => c.GetAsync(route, BackendJson.Default.AccountInfoResponse, token),
            (_, answer) => onSuccess(new AccountInfoResult(answer.AccountId, string.IsNullOrEmpty(answer.DisplayName) ? null : answer.DisplayName)),
            onFailure);
    }

    /// <summary>
    /// Reads what the backend keeps of the logged-in player's own profile: the display name, the badge and the colour
    /// shown. The account is the one the log-in gave, read when the request is sent.
    /// </summary>
    public static void GetOwnProfileRequestEnqueue(Action<OwnProfile> onSuccess, Action<BackendError?> onFailure) =>
        Enqueue(RequestType.GetOwnProfile, onSuccess, onFailure, GetOwnProfile);

    private static void GetOwnProfile(Action<OwnProfile> onSuccess, Action<BackendError?> onFailure)
    {
        if (Session.AccountId is not { Length: > 0 } account)
        {
            onFailure(BackendError.NotLoggedIn());
            return;
        }
        GetAccountInfo(account, info => GetPlayerDataToLeaderBoard(account,
            data => onSuccess(new OwnProfile(info.DisplayName, data.PlayerData.BadgeID, data.PlayerData.ColorID)), onFailure), onFailure);
    }

    /// <summary>Asks at once for a signed token with which the real-time service accepts this account.</summary>
    public static void GetMultiplayerAuthenticationTokenRequest(string applicationId, Action<string> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        var call = new RealtimeTokenRequest(applicationId ?? string.Empty);
        Send(
            needsSession: true,
            (c, token) => c.SendAsync(HttpMethod.Post, "realtime-token", call, BackendJson.Default.RealtimeTokenRequest, BackendJson.Default.RealtimeTokenResponse, token),
            (_, answer) =>
            {
                if (answer.Token.Length == 0)
                    onFailure(BackendError.InvalidAnswer("the token is empty."));
                else
                    onSuccess(answer.Token);
            },
            onFailure);
    }
}

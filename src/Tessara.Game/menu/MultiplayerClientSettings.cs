using Tessara.Contracts;

namespace Tessara.Game.Menu;

/// <summary>
/// What the menu sets up for the real-time client before online play, that of the running game
/// (<see cref="RealtimeClientSettings"/>). The token is kept in memory only and never written to the log.
/// </summary>
public static class MultiplayerClientSettings
{
    public const int DefaultSentCountAllowanceBeforeDisconnect = 3;
    public const string DefaultApplicationId = BackendDefaults.RealtimeApplicationId;
    public const string UserNameParameter = "username";
    public const string TokenParameter = "token";

    private static RealtimeClientSettings Settings => RunningGame.Current.Realtime;

    /// <inheritdoc cref="RealtimeClientSettings.ApplicationId"/>
    public static string ApplicationId
    {
        get => Settings.ApplicationId;
        set => Settings.ApplicationId = value;
    }

    /// <inheritdoc cref="RealtimeClientSettings.SentCountAllowanceBeforeDisconnect"/>
    public static int SentCountAllowanceBeforeDisconnect => Settings.SentCountAllowanceBeforeDisconnect;

    /// <inheritdoc cref="RealtimeClientSettings.AppVersion"/>
    public static string AppVersion => Settings.AppVersion;

    /// <inheritdoc cref="RealtimeClientSettings.AuthUserName"/>
    public static string? AuthUserName => Settings.AuthUserName;

    /// <inheritdoc cref="RealtimeClientSettings.AuthToken"/>
    public static string? AuthToken => Settings.AuthToken;

    public static bool HasAuthValues => Settings.HasAuthValues;

    /// <inheritdoc cref="RealtimeClientSettings.Configure"/>
    public static void Configure(int sentCountAllowanceBeforeDisconnect, string appVersion) =>
        Settings.Configure(sentCountAllowanceBeforeDisconnect, appVersion);

    /// <inheritdoc cref="RealtimeClientSettings.SetAuthValues"/>
    public static void SetAuthValues(string userName, string token) => Settings.SetAuthValues(userName, token);
}

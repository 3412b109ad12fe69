namespace Tessara.Game.Menu;

/// <summary>
/// What the menu of one running game sets up for the real-time client before online play: how many unanswered
/// resends count as a lost connection, the version under which the client joins, the service's application id, and
/// the custom authentication values once the backend has issued a token. The client reads them when it connects.
/// The token is kept in memory only and never written to the log.
/// </summary>
public sealed class RealtimeClientSettings
{
    private string applicationId = MultiplayerClientSettings.DefaultApplicationId;

    /// <summary>The real-time service's id of this game (a setting); the backend issues tokens for it.</summary>
    public string ApplicationId
    {
        get => applicationId;
        set => applicationId = string.IsNullOrWhiteSpace(value) ? MultiplayerClientSettings.DefaultApplicationId : value.Trim();
    }

    /// <summary>Resends of an unanswered message before the client counts the connection as lost.</summary>
    public int SentCountAllowanceBeforeDisconnect { get; private set; } = MultiplayerClientSettings.DefaultSentCountAllowanceBeforeDisconnect;

    /// <summary>The version under which the client joins the service; rooms are kept apart by it.</summary>
    public string AppVersion { get; private set; } = string.Empty;

    /// <summary>The backend account id sent as "username"; null until a token has come.</summary>
    public string? AuthUserName { get; private set; }

    /// <summary>The token sent as "token"; null until one has come.</summary>
    public string? AuthToken { get; private set; }

    public bool HasAuthValues => AuthUserName is not null && AuthToken is not null;

    public void Configure(int sentCountAllowanceBeforeDisconnect, string appVersion)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sentCountAllowanceBeforeDisconnect);
        SentCountAllowanceBeforeDisconnect = sentCountAllowanceBeforeDisconnect;
        AppVersion = appVersion ?? string.Empty;
    }

    /// <summary>The custom authentication values: the account id and the token the backend issued for it.</summary>
    public void SetAuthValues(string userName, string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(userName);
        ArgumentException.ThrowIfNullOrEmpty(token);
        AuthUserName = userName;
        AuthToken = token;
    }
}

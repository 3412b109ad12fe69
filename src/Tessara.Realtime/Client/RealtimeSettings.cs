namespace Tessara.Realtime.Client;

/// <summary>What the client connects with.</summary>
public sealed class RealtimeSettings
{
    /// <summary>The server's base address (the service is on its "/realtime" path).</summary>
    public Uri ServerAddress { get; set; } = new("http://127.0.0.1:5151");

    public string ApplicationId { get; set; } = "tessara-realtime";

    /// <summary>Rooms and lobby lists are kept apart by it.</summary>
    public string AppVersion { get; set; } = string.Empty;

    public string NickName { get; set; } = string.Empty;

    /// <summary>The custom authentication "username": the backend account id.</summary>
    public string UserName { get; set; } = string.Empty;

    /// <summary>The custom authentication "token"; kept in memory only, never logged.</summary>
    public string Token { get; set; } = string.Empty;

    /// <summary>Keep-alives left unanswered in a row before the connection counts as lost (client time-out).</summary>
    public int ResendLimit { get; set; } = 3;

    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>How long a keep-alive may take before it counts as unanswered.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(2);
}

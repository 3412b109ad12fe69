using MessagePack;

namespace Tessara.Realtime.Wire;

/// <summary>The first call of a connection: who the client is and for which game and version.</summary>
[MessagePackObject]
public sealed class ConnectRequest
{
    /// <summary>The custom authentication "username": the backend account id.</summary>
    [Key(0)] public string UserName { get; set; } = string.Empty;

    /// <summary>The custom authentication "token": the backend's real-time token for that account.</summary>
    [Key(1)] public string Token { get; set; } = string.Empty;

    [Key(2)] public string ApplicationId { get; set; } = string.Empty;

    /// <summary>Rooms and lobby lists are kept apart by it.</summary>
    [Key(3)] public string AppVersion { get; set; } = string.Empty;

    [Key(4)] public string NickName { get; set; } = string.Empty;
}

/// <summary>The answer to <see cref="ConnectRequest"/>: accepted, or the cause of the coming disconnection.</summary>
[MessagePackObject]
public sealed class ConnectReply
{
    [Key(0)] public DisconnectCause Cause { get; set; }

    /// <summary>The service's clock in milliseconds when it answered.</summary>
    [Key(1)] public long ServerTime { get; set; }
}

/// <summary>Sent before the server closes a connection, so the client can report why.</summary>
[MessagePackObject]
public sealed class DisconnectNotice
{
    [Key(0)] public DisconnectCause Cause { get; set; }

    [Key(1)] public string Message { get; set; } = string.Empty;
}

/// <summary>A write or event the service did not apply, told only to its sender.</summary>
[MessagePackObject]
public sealed class OperationRefused
{
    [Key(0)] public string Operation { get; set; } = string.Empty;

    [Key(1)] public int Code { get; set; }

    [Key(2)] public string Message { get; set; } = string.Empty;
}

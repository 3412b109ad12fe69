namespace Tessara.Realtime.Wire;

/// <summary>Why a connection ended; the numbers travel on the wire and are shown in the game's reports.</summary>
public enum DisconnectCause
{
    None = 0,
    ExceptionOnConnect = 1,
    Exception = 2,
    ServerTimeout = 3,
    ClientTimeout = 4,
    DisconnectByServerLogic = 5,
    DisconnectByServerReasonUnknown = 6,
    InvalidAuthentication = 7,
    CustomAuthenticationFailed = 8,
    AuthenticationTicketExpired = 9,
    MaxCcuReached = 10,
    InvalidRegion = 11,
    OperationNotAllowedInCurrentState = 12,
    DisconnectByClientLogic = 13,
}

namespace Tessara.Realtime.Wire;

/// <summary>
/// Result codes of room operations. The positive five-digit codes are the ones the game's lobby turns into pages;
/// the small negative ones mean the request itself was wrong.
/// </summary>
public static class ResultCode
{
    public const int Ok = 0;
    /// <summary>The service could not carry the operation out (it could not keep a change); nothing changed.</summary>
    public const int InternalServerError = -1;
    public const int InvalidOperation = -2;
    public const int NotInRoom = -3;
    public const int InvalidRequestParameters = -6;

    public const int RefusedByRules = 32752;
    public const int CustomAuthenticationFailed = 32755;
    public const int MaxConcurrentUsersReached = 32757;
    public const int GameDoesNotExist = 32758;
    public const int ServerFull = 32762;
    public const int GameClosed = 32764;
    public const int GameFull = 32765;
    public const int GameIdAlreadyExists = 32766;
    public const int NoRandomMatchFound = 32760;
    public const int SlotError = 32742;

    /// <summary>The connection called faster than the service allows; the call was not carried out.</summary>
    public const int OperationLimitReached = 32743;
}

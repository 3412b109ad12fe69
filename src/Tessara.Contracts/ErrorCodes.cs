namespace Tessara.Contracts;

/// <summary>Values of ErrorResponse.Error, with the status each comes with.</summary>
public static class ErrorCodes
{
    public const string InvalidRequest = "InvalidRequest";         // 400: body or parameters malformed or out of range
    public const string InvalidTitleId = "InvalidTitleId";         // 400: log-in for another title
    public const string InvalidDisplayName = "InvalidDisplayName"; // 400: not 3 to 20 characters, or control characters
    public const string InvalidArguments = "InvalidArguments";     // 400: function arguments missing or malformed
    public const string InvalidApplicationId = "InvalidApplicationId"; // 400: real-time token for another application
    public const string NotAuthenticated = "NotAuthenticated";     // 401: session token missing, expired or not ours
    public const string AccountNotFound = "AccountNotFound";       // 404
    public const string StatisticNotFound = "StatisticNotFound";   // 404
    public const string FunctionNotFound = "FunctionNotFound";     // 404
    public const string NotFound = "NotFound";                     // 404: no such route
    public const string NameTaken = "NameTaken";                   // 409: display name owned by another account
    public const string MatchNotOpen = "MatchNotOpen";             // 409: settlement without an open match
    public const string ItemNotOwned = "ItemNotOwned";             // 409: badge not owned by the account
    public const string TooManyRequests = "TooManyRequests";       // 429
    public const string InternalError = "InternalError";           // 500
}

/*
 * Describes a refused call as a value that handlers build, or pick from the shared instances, and
 * turn into an HTTP answer with ToResult. The code and message form the JSON body; the status is
 * sent only as the response's status code.
 */
using Tessara.Contracts;

namespace Tessara.Server.Api;

/// <summary>A refused call: its status, its error code and the message a client shows.</summary>
internal sealed record ApiFailure(int Status, string Code, string Message)
{
    public IResult ToResult() => Results.Json(new ErrorResponse(Code, Message), statusCode: Status);

    public static ApiFailure BadRequest(string message) =>
        new(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, message);

    /// <summary>
    /// Shares status 400 with BadRequest, so a client can tell the two apart only by the code.
    /// </summary>
    public static ApiFailure InvalidArguments(string message) =>
        new(StatusCodes.Status400BadRequest, ErrorCodes.InvalidArguments, message);

    /// <summary>
    /// One instance can serve concurrent requests because the record's properties cannot be set
    /// after construction.
    /// </summary>
    public static readonly ApiFailure NotAuthenticated =
        new(StatusCodes.Status401Unauthorized, ErrorCodes.NotAuthenticated, "Log in again: the session is missing or no longer valid.");

    public static readonly ApiFailure AccountNotFound =
        new(StatusCodes.Status404NotFound, ErrorCodes.AccountNotFound, "There is no such account.");

    public static readonly ApiFailure TooManyRequests =
        new(StatusCodes.Status429TooManyRequests, ErrorCodes.TooManyRequests, "Too many requests: try again in a moment.");
}

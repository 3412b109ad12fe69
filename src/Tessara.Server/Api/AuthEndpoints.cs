/*
 * Logs a client in by custom id and issues tokens for the real-time service. Login is anonymous
 * and rate limited, and its answer carries the session token; the real-time route requires
 * authorization and reads the account from the caller's identity. Each handler refuses bad input
 * before it touches the database, and issues its token last.
 */
using Tessara.Contracts;
using Tessara.Server.Hosting;
using Tessara.Server.Security;
using Tessara.Server.Storage;

namespace Tessara.Server.Api;

/// <summary>Log-in with a custom id, and the token for the real-time service.</summary>
internal static class AuthEndpoints
{
    public static void MapAuthApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(BackendRoutes.Api).WithTags("Auth");
        group.MapPost("/login", LoginAsync).AllowAnonymous().RequireRateLimiting(ServerRateLimits.LoginPolicy);
        group.MapPost("/realtime-token", IssueRealtimeToken).RequireAuthorization();
    }

    private static async Task<IResult> LoginAsync(LoginRequest? request, ServerOptions options, Database database,
        AccountStore accounts, TokenService tokens, CancellationToken cancellation)
    {
        if (request is null)
            return ApiFailure.BadRequest("The body must be a JSON object with titleId and customId.").ToResult();
        // The comparison is ordinal, so a title id that differs only in case is refused.
        if (!string.Equals(request.TitleId, options.TitleId, StringComparison.Ordinal))
            return new ApiFailure(StatusCodes.Status400BadRequest, ErrorCodes.InvalidTitleId, "This server does not serve that title.").ToResult();
        if (!Validation.IsCustomId(request.CustomId))
            return ApiFailure.BadRequest($"customId must be 1 to {BackendDefaults.CustomIdMaxLength} printable characters.").ToResult();

        // Runs as a write because a login can create the account; NewlyCreated tells the client
        // which case it was.
        var login = await database.WriteAsync(session => accounts.LoginAsync(session, request.CustomId!), cancellation);
        return Results.Ok(new LoginResponse(login.AccountId, tokens.IssueSessionToken(login.AccountId), login.NewlyCreated));
    }

    private static async Task<IResult> IssueRealtimeToken(RealtimeTokenRequest? request, HttpContext context,
        ServerOptions options, TokenService tokens, Database database, CancellationToken cancellation)
    {
        if (CurrentAccount.Of(context) is not { } accountId)
            return ApiFailure.NotAuthenticated.ToResult();
        // The null test is needed on its own: string.Equals treats two nulls as equal, so a
        // missing id would otherwise match an unset option.
        if (request?.ApplicationId is null || !string.Equals(request.ApplicationId, options.Realtime.ApplicationId, StringComparison.Ordinal))
            return new ApiFailure(StatusCodes.Status400BadRequest, ErrorCodes.InvalidApplicationId, "No tokens are issued for that application.").ToResult();
        // A session token can name an account that is no longer stored. The answer is then 401
        // rather than 404, which tells the client to log in again.
        if (!await database.QueryOnceAsync(session => AccountStore.ExistsAsync(session, accountId), cancellation))
            return ApiFailure.NotAuthenticated.ToResult();
        return Results.Ok(new RealtimeTokenResponse(tokens.IssueRealtimeToken(accountId)));
    }
}

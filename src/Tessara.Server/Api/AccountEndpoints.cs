/*
 * Lets a logged-in account change its display name and look up accounts by id. Both routes share
 * one group that requires authorization. A rename checks the caller, then the name, and only then
 * writes; a lookup checks the form of the id before it reads the database. Refusals leave through
 * ApiFailure, so they share one JSON form.
 */
using Tessara.Contracts;
using Tessara.Server.Security;
using Tessara.Server.Storage;

namespace Tessara.Server.Api;

/// <summary>Display names and account information.</summary>
internal static class AccountEndpoints
{
    public static void MapAccountApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(BackendRoutes.Api).WithTags("Accounts").RequireAuthorization();
        group.MapPut("/display-name", SetDisplayNameAsync);
        group.MapGet("/accounts/{accountId}", GetAccountAsync);
    }

    private static async Task<IResult> SetDisplayNameAsync(DisplayNameRequest? request, HttpContext context,
        Database database, AccountStore accounts, CancellationToken cancellation)
    {
        if (CurrentAccount.Of(context) is not { } accountId)
            return ApiFailure.NotAuthenticated.ToResult();
        // A missing body arrives here as a null name. From here on the value returned by the
        // validation is used, both for storing and in the answer, not the raw request text.
        if (Validation.AcceptableDisplayName(request?.DisplayName) is not { } name)
        {
            return new ApiFailure(StatusCodes.Status400BadRequest, ErrorCodes.InvalidDisplayName,
                $"A name has {BackendDefaults.DisplayNameMinLength} to {BackendDefaults.DisplayNameMaxLength} characters.").ToResult();
        }

        DisplayNameOutcome outcome;
        try
        {
            outcome = await database.WriteAsync(session => accounts.SetDisplayNameAsync(session, accountId, name), cancellation);
        }
        catch (Exception exception) when (database.Dialect.IsUniqueViolation(exception))
        {
            // Another account took the name between the check and the update.
            outcome = DisplayNameOutcome.Taken;
        }
        // The last arm answers 404 for any outcome other than Set and Taken, so a new member of
        // DisplayNameOutcome needs its own arm.
        return outcome switch
        {
            DisplayNameOutcome.Set => Results.Ok(new DisplayNameResponse(name)),
            DisplayNameOutcome.Taken => new ApiFailure(StatusCodes.Status409Conflict, ErrorCodes.NameTaken, "That name is already taken.").ToResult(),
            _ => ApiFailure.AccountNotFound.ToResult(),
        };
    }

    private static async Task<IResult> GetAccountAsync(string accountId, Database database, AccountStore accounts,
        CancellationToken cancellation)
    {
        // A malformed id gets the same answer as an unknown one, without a query.
        if (!TokenService.IsAccountId(accountId))
            return ApiFailure.AccountNotFound.ToResult();
        var account = await database.QueryOnceAsync(session => accounts.FindAsync(session, accountId), cancellation);
        return account is null ? ApiFailure.AccountNotFound.ToResult() : Results.Ok(account);
    }
}

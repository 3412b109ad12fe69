using Tessara.Contracts;
using Tessara.Server.Storage;

namespace Tessara.Server.Api;

/// <summary>The player's virtual currencies.</summary>
internal static class InventoryEndpoints
{
    public static void MapInventoryApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(BackendRoutes.Api).WithTags("Inventory").RequireAuthorization();
        group.MapGet("/inventory", GetInventoryAsync);
    }

    private static async Task<IResult> GetInventoryAsync(HttpContext context, Database database, AccountStore accounts,
        CancellationToken cancellation)
    {
        if (CurrentAccount.Of(context) is not { } accountId)
            return ApiFailure.NotAuthenticated.ToResult();
        var balances = await database.QueryOnceAsync(session => accounts.GetBalancesAsync(session, accountId), cancellation);
        if (balances is null)
            return ApiFailure.AccountNotFound.ToResult();
        return Results.Ok(new InventoryResponse(new Dictionary<string, int>
        {
            [CurrencyCodes.Gold] = balances.Gold,
            [CurrencyCodes.Honor] = balances.Honor,
        }));
    }
}

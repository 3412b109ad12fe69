using Tessara.Contracts;
using Tessara.Server.Game;
using Tessara.Server.Storage;

namespace Tessara.Server.Api;

/// <summary>The player's virtual currencies, and the shop's offers at the prices a purchase is charged.</summary>
internal static class InventoryEndpoints
{
    public static void MapInventoryApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(BackendRoutes.Api).WithTags("Inventory").RequireAuthorization();
        group.MapGet("/inventory", GetInventoryAsync);
        group.MapGet("/catalogue", GetCatalogue);
    }

    /// <summary>Every item that can be bought, from the same table the purchase checks, so the two never differ.</summary>
    private static IResult GetCatalogue(GameCatalog catalog) =>
        Results.Ok(new CatalogueResponse(Offers(catalog, ItemKind.Badge), Offers(catalog, ItemKind.Color)));

    private static List<CatalogueOffer> Offers(GameCatalog catalog, ItemKind kind) =>
        [.. catalog.Prices.Where(p => p.Kind == kind).OrderBy(p => p.ItemId).Select(p => new CatalogueOffer(p.ItemId, p.Honor, p.Gold))];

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

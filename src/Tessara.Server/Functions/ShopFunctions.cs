using Tessara.Contracts;
using Tessara.Server.Game;
using Tessara.Server.Storage;

namespace Tessara.Server.Functions;

/// <summary>
/// Purchases at the server's own prices. The costs the client sends must equal the price table's; an unknown or
/// owned item, or a price the balances do not cover, answers false and changes nothing.
/// </summary>
internal sealed class ShopFunctions(FunctionRunner runner, ItemStore items, GameCatalog catalog)
{
    public Task<FunctionOutcome> BuyBadgeAsync(FunctionCall call) => BuyAsync(call, ItemKind.Badge);

    public Task<FunctionOutcome> BuyColorAsync(FunctionCall call) => BuyAsync(call, ItemKind.Color);

    public async Task<FunctionOutcome> GetUnlockedAsync(FunctionCall call)
    {
        var unlocked = await runner.ReadAsync(call, session => items.GetUnlockedAsync(session, call.AccountId)).ConfigureAwait(false);
        return FunctionOutcome.Ok(new UnlockedDataResult(string.Join(',', unlocked.Badges), string.Join(',', unlocked.Colors)));
    }

    private async Task<FunctionOutcome> BuyAsync(FunctionCall call, ItemKind kind)
    {
        if (!call.TryRead<BuyItemArgs>(out var args, out var failure))
            return failure!;
        var price = catalog.Find(kind, args.ElementId);
        if (price is null || price.Honor != args.HonorCost || price.Gold != args.GoldCost)
            return FunctionOutcome.Ok(new BuyItemResult(false));

        var bought = await runner.WriteAsync(call, async session =>
        {
            // Ownership first: of two purchases of one item only one inserts it; the other waits and finds it owned.
            if (!await items.TryAddAsync(session, call.AccountId, kind, price.ItemId).ConfigureAwait(false))
                return false;
            if (await AccountStore.TryChargeAsync(session, call.AccountId, price.Honor, price.Gold).ConfigureAwait(false))
                return true;
            session.RequestRollback();
            return false;
        }).ConfigureAwait(false);
        return FunctionOutcome.Ok(new BuyItemResult(bought));
    }
}

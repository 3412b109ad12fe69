using Shop;
using Tessara.Contracts;
using Tessara.Engine.Logging;
using Tessara.Game.Backend.Client;
using static Tessara.Game.Backend.BackendCalls;
using static Tessara.Game.Backend.BackendController;

namespace Tessara.Game.Backend;

/// <summary>Balances, unlocked badges and colours, purchases and the badge and colour the player shows. The facade <see cref="BackendController"/> offers them.</summary>
internal static class ItemRequests
{
    /// <summary>
    /// Asks at once for the shop's offers at the prices the backend charges: the shop shows those, and its own file
    /// only while the backend cannot tell.
    /// </summary>
    public static void GetShopCatalogueRequest(Action<CatalogueResponse> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        Send(
            needsSession: true,
            (c, token) => c.GetAsync("catalogue", BackendJson.Default.CatalogueResponse, token),
            (_, answer) => onSuccess(answer),
            onFailure);
    }

    /// <summary>Reads the player's balances; an answer without both currencies is an error of the answer.</summary>
    public static void GetUserInventoryRequestEnqueue(Action<InventoryResult> onSuccess, Action<BackendError?> onFailure) =>
        Enqueue(RequestType.GetUserInventory, onSuccess, onFailure, GetUserInventory);

    private static void GetUserInventory(Action<InventoryResult> onSuccess, Action<BackendError?> onFailure) =>
        Send(
            needsSession: true,
            (c, token) => c.GetAsync("inventory", BackendJson.Default.InventoryResponse, token),
            (_, answer) =>
            {
                if (!answer.VirtualCurrency.ContainsKey(GoldCurrencyCode) || !answer.VirtualCurrency.ContainsKey(HonorCurrencyCode))
                    onFailure(BackendError.InvalidAnswer("the inventory lacks \"GO\" or \"RP\"."));
                else
                    onSuccess(new InventoryResult(answer.VirtualCurrency));
            },
            onFailure);

    /// <summary>Reads the unlocked badges and colours through the queue; see <see cref="GetPlayerUnlockedData"/>.</summary>
    public static void GetPlayerDataRequestEnqueue(Action<List<List<int>>> onSuccess, Action<BackendError?> onFailure) =>
        Enqueue(RequestType.GetPlayerData, onSuccess, onFailure, GetPlayerUnlockedData);

    /// <summary>
    /// Reads the unlocked badges and colours; the success callback gets [badges, colours]. The queue is released
    /// as soon as the answer is in, before it is read.
    /// </summary>
    public static void GetPlayerUnlockedData(Action<List<List<int>>> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        CallFunction(FunctionNames.GetPlayerUnlockedData, generateServerEvent: false, result =>
        {
            ReleaseDispatcher();
            if (FunctionAnswers.ReadUnlockedData(result, out var lists) is { } problem)
                onFailure(BackendError.InvalidAnswer(problem));
            else
                onSuccess(lists);
        }, onFailure);
    }

    /// <summary>Buys a badge or a colour through the queue; a second purchase while one waits is dropped.</summary>
    public static void ButInternalItemRequestEnqueue(
        ItemType itemType, int honorCost, int goldCost, int elementId, Action<bool, ItemType> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        Enqueue<(bool Bought, ItemType Type)>(
            RequestType.BuyInternalItem,
            answer => onSuccess(answer.Bought, answer.Type),
            onFailure,
            (success, failure) => BuyInternalItemRequest(itemType, honorCost, goldCost, elementId, (bought, type) => success((bought, type)), failure));
    }

    /// <summary>
    /// Buys a badge or a colour; the server charges its own price and refuses what the player cannot pay. The
    /// success callback gets whether the item was bought. The queue is released as soon as the answer is in.
    /// </summary>
    public static void BuyInternalItemRequest(
        ItemType itemType, int honorCost, int goldCost, int elementId, Action<bool, ItemType> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        var function = itemType switch
        {
            ItemType.Badge => FunctionNames.BuyBadge,
            ItemType.Color => FunctionNames.BuyColor,
            _ => null,
        };
        if (function is null)
        {
            Log.Error("<color=red>Not existed option</color>");
            FailLater(onFailure, null);
            return;
        }
        CallFunction(function, new BuyItemArgs(honorCost, goldCost, elementId), FunctionJson.Default.BuyItemArgs, generateServerEvent: false, result =>
        {
            ReleaseDispatcher();
            if (FunctionAnswers.ReadPurchase(result, out var bought) is { } problem)
                onFailure(BackendError.InvalidAnswer(problem));
            else
                onSuccess(bought, itemType);
        }, onFailure);
    }

    /// <summary>
    /// Tells the backend which badge and colour the player shows, through the queue; a choice still waiting is
    /// replaced by the newer one. The answers are only logged.
    /// </summary>
    public static void RegisterShownItemsRequestEnqueue(int badgeID, int colorID)
    {
        DisposeRequest(RequestType.RegisterShownItems);
        Enqueue<FunctionResult>(RequestType.RegisterShownItems,
            static _ => Log.Info("Register shown items success"),
            static error => Log.Warning($"<color=yellow>Register shown items failure {error?.GenerateErrorReport()}</color>"),
            (success, failure) => RegisterBadgeRequest(badgeID, _ => RegisterColorRequest(colorID, success, failure), failure));
    }

    /// <summary>Tells the backend which colour the player's stones have.</summary>
    public static void RegisterColorRequest(int colorID, Action<FunctionResult> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        CallFunction(FunctionNames.RegisterColorId, new RegisterColorArgs(colorID), FunctionJson.Default.RegisterColorArgs, generateServerEvent: false,
            result => onSuccess(new FunctionResult(result)), onFailure);
    }

    /// <summary>Tells the backend which badge the player shows.</summary>
    public static void RegisterBadgeRequest(int badgeID, Action<FunctionResult> onSuccess, Action<BackendError?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        CallFunction(FunctionNames.RegisterBadgeId, new RegisterBadgeArgs(badgeID), FunctionJson.Default.RegisterBadgeArgs, generateServerEvent: false,
            result => onSuccess(new FunctionResult(result)), onFailure);
    }
}

using Tessara.Engine.Logging;
using Tessara.Game.Backend;
using Tessara.Game.Profile;

namespace Shop;

/// <summary>
/// The purchase of one offer: whether the player can pay for it, the request to the backend (one purchase of the
/// shop page at a time), and, once the backend has said yes, the item in the profile: balances lowered, the item
/// owned and worn, all saved. The backend is the authority; nothing changes before its yes.
/// </summary>
internal sealed class ShopPurchase(ShopItem item)
{
    /// <summary>True from the confirmation until the backend has answered.</summary>
    public bool IsProcessing { get; private set; }

    public static bool CanAfford(PlayerProperties profile, int honorCost, int goldCost) =>
        profile.CurrencyHonorAmount >= honorCost && profile.CurrencyGoldAmount >= goldCost;

    /// <summary>Sends the purchase through the backend queue; its answer comes to the item's callbacks.</summary>
    public void Send(ItemType kind)
    {
        IsProcessing = true;
        item.ShopPanel?.BeginPurchase(item);
        BackendController.ButInternalItemRequestEnqueue(kind, item.HonorCost, item.GoldCost, item.ElementID,
            item.OnBuyInternalItemSuccess, item.OnButInternalItemFailure);
    }

    /// <summary>The backend has answered: the page may start another purchase.</summary>
    public void End()
    {
        IsProcessing = false;
        item.ShopPanel?.EndPurchase(item);
    }

    /// <summary>
    /// Puts the bought item into <paramref name="profile"/>: it pays, owns and saves it, and wears it through the
    /// live profile card, or from the next opening when the card has gone.
    /// </summary>
    public void Apply(PlayerProperties? profile, PlayerSettingsManager? card, ItemType kind)
    {
        var elementID = item.ElementID;
        if (profile is null)
        {
            Log.Error($"<color=red>Bought {kind} {elementID} with no profile to add it to</color>");
            return;
        }
        profile.CurrencyHonorAmount = profile.CurrencyHonorAmount - item.HonorCost;
        profile.CurrencyGoldAmount = profile.CurrencyGoldAmount - item.GoldCost;
        profile.SaveCurrencies();
        card?.UpdateCurrenciesAmount();
        var list = ShopItem.OwnedList(profile, kind)!;
        if (!list.Contains(elementID))
            list.Add(elementID);
        if (kind == ItemType.Badge)
            profile.SafetySaveUnlockedBadges();
        else
            profile.SafetySaveUnlockedColors();
        if (card is not null)
        {
            if (kind == ItemType.Badge)
                card.ChangeBadge(elementID);
            else
                card.ChangeColor(elementID);
        }
        else
        {
            // No card to show it on (the menu has closed): the profile wears it from the next opening.
            if (kind == ItemType.Badge)
                profile.MyBadgeId = elementID;
            else
                profile.MyColorId = elementID;
            profile.Save();
        }
    }
}

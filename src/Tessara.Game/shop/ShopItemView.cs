using LanguageChangerH;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;
using Tessara.Engine.Ui.Effects;
using Tessara.Game.Profile.Card;

namespace Shop;

/// <summary>
/// What a shop entry shows: its picture and texts, the price or the owned label, the buy button's message, the
/// confirmation with its buttons, and the mark of the item being worn. It only draws; the entry decides.
/// </summary>
internal sealed class ShopItemView(ShopItem item)
{
    /// <summary>The picture, the description and the words of the entry's buttons for this kind of item.</summary>
    public void ShowOffer(STRINGID description, Texture? sprite, ItemType kind)
    {
        ShowText(item.tmpDescription, description);
        if (item.itemImage is { } image)
            image.Texture = sprite;
        ShowText(LabelOf(item.buttonBuy), ShopItemLabels.Buy(kind));
        ShowText(LabelOf(item.buttonAcceptPurchase), ShopItemLabels.Accept(kind));
    }

    /// <summary>The item's price in Honor and in Gold.</summary>
    public void ShowPrice(int honorCost, int goldCost)
    {
        ShowText(item.tmpCostsHonor, STRINGID.Honor_Player_Settings, "<b>" + honorCost + "</b>");
        ShowText(item.tmpCostsGold, STRINGID.Gold_Player_Settings, "<b>" + goldCost + "</b>");
    }

    /// <summary>An owned item: no price, and <paramref name="ownedText"/> on the bare buy button.</summary>
    public void ShowOwned(STRINGID ownedText)
    {
        HidePrice();
        SetBuyButtonImageShown(false);
        item.priceHolder?.SetActive(false);
        SetBuyLabel(ownedText);
    }

    /// <summary>
    /// A purchase just made: the owned label, the buy button back in place as a bare label that takes no press,
    /// and the picture's shine.
    /// </summary>
    public void ShowBought(ItemType kind)
    {
        SetBuyLabel(ShopItemLabels.Owned(kind));
        item.priceHolder?.SetActive(false);
        HidePrice();
        CloseConfirmation(kind);
        item.holderJoinToGuild?.SetActive(true);
        item.buttonBuy?.Owner.SetActive(true);
        SetBuyButtonImageShown(false);
        item.buttonBuy?.OnClick.RemoveAllListeners();
        item.itemImage?.GetComponent<UiShine>()?.Play();
    }

    public void SetBuyLabel(STRINGID id) => ShowText(LabelOf(item.buttonBuy), id);

    /// <summary>The confirmation takes the buy button's place.</summary>
    public void OpenConfirmation()
    {
        item.holderJoinToGuild?.SetActive(false);
        item.popupAcceptPurchase?.SetActive(true);
    }

    /// <summary>The buy button again, with the confirmation reset for another try.</summary>
    public void CloseConfirmation(ItemType kind)
    {
        ShowText(LabelOf(item.buttonAcceptPurchase), ShopItemLabels.Accept(kind));
        item.buttonCancelPurchase?.Owner.SetActive(true);
        item.holderJoinToGuild?.SetActive(true);
        item.popupAcceptPurchase?.SetActive(false);
    }

    /// <summary>While the backend decides: the confirmation says so and cannot be cancelled.</summary>
    public void ShowProcessing()
    {
        ShowText(LabelOf(item.buttonAcceptPurchase), STRINGID.Process);
        item.buttonCancelPurchase?.Owner.SetActive(false);
    }

    public void SetAcceptable(bool acceptable)
    {
        if (item.buttonAcceptPurchase is { } accept)
            accept.Interactable = acceptable;
    }

    public void ShowEquipped(bool worn) => item.imageEquipped?.SetActive(worn);

    private void HidePrice()
    {
        ShowText(item.tmpCostsHonor, null);
        ShowText(item.tmpCostsGold, null);
    }

    private void SetBuyButtonImageShown(bool shown)
    {
        if (item.buttonBuy?.TargetGraphic is { } image)
            image.Enabled = shown;
    }

    private static Label? LabelOf(Button? button) => button?.Owner.GetComponentInChildren<Label>(includeInactive: true);

    /// <summary>Shows the text of <paramref name="id"/> on a label in the language in force; null empties the label.</summary>
    private static void ShowText(Label? label, STRINGID? id, params object?[] values)
    {
        if (id is { } shown)
            PanelParts.ShowText(label, shown, values);
        else
            PanelParts.ForceText(label, string.Empty);
    }
}

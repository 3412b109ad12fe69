using LanguageChangerH;

namespace Shop;

/// <summary>The words of each kind of item on its shop entry: the buy button, the confirmation and the owned label.</summary>
public static class ShopItemLabels
{
    /// <summary>The buy button of an item not yet owned.</summary>
    public static STRINGID Buy(ItemType kind) => kind == ItemType.Badge ? STRINGID.Join_Guild : STRINGID.Sew_New;

    /// <summary>The button that confirms a purchase.</summary>
    public static STRINGID Accept(ItemType kind) => kind == ItemType.Badge ? STRINGID.Join_Confirmation : STRINGID.Sew_Confirmation;

    /// <summary>What an owned item says where its buy button was.</summary>
    public static STRINGID Owned(ItemType kind) => kind == ItemType.Badge ? STRINGID.Joined : STRINGID.Sewed;
}

using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Backend;
using Tessara.Game.Profile;

namespace Shop;

/// <summary>
/// One offer on the shop's list: the item's picture and description, and either its price with a buy button, or,
/// once owned, the owned label, with the entry itself equipping the item. A purchase goes: buy (the balances are
/// checked here), confirm, then the backend decides; only its yes changes the balances and the owned list. The
/// entry decides; its <see cref="ShopItemView"/> draws and its <see cref="ShopPurchase"/> buys.
/// </summary>
public sealed class ShopItem : Component, IShopItem
{
    // Scene references, set by the template's builder.
    public Label? tmpDescription;
    public Label? tmpCostsHonor;
    public Label? tmpCostsGold;
    public Button? buttonBuy;
    public Image? itemImage;

    /// <summary>The group that holds the buy button.</summary>
    public SceneObject? holderJoinToGuild;

    public SceneObject? priceHolder;

    /// <summary>The confirmation that replaces the buy button until the purchase is accepted or cancelled.</summary>
    public SceneObject? popupAcceptPurchase;

    public Button? buttonAcceptPurchase;
    public Button? buttonCancelPurchase;

    /// <summary>Equips the item once it is owned.</summary>
    public Button? buttonFastChange;

    /// <summary>Shown while the player wears this item.</summary>
    public SceneObject? imageEquipped;

    private int honorCost;
    private int goldCost;
    private int elementID;
    private ItemType itemType;
    private PlayerSettingsManager? playerSettingsManager;
    private SceneObject? shopItemObject;
    private bool owned;
    private Action? acceptListener;
    private ShopItemView? view;
    private ShopPurchase? purchase;

    public SceneObject? ShopItemObject
    {
        get => shopItemObject;
        set => shopItemObject = value;
    }

    /// <summary>The shop page the item is listed on; it lets one purchase run at a time.</summary>
    public ShopPanelController? ShopPanel { get; set; }

    public int ElementID => elementID;

    public ItemType Type => itemType;

    public int HonorCost => honorCost;

    public int GoldCost => goldCost;

    /// <summary>True from the confirmation until the backend has answered.</summary>
    public bool IsProcessing => Purchase.IsProcessing;

    public bool IsOwned => owned;

    protected override void OnCopiedFromTemplate(TemplateCopyMap map)
    {
        // A copy draws and buys for itself, never through the template's helpers.
        view = null;
        purchase = null;
    }

    protected override void OnDestroy()
    {
        if (playerSettingsManager is { } card)
            card.SelectionChanged -= RefreshEquipped;
    }

    /// <summary>Shows the offer with its picture and description, locked or owned as the profile says.</summary>
    public void Initialize(PlayerSettingsManager? settingsManager, ShopItemPropertiesHolder item, Texture? sprite, STRINGID description, ItemType kind)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (playerSettingsManager is { } previous)
            previous.SelectionChanged -= RefreshEquipped;
        playerSettingsManager = settingsManager;
        shopItemObject = Owner;
        elementID = item.ElementID;
        itemType = kind;
        View.ShowOffer(description, sprite, kind);
        if (playerSettingsManager is { } card)
            card.SelectionChanged += RefreshEquipped;

        if (OwnedList(CurrentProfile, kind)?.Contains(elementID) == true)
        {
            InitializeWhenUnlocked(ShopItemLabels.Owned(kind));
            BindFastChange();
        }
        else
        {
            InitializeWhenLocked(item, kind);
        }
        RefreshEquipped();
    }

    /// <summary>An owned item: no price, and the owned label where the buy button was.</summary>
    public void InitializeWhenUnlocked(STRINGID onButtonBuyText)
    {
        owned = true;
        View.ShowOwned(onButtonBuyText);
    }

    /// <summary>An item for sale: its price, and the buy, confirm and cancel buttons bound.</summary>
    public void InitializeWhenLocked(ShopItemPropertiesHolder item, ItemType kind)
    {
        ArgumentNullException.ThrowIfNull(item);
        owned = false;
        honorCost = item.HonorCost;
        goldCost = item.GoldCost;
        View.ShowPrice(honorCost, goldCost);
        buttonBuy?.OnClick.RemoveAllListeners();
        buttonBuy?.OnClick.AddListener(OnButtonBuyClicked);
        if (buttonAcceptPurchase is { } accept)
        {
            accept.OnClick.RemoveListener(acceptListener);
            acceptListener = () => OnButtonAcceptPurchaseClicked(kind);
            accept.OnClick.AddListener(acceptListener);
        }
        buttonCancelPurchase?.OnClick.RemoveListener(OnButtonCancelPurchaseClicked);
        buttonCancelPurchase?.OnClick.AddListener(OnButtonCancelPurchaseClicked);
        if (buttonFastChange is { } fastChange)
        {
            fastChange.OnClick.RemoveAllListeners();
            fastChange.Interactable = false;
        }
    }

    /// <summary>Buy: with too little Honor or Gold the button says so; else the confirmation opens.</summary>
    public void OnButtonBuyClicked()
    {
        if (owned || IsProcessing || CurrentProfile is not { } profile)
            return;
        if (!ShopPurchase.CanAfford(profile, honorCost, goldCost))
        {
            View.SetBuyLabel(STRINGID.Not_Yet_Information);
            return;
        }
        // A message from an earlier try has had its say; after a cancel the button offers the item again.
        View.SetBuyLabel(ShopItemLabels.Buy(itemType));
        View.OpenConfirmation();
    }

    /// <summary>Confirm: without a network the button says so; else the purchase goes to the backend through the queue.</summary>
    public void OnButtonAcceptPurchaseClicked(ItemType kind)
    {
        if (owned || IsProcessing || ShopPanel is { PurchaseInProgress: true })
            return;
        if (!Host.Platform.Reachability.IsReachable)
        {
            View.SetBuyLabel(STRINGID.Be_Online_Info);
            OnButtonCancelPurchaseClicked();
            return;
        }
        View.ShowProcessing();
        Purchase.Send(kind);
    }

    /// <summary>Cancel, and the end of a purchase that did not happen: the buy button again, ready for another try.</summary>
    public void OnButtonCancelPurchaseClicked()
    {
        if (IsProcessing)
            return;
        View.CloseConfirmation(itemType);
    }

    public void OnFastChangeBadge() => playerSettingsManager?.ChangeBadge(elementID);

    public void OnFastChangeColor() => playerSettingsManager?.ChangeColor(elementID);

    /// <summary>
    /// The backend's answer (the queue is already released). Yes: the item is the player's, the balances go down
    /// and it is equipped; no: the buy button says the player cannot have it yet. The profile changes even when
    /// the page was closed meanwhile, since the backend has charged.
    /// </summary>
    public void OnBuyInternalItemSuccess(bool result, ItemType kind)
    {
        Purchase.End();
        if (!result)
        {
            if (!IsDestroyed)
            {
                View.SetBuyLabel(STRINGID.Not_Yet_Information);
                OnButtonCancelPurchaseClicked();
            }
            return;
        }
        Purchase.Apply(CurrentProfile, LiveCard, kind);
        if (IsDestroyed)
            return;
        owned = true;
        BindFastChange();
        View.ShowBought(kind);
        RefreshEquipped();
    }

    /// <summary>The purchase failed on the way (the queue is already released): the buy button asks to be online.</summary>
    public void OnButInternalItemFailure(BackendError? error)
    {
        Purchase.End();
        Log.Warning($"<color=yellow>Purchase of {itemType} {elementID} failed: {error?.GenerateErrorReport() ?? "no answer"}</color>");
        if (IsDestroyed)
            return;
        View.SetBuyLabel(STRINGID.Be_Online_Info);
        OnButtonCancelPurchaseClicked();
    }

    /// <summary>Lets the confirmation be pressed, or not while another purchase of the page runs.</summary>
    internal void RefreshAcceptable(bool purchaseRunning) => View.SetAcceptable(IsProcessing || !purchaseRunning);

    private void BindFastChange()
    {
        if (buttonFastChange is not { } fastChange)
            return;
        fastChange.OnClick.RemoveAllListeners();
        fastChange.OnClick.AddListener(itemType == ItemType.Badge ? OnFastChangeBadge : OnFastChangeColor);
        fastChange.Interactable = true;
    }

    private void RefreshEquipped()
    {
        if (IsDestroyed)
            return;
        var profile = CurrentProfile;
        View.ShowEquipped(owned && profile is not null && (itemType == ItemType.Badge ? profile.MyBadgeId : profile.MyColorId) == elementID);
    }

    private PlayerSettingsManager? LiveCard => playerSettingsManager is { IsDestroyed: false } card ? card : null;

    /// <summary>The profile in force: the card's, or the process-wide one when the card has gone.</summary>
    private PlayerProperties? CurrentProfile => LiveCard?.Properties ?? StorageDataManager.PlayerPropertiesData;

    internal static List<int>? OwnedList(PlayerProperties? profile, ItemType kind) =>
        profile is null ? null : kind == ItemType.Badge ? profile.unlockedBadges : profile.unlockedColors;

    private ShopItemView View => view ??= new ShopItemView(this);

    private ShopPurchase Purchase => purchase ??= new ShopPurchase(this);
}

using LanguageChangerH;
using Tessara;
using Tessara.Engine;

namespace Shop;

/// <summary>
/// One offer on the shop's list: the item's picture and description, and either its price with a buy button, or,
/// once owned, the owned label, with the entry itself equipping the item. A purchase goes: buy (the balances are
/// checked here), confirm, then the backend decides; only its yes changes the balances and the owned list.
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
    private bool processing;
    private Action? acceptListener;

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
    public bool IsProcessing => processing;

    public bool IsOwned => owned;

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
        ShowText(tmpDescription, description);
        if (itemImage is { } image)
            image.Texture = sprite;
        ShowText(LabelOf(buttonBuy), ShopItemLabels.Buy(kind));
        ShowText(LabelOf(buttonAcceptPurchase), ShopItemLabels.Accept(kind));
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
        ShowText(tmpCostsHonor, null);
        ShowText(tmpCostsGold, null);
        SetBuyButtonImageShown(false);
        priceHolder?.SetActive(false);
        SetBuyLabel(onButtonBuyText);
    }

    /// <summary>An item for sale: its price, and the buy, confirm and cancel buttons bound.</summary>
    public void InitializeWhenLocked(ShopItemPropertiesHolder item, ItemType kind)
    {
        ArgumentNullException.ThrowIfNull(item);
        owned = false;
        honorCost = item.HonorCost;
        goldCost = item.GoldCost;
        ShowText(tmpCostsHonor, STRINGID.Honor_Player_Settings, "<b>" + honorCost + "</b>");
        ShowText(tmpCostsGold, STRINGID.Gold_Player_Settings, "<b>" + goldCost + "</b>");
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
        if (owned || processing || CurrentProfile is not { } profile)
            return;
        if (profile.CurrencyHonorAmount < honorCost || profile.CurrencyGoldAmount < goldCost)
        {
            SetBuyLabel(STRINGID.Not_Yet_Information);
            return;
        }
        // A message from an earlier try has had its say; after a cancel the button offers the item again.
        SetBuyLabel(ShopItemLabels.Buy(itemType));
        holderJoinToGuild?.SetActive(false);
        popupAcceptPurchase?.SetActive(true);
    }

    /// <summary>Confirm: without a network the button says so; else the purchase goes to the backend through the queue.</summary>
    public void OnButtonAcceptPurchaseClicked(ItemType kind)
    {
        if (owned || processing || ShopPanel is { PurchaseInProgress: true })
            return;
        if (!Host.Platform.Reachability.IsReachable)
        {
            SetBuyLabel(STRINGID.Be_Online_Info);
            OnButtonCancelPurchaseClicked();
            return;
        }
        ShowText(LabelOf(buttonAcceptPurchase), STRINGID.Process);
        buttonCancelPurchase?.Owner.SetActive(false);
        processing = true;
        ShopPanel?.BeginPurchase(this);
        BackendController.ButInternalItemRequestEnqueue(kind, honorCost, goldCost, elementID, OnBuyInternalItemSuccess, OnButInternalItemFailure);
    }

    /// <summary>Cancel, and the end of a purchase that did not happen: the buy button again, ready for another try.</summary>
    public void OnButtonCancelPurchaseClicked()
    {
        if (processing)
            return;
        ShowText(LabelOf(buttonAcceptPurchase), ShopItemLabels.Accept(itemType));
        buttonCancelPurchase?.Owner.SetActive(true);
        holderJoinToGuild?.SetActive(true);
        popupAcceptPurchase?.SetActive(false);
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
        EndProcessing();
        if (!result)
        {
            if (!IsDestroyed)
            {
                SetBuyLabel(STRINGID.Not_Yet_Information);
                OnButtonCancelPurchaseClicked();
            }
            return;
        }
        ApplyPurchase(kind);
        if (IsDestroyed)
            return;
        owned = true;
        SetBuyLabel(ShopItemLabels.Owned(kind));
        BindFastChange();
        priceHolder?.SetActive(false);
        ShowText(tmpCostsHonor, null);
        ShowText(tmpCostsGold, null);
        OnButtonCancelPurchaseClicked();
        holderJoinToGuild?.SetActive(true);
        buttonBuy?.Owner.SetActive(true);
        SetBuyButtonImageShown(false);
        buttonBuy?.OnClick.RemoveAllListeners();
        itemImage?.GetComponent<UiShine>()?.Play();
        RefreshEquipped();
    }

    /// <summary>The purchase failed on the way (the queue is already released): the buy button asks to be online.</summary>
    public void OnButInternalItemFailure(BackendError? error)
    {
        EndProcessing();
        Log.Warning($"<color=yellow>Purchase of {itemType} {elementID} failed: {error?.GenerateErrorReport() ?? "no answer"}</color>");
        if (IsDestroyed)
            return;
        SetBuyLabel(STRINGID.Be_Online_Info);
        OnButtonCancelPurchaseClicked();
    }

    /// <summary>Lets the confirmation be pressed, or not while another purchase of the page runs.</summary>
    internal void RefreshAcceptable(bool purchaseRunning)
    {
        if (buttonAcceptPurchase is { } accept)
            accept.Interactable = processing || !purchaseRunning;
    }

    private void EndProcessing()
    {
        processing = false;
        ShopPanel?.EndPurchase(this);
    }

    private void ApplyPurchase(ItemType kind)
    {
        if (CurrentProfile is not { } profile)
        {
            Log.Error($"<color=red>Bought {kind} {elementID} with no profile to add it to</color>");
            return;
        }
        profile.CurrencyHonorAmount = profile.CurrencyHonorAmount - honorCost;
        profile.CurrencyGoldAmount = profile.CurrencyGoldAmount - goldCost;
        profile.SaveCurrencies();
        var card = LiveCard;
        card?.UpdateCurrenciesAmount();
        var list = OwnedList(profile, kind)!;
        if (!list.Contains(elementID))
            list.Add(elementID);
        if (kind == ItemType.Badge)
            profile.SafetySaveUnlockedBadges();
        else
            profile.SafetySaveUnlockedColors();
        if (card is not null)
        {
            Equip(kind);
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

    private void Equip(ItemType kind)
    {
        if (kind == ItemType.Badge)
            OnFastChangeBadge();
        else
            OnFastChangeColor();
    }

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
        if (imageEquipped is null || IsDestroyed)
            return;
        var profile = CurrentProfile;
        var worn = owned && profile is not null && (itemType == ItemType.Badge ? profile.MyBadgeId : profile.MyColorId) == elementID;
        imageEquipped.SetActive(worn);
    }

    private PlayerSettingsManager? LiveCard => playerSettingsManager is { IsDestroyed: false } card ? card : null;

    /// <summary>The profile in force: the card's, or the process-wide one when the card has gone.</summary>
    private PlayerProperties? CurrentProfile => LiveCard?.Properties ?? StorageDataManager.PlayerPropertiesData;

    private static List<int>? OwnedList(PlayerProperties? profile, ItemType kind) =>
        profile is null ? null : kind == ItemType.Badge ? profile.unlockedBadges : profile.unlockedColors;

    private void SetBuyLabel(STRINGID id) => ShowText(LabelOf(buttonBuy), id);

    private void SetBuyButtonImageShown(bool shown)
    {
        if (buttonBuy?.TargetGraphic is { } image)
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

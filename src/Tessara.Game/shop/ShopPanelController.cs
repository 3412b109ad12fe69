using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;
using Tessara.Game;
using Tessara.Game.Backend;
using Tessara.Game.Profile;
using Tessara.Game.Profile.Card;

namespace Shop;

/// <summary>
/// The shop page of the menu: a tab of badges and a tab of colours, each listing its offers, and the way back to
/// the main page. The list is built again from the tables and the profile whenever the page is shown or a tab is
/// chosen, so what the player owns always shows as owned.
/// </summary>
public sealed class ShopPanelController : Component
{
    // Scene references, set by the page's builder.
    public PlayerSettingsManager? playerSettingsManager;
    public BadgesDataAssetHandler? badgesDataAsset;
    public ColorsDataAssetHandler? colorsDataAsset;

    /// <summary>The offer tables, one per kind of item; when none are set, the running game's catalogue.</summary>
    public ShopItemsDataAssetHandler[]? shopItemsDataAssets;

    /// <summary>The picture of every colour, tinted with it; without one the entry draws a hexagon.</summary>
    public Texture? hexagonSprite;

    /// <summary>The entry template, copied once per offer.</summary>
    public ShopItem? shopItem;

    public SceneObject? itemsContainer;
    public Button? buttonBadges;
    public Button? buttonColors;
    public Button? buttonBackToMenu;
    public IMenuBook? bookPanelManager;

    /// <summary>The marks of the chosen tab.</summary>
    public SceneObject? badgesTabMark;
    public SceneObject? colorsTabMark;

    /// <summary>The player's balances, shown above the list.</summary>
    public Label? tmpHonorBalance;
    public Label? tmpGoldBalance;

    /// <summary>The list's scroll view, brought back to its top when a list is built.</summary>
    public ScrollRect? itemsScroll;

    private IShopItem[] items = [];
    private int builtVersion = -1;
    private ItemType shownType;
    private ShopItem? purchasing;
    private PlayerSettingsManager? subscribedCard;

    /// <summary>The entries shown now.</summary>
    public IReadOnlyList<IShopItem> Items => items;

    /// <summary>The kind of the list shown.</summary>
    public ItemType ShownType => shownType;

    /// <summary>True from a confirmed purchase until the backend has answered it.</summary>
    public bool PurchaseInProgress => purchasing is not null;

    protected override void Awake()
    {
        buttonBadges?.OnClick.AddListener(OnButtonBadgesClicked);
        buttonColors?.OnClick.AddListener(OnButtonColorsClicked);
        buttonBackToMenu?.OnClick.AddListener(OnButtonBackToMenuClicked);
    }

    protected override void OnDestroy()
    {
        buttonBadges?.OnClick.RemoveListener(OnButtonBadgesClicked);
        buttonColors?.OnClick.RemoveListener(OnButtonColorsClicked);
        buttonBackToMenu?.OnClick.RemoveListener(OnButtonBackToMenuClicked);
    }

    protected override void OnEnable()
    {
        // The menu's shop button started the busy indicator; the page is here now.
        Host.Platform.BusyIndicator.Hide();
        subscribedCard = playerSettingsManager;
        if (subscribedCard is not null)
            subscribedCard.CurrenciesChanged += RefreshBalances;
        RefreshBalances();
        // The balances may have changed on the backend since the log-in (another device, support): read them
        // again, so the price test before a purchase uses what the backend will charge from.
        BackendController.GetUserInventoryRequestEnqueue(OnInventoryReceived, OnInventoryFailure);
        // The offers and prices are the backend's: asked each time the page opens, so an operator's change shows.
        if (shopItemsDataAssets is null && BackendController.IsLoggedIn)
            BackendController.GetShopCatalogueRequest(OnCatalogueReceived, OnCatalogueFailure);
        ShowTab(ItemType.Badge);
    }

    private void OnCatalogueReceived(Tessara.Contracts.CatalogueResponse catalogue)
    {
        if (!IsDestroyed)
            RunningGame.Of(Host).Offers.Apply(catalogue, badgesDataAsset ??= ShopTables.Badges, colorsDataAsset ??= ShopTables.Colors);
    }

    /// <summary>A list shown at offers that have changed since is built again, unless a purchase is on its way.</summary>
    private void FollowCatalogue()
    {
        if (shopItemsDataAssets is not null)
            return;
        var version = RunningGame.Of(Host).Offers.Version;
        if (version == builtVersion || PurchaseInProgress)
            return;
        ShowTab(shownType);
    }

    private static void OnCatalogueFailure(BackendError? error) =>
        Log.Warning($"<color=yellow>The shop shows its own offers: the backend's catalogue could not be read: {error?.GenerateErrorReport()}</color>");

    private void OnInventoryReceived(InventoryResult inventory)
    {
        BackendController.ReleaseDispatcher();
        if (!IsDestroyed)
            playerSettingsManager?.ApplyBackendBalances(inventory);
    }

    private static void OnInventoryFailure(BackendError? error)
    {
        BackendController.ReleaseDispatcher();
        Log.Warning($"<color=yellow>The shop could not read the balances: {error?.GenerateErrorReport()}</color>");
    }

    protected override void OnDisable()
    {
        if (subscribedCard is not null)
            subscribedCard.CurrenciesChanged -= RefreshBalances;
        subscribedCard = null;
        DestroyItems();
    }

    // After the frame's updates, so that the menu's own back-key handling in this frame still saw the shop open.
    protected override void LateUpdate()
    {
        if (Input.BackPressed)
        {
            OnButtonBackToMenuClicked();
            return;
        }
        FollowCatalogue();
    }

    public void OnButtonBadgesClicked() => ShowTab(ItemType.Badge);

    public void OnButtonColorsClicked() => ShowTab(ItemType.Color);

    /// <summary>Shows the main page and hides the shop.</summary>
    public void OnButtonBackToMenuClicked()
    {
        if (bookPanelManager?.MainMenuPanel is { } main)
            main.SetActive(true);
        else
            Log.Warning("<color=yellow>The shop has no main page to go back to</color>");
        Owner.SetActive(false);
    }

    /// <summary>Builds the list of <paramref name="kind"/>: one entry per offer, in the table's order.</summary>
    public void CreateItems(ItemType kind)
    {
        shownType = kind;
        builtVersion = RunningGame.Of(Host).Offers.Version;
        if (DetermineItemsType(kind) is not { } table || shopItem is null || itemsContainer is null)
        {
            items = [];
            return;
        }
        var offers = table.ShopItemPropertiesList;
        items = new IShopItem[offers.Count];
        for (var i = 0; i < offers.Count; i++)
        {
            var offer = offers[i];
            if (!TryPicture(kind, offer.ElementID, out var sprite, out var tint, out var description))
            {
                Log.Error($"<color=red>The shop offers {kind} {offer.ElementID}, which its table does not hold</color>");
                continue;
            }
            var copy = SceneObject.Instantiate(shopItem.Owner, itemsContainer);
            copy.Name = $"{kind} {offer.ElementID}";
            copy.SetActive(true);
            var item = copy.RequireComponent<ShopItem>();
            if (item.itemImage is { } image)
                image.Color = tint;
            item.ShopPanel = this;
            item.Initialize(playerSettingsManager, offer, sprite, description, kind);
            item.RefreshAcceptable(PurchaseInProgress);
            items[i] = item;
        }
        itemsScroll?.ScrollToTop();
    }

    /// <summary>The one offer table of <paramref name="kind"/>; null, with an error, when there is none or more than one.</summary>
    public ShopItemsDataAssetHandler? DetermineItemsType(ItemType kind)
    {
        var tables = shopItemsDataAssets ?? (IReadOnlyList<ShopItemsDataAssetHandler>)RunningGame.Of(Host).Offers.Tables;
        ShopItemsDataAssetHandler? found = null;
        foreach (var table in tables)
        {
            if (table.Type != kind)
                continue;
            if (found is not null)
            {
                Log.Error($"<color=red>The shop has more than one table of {kind} offers</color>");
                return null;
            }
            found = table;
        }
        if (found is null)
            Log.Error($"<color=red>The shop has no table of {kind} offers</color>");
        return found;
    }

    internal void BeginPurchase(ShopItem item)
    {
        purchasing = item;
        RefreshAcceptable();
    }

    internal void EndPurchase(ShopItem item)
    {
        if (!ReferenceEquals(purchasing, item))
            return;
        purchasing = null;
        if (!IsDestroyed)
            RefreshAcceptable();
    }

    private void ShowTab(ItemType kind)
    {
        badgesTabMark?.SetActive(kind == ItemType.Badge);
        colorsTabMark?.SetActive(kind == ItemType.Color);
        DestroyItems();
        CreateItems(kind);
    }

    private void DestroyItems()
    {
        foreach (var item in items)
        {
            if (item?.ShopItemObject is not { IsDestroyed: false } obj)
                continue;
            // Hidden at once, so the new list lays out alone; the objects go at the end of the frame.
            obj.SetActive(false);
            obj.Destroy();
        }
        items = [];
    }

    private void RefreshAcceptable()
    {
        var running = PurchaseInProgress;
        foreach (var item in items)
        {
            if (item is ShopItem { IsDestroyed: false } entry)
                entry.RefreshAcceptable(running);
        }
    }

    private bool TryPicture(ItemType kind, int elementID, out Texture? sprite, out Color tint, out STRINGID description)
    {
        sprite = null;
        tint = Color.White;
        description = STRINGID.FORCE_TEXT;
        if (kind == ItemType.Badge)
        {
            if ((badgesDataAsset ??= ShopTables.Badges).Find(elementID) is not { } badge)
                return false;
            sprite = badge.SpriteBadge;
            description = badge.Description;
            return true;
        }
        if ((colorsDataAsset ??= ShopTables.Colors).Find(elementID) is not { } color)
            return false;
        sprite = hexagonSprite;
        tint = color.HexColor;
        description = color.Description;
        return true;
    }

    private void RefreshBalances()
    {
        if ((playerSettingsManager?.Properties ?? StorageDataManager.PlayerPropertiesData) is not { } profile)
            return;
        ShowText(tmpHonorBalance, STRINGID.Honor_Player_Settings, profile.CurrencyHonorAmount);
        ShowText(tmpGoldBalance, STRINGID.Gold_Player_Settings, profile.CurrencyGoldAmount);
    }

    private static void ShowText(Label? label, STRINGID id, params object?[] values) => PanelParts.ShowText(label, id, values);
}

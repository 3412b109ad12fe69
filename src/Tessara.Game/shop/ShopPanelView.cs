using System.Numerics;
using LanguageChangerH;
using SpinnerH;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Engine.Ui.Effects;
using Tessara.Game.Profile;
using Tessara.Game.Profile.Card;
using Tessara.Game.Scenes;

namespace Shop;

/// <summary>
/// Builds the shop page's object tree with a finished look: the two tabs, the player's balances and the way back
/// along the top, and below them a scrolling grid of entries made from a template (picture, description, price,
/// buy button and its confirmation). The tree is put together before it joins the scene, so the page wakes with
/// every reference in place. It starts hidden: the menu book shows it.
/// </summary>
public static class ShopPanelView
{
    public const float HeaderHeight = 84f;

    /// <summary>The width of an entry's buy button, and of the confirmation in its place.</summary>
    public const float ActionWidth = 340f;
    public const float TabWidth = 300f;
    public const float Margin = 36f;
    public const float PictureSize = 150f;

    public static ShopPanelController Create(SceneObject parent, PlayerSettingsManager? card, IMenuBook? book, string name = "ShopPanel", bool startHidden = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = new SceneObject(name);
        root.AddComponent<UiRect>().Stretch(40f, 40f, 40f, 40f);
        PanelParts.CardFace(root);
        var shop = root.AddComponent<ShopPanelController>();
        shop.playerSettingsManager = card;
        shop.bookPanelManager = book;

        (shop.buttonBadges, shop.badgesTabMark) = Tab(root, "ButtonBadges", STRINGID.Guilds, Margin);
        (shop.buttonColors, shop.colorsTabMark) = Tab(root, "ButtonColors", STRINGID.Colors, Margin + TabWidth + 16f);

        var back = PanelParts.Button(root, "ButtonBackToMenu", STRINGID.Back_To_Menu, primary: false);
        back.RectLayout.Place(new Vector2(1f, 0f), new Vector2(TabWidth, HeaderHeight), new Vector2(-Margin, 30f), new Vector2(1f, 0f));
        shop.buttonBackToMenu = back;

        shop.tmpGoldBalance = Balance(root, "GoldBalance", MenuIcons.GoldCoin(), PanelStyle.Gold, Margin + TabWidth + 28f);
        shop.tmpHonorBalance = Balance(root, "HonorBalance", MenuIcons.HonorCoin(), PanelStyle.Honor, Margin + TabWidth + 28f + 250f);

        var scroll = UiFactory.ScrollView(root, "Items");
        scroll.RectLayout.Stretch(Margin, 30f + HeaderHeight + 26f, Margin, Margin);
        var frame = scroll.RequireComponent<Image>();
        frame.Color = PanelStyle.Inset;
        frame.CornerRadius = PanelStyle.ControlCorner;
        scroll.Content!.Owner.AddComponent<ShopItemGrid>();
        shop.itemsScroll = scroll;
        shop.itemsContainer = scroll.Content.Owner;

        shop.shopItem = ItemTemplate();
        if (startHidden)
            root.SetActive(false);
        root.SetParent(parent);
        return shop;
    }

    /// <summary>A tab button with its mark, an accent face under the caption that shows while the tab is chosen.</summary>
    private static (Button Button, SceneObject Mark) Tab(SceneObject root, string name, STRINGID caption, float x)
    {
        var button = PanelParts.Button(root, name, caption, primary: false, fontSize: 36f);
        button.RectLayout.At(x, 30f, TabWidth, HeaderHeight);
        var mark = PanelParts.Panel(button.Owner, "Selected", UiTheme.Accent, PanelStyle.ControlCorner);
        mark.RectLayout.Stretch();
        mark.RaycastTarget = false;
        mark.Owner.SetAsFirstSibling();
        return (button, mark.Owner);
    }

    /// <summary>A balance right of the tabs: its coin and its amount, <paramref name="right"/> units left of the back button.</summary>
    private static Label Balance(SceneObject root, string name, Texture coin, Color color, float right)
    {
        var label = PanelParts.IconAndText(root, name, coin, 52f, 36f, color);
        label.Owner.Parent!.RequireComponent<UiRect>()
            .Place(new Vector2(1f, 0f), new Vector2(230f, HeaderHeight), new Vector2(-right, 30f), new Vector2(1f, 0f));
        return label;
    }

    /// <summary>The entry template: kept outside the scene, so only its copies live.</summary>
    private static ShopItem ItemTemplate()
    {
        var root = new SceneObject("ShopItem");
        root.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(560f, 500f), Vector2.Zero, Vector2.Zero);

        // The ring of a worn item lies under the tile and shows round its edge.
        var equipped = PanelParts.Panel(root, "Equipped", PanelStyle.Equipped, 24f);
        equipped.RectLayout.Stretch();
        equipped.RaycastTarget = false;
        equipped.Owner.SetActive(false);

        var tile = PanelParts.Panel(root, "Background", PanelStyle.Tile, 20f);
        tile.RectLayout.Stretch(5f, 5f, 5f, 5f);
        var fastChange = root.AddComponent<Button>();
        fastChange.TargetGraphic = tile;
        fastChange.NormalColor = PanelStyle.Tile;
        fastChange.HighlightedColor = PanelStyle.TileHighlighted;
        fastChange.PressedColor = PanelStyle.TilePressed;
        // An entry that cannot equip yet looks like any other.
        fastChange.DisabledColor = PanelStyle.Tile;
        fastChange.Interactable = false;
        var item = root.AddComponent<ShopItem>();
        item.buttonFastChange = fastChange;
        item.imageEquipped = equipped.Owner;

        var picture = CarouselFactory.Hexagon(root, "ItemImage", PictureSize, Color.White);
        picture.RectLayout.Place(new Vector2(0.5f, 0f), new Vector2(PictureSize, PictureSize), new Vector2(0f, 24f), new Vector2(0.5f, 0f));
        picture.PreserveAspect = true;
        picture.OutlineWidth = 0f;
        picture.InnerHighlight = 0.15f;
        picture.RaycastTarget = false;
        var shine = picture.Owner.AddComponent<UiShine>();
        shine.Speed = 1.2f;
        item.itemImage = picture;

        var description = PanelParts.Text(root, "Description", STRINGID.FORCE_TEXT, 27f, wrap: true);
        description.RectLayout.Stretch(26f, 186f, 26f, 118f);
        description.MinFontSize = 16f;
        item.tmpDescription = description;

        var price = PanelParts.Node(root, "PriceHolder").Place(new Vector2(0f, 1f), new Vector2(214f, 88f), new Vector2(24f, -22f), new Vector2(0f, 1f));
        var honor = PanelParts.IconAndText(price.Owner, "Honor", MenuIcons.HonorCoin(), 36f, 28f, PanelStyle.Honor);
        honor.Owner.Parent!.RequireComponent<UiRect>().At(0f, 0f, 214f, 42f);
        var gold = PanelParts.IconAndText(price.Owner, "Gold", MenuIcons.GoldCoin(), 36f, 28f, PanelStyle.Gold);
        gold.Owner.Parent!.RequireComponent<UiRect>().At(0f, 46f, 214f, 42f);
        item.priceHolder = price.Owner;
        item.tmpCostsHonor = honor;
        item.tmpCostsGold = gold;

        var holder = ActionArea(root, "HolderJoinToGuild");
        var buy = PanelParts.Button(holder, "ButtonBuy", STRINGID.Join_Guild, primary: true);
        buy.RectLayout.Stretch();
        item.holderJoinToGuild = holder;
        item.buttonBuy = buy;

        var popup = ActionArea(root, "PopupAcceptPurchase");
        var accept = PanelParts.Button(popup, "ButtonAcceptPurchase", STRINGID.Join_Confirmation, primary: true);
        // Wide enough for the longest label it takes, "Przetwarzanie!".
        accept.RectLayout.At(0f, 0f, 206f, HeaderHeight);
        var cancel = PanelParts.Button(popup, "ButtonCancelPurchase", STRINGID.Cancel_Purchase, primary: false, fontSize: 30f);
        cancel.RectLayout.At(216f, 0f, ActionWidth - 216f, HeaderHeight);
        popup.SetActive(false);
        item.popupAcceptPurchase = popup;
        item.buttonAcceptPurchase = accept;
        item.buttonCancelPurchase = cancel;
        return item;
    }

    /// <summary>The corner of an entry where its buy button, and in its place the confirmation, sit.</summary>
    private static SceneObject ActionArea(SceneObject root, string name) =>
        PanelParts.Node(root, name).Place(new Vector2(1f, 1f), new Vector2(ActionWidth, HeaderHeight), new Vector2(-24f, -24f), new Vector2(1f, 1f)).Owner;
}

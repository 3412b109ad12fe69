/*
 * Lays out the player's card and hands each live part to the PlayerSettingsManager on its root.
 * Create makes a detached root, gives it its face, manager and name field, then runs the four
 * Build methods, which add children and store references in the manager's fields. Only then is the
 * root attached to its parent. No click handlers are connected here; the buttons are only made and
 * handed over. Positions are fixed numbers from the card's top-left corner, so the sections depend
 * on each other's sizes.
 */
using System.Numerics;
using LanguageChangerH;
using Shop;
using SpinnerH;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Scenes;

namespace Tessara.Game.Profile.Card;

/// <summary>
/// Builds the profile card's object tree with a finished look: the name field across the top, the hexagon in the
/// player's colour with the badge inside it, the badge button, the statistics, and the balances along the bottom
/// (a button into the shop). The tree is put together before it joins the scene, so the card wakes with every
/// reference in place; the menu places it with its <see cref="UiRect"/> and calls
/// <see cref="PlayerSettingsManager.InitializePlayerSettings"/> when it starts.
/// </summary>
public static class ProfileCardView
{
    /// <summary>
    /// Widths are worked out from Size.X and Pad, but the vertical positions are plain numbers. The
    /// last row ends at 386 + 64 = 450, so a change of height does not move the rows.
    /// </summary>
    public static readonly Vector2 Size = new(700f, 470f);

    private const float Pad = 28f;
    private const float HexSize = 210f;
    private const float BadgeSize = 150f;

    /// <summary>
    /// The book and both data handlers may be null; they are passed on to the manager as they come.
    /// </summary>
    public static PlayerSettingsManager Create(SceneObject parent, string name = "PlayerSettings", IMenuBook? book = null,
        BadgesDataAssetHandler? badges = null, ColorsDataAssetHandler? colors = null)
    {
        // Checked first, so a missing parent fails before anything is built rather than at the
        // last step.
        ArgumentNullException.ThrowIfNull(parent);
        var root = new SceneObject(name);
        root.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Size);
        // Has to come before the other parts: the face must be the first child, or it would cover
        // what was added earlier.
        PanelParts.CardFace(root);
        var card = root.AddComponent<PlayerSettingsManager>();
        card.bookManager = book;
        card.badges = badges;
        card.hexColors = colors;
        card.playerSettingsPanel = root;

        // The text passed here is only the placeholder's first wording; the component added to the
        // placeholder below makes it follow later changes of language.
        var field = UiFactory.InputField(root, "NickNameInputField", LanguageChanger.TextRequest(STRINGID.Enter_Name), new Vector2(Size.X - (2 * Pad), 76f), 38f);
        field.RectLayout.At(Pad, Pad, Size.X - (2 * Pad), 76f);
        field.Placeholder!.Owner.AddComponent(new LanguageChangerComponent { StringId = STRINGID.Enter_Name });
        field.TextComponent!.Bold = true;
        // Starts at full opacity, the look of a name that can be edited, whatever alpha the
        // manager's colour carries.
        field.TextComponent.Color = card.colorNicknameOnDisableInput.WithAlpha(1f);
        card.inputFieldNickName = field;

        // Fits between the name field, which ends at 28 + 76 = 104, and the hexagon, which starts
        // at 158. It is built hidden, with its place kept free, so showing it moves nothing.
        var error = PanelParts.Text(root, "NickNameError", STRINGID.Nick_Name_Not_Available_Information, 26f, PanelStyle.Error, wrap: true);
        error.RectLayout.At(Pad, 108f, Size.X - (2 * Pad), 42f);
        error.Owner.SetActive(false);
        card.tmpNickNameError = error;

        BuildHexagon(root, card);
        BuildBadge(root, card);
        BuildStatistics(root, card);
        BuildBalances(root, card);

        root.SetParent(parent);
        return card;
    }

    private static void BuildHexagon(SceneObject root, PlayerSettingsManager card)
    {
        var hexagon = CarouselFactory.Hexagon(root, "ButtonHex", HexSize, Color.White);
        hexagon.RectLayout.At(Pad + 6f, 158f, HexSize, HexSize);
        hexagon.InnerHighlight = 0.12f;
        var button = hexagon.Owner.AddComponent<Button>();
        button.TargetGraphic = hexagon;
        // The hexagon shows the player's colour, not the button's state.
        button.ApplyColors = false;
        card.buttonHex = button;

        var badge = PanelParts.Picture(hexagon.Owner, "ImageBadgeInHex", null);
        // The badge's box is 210 × 0.56 = 117.6 units a side. Picture takes no presses, so a press
        // on the badge reaches the hexagon's button.
        badge.RectLayout.Place(new Vector2(0.5f, 0.5f), new Vector2(HexSize * 0.56f, HexSize * 0.56f));
        card.imageBadgeInHex = badge;

        var padlock = PanelParts.Picture(hexagon.Owner, "ImageColorLocked", MenuIcons.Padlock());
        // Vertical fractions grow downwards, as in At, so (1, 1) is the bottom-right corner. The
        // offset lets the padlock stick out 6 units past the hexagon's right edge.
        padlock.RectLayout.Place(new Vector2(1f, 1f), new Vector2(78f, 78f), new Vector2(6f, 0f), new Vector2(1f, 1f));
        padlock.Owner.SetActive(false);
        card.imageColorLocked = padlock;
    }

    private static void BuildBadge(SceneObject root, PlayerSettingsManager card)
    {
        var frame = PanelParts.Panel(root, "BadgeFrame", PanelStyle.Inset, PanelStyle.ControlCorner);
        // Starts 30 units right of the hexagon's column and is 180 a side; the 15-unit inset on
        // each side below leaves the picture exactly BadgeSize, 150.
        frame.RectLayout.At(Pad + HexSize + 30f, 172f, BadgeSize + 30f, BadgeSize + 30f);
        frame.RaycastTarget = false;
        var image = PanelParts.Picture(frame.Owner, "ButtonBadge", null);
        image.RectLayout.Stretch(15f, 15f, 15f, 15f);
        // Picture turns presses off, but here the picture itself is the button, so they must be
        // turned on again.
        image.RaycastTarget = true;
        var button = image.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        PanelStyle.ApplyPicture(button);
        card.buttonBadge = button;

        // Never shown: a badge the player does not own cannot be chosen on the card.
        var locked = PanelParts.Picture(frame.Owner, "ImageBadgeLocked", MenuIcons.Padlock());
        locked.RectLayout.Place(new Vector2(1f, 1f), new Vector2(56f, 56f), Vector2.Zero, new Vector2(1f, 1f));
        locked.Owner.SetActive(false);
        card.imageBadgeLocked = locked;
    }

    private static void BuildStatistics(SceneObject root, PlayerSettingsManager card)
    {
        // The left edge adds up the columns before it: 28 + 210 + 30 + 150 + 30 + 24 = 472. That
        // leaves 700 - 28 - 472 = 200 units for the texts, which shrink to fit.
        var left = Pad + HexSize + 30f + BadgeSize + 30f + 24f;
        var width = Size.X - Pad - left;
        var rank = PanelParts.Text(root, "Rank", string.Empty, 30f, PanelStyle.MutedText);
        rank.RectLayout.At(left, 170f, width, 36f);
        card.tmpRank = rank;

        var statistics = PanelParts.Text(root, "Statistics", string.Empty, 42f, bold: true);
        statistics.RectLayout.At(left, 210f, width, 64f);
        card.tmpStatistics = statistics;

        // The manager gets no reference to this caption, because its wording depends only on the
        // language.
        var caption = PanelParts.Text(root, "WinLose", STRINGID.Win_Lose_Player_Settings, 26f, PanelStyle.MutedText, wrap: true);
        caption.RectLayout.At(left, 276f, width, 64f);
    }

    private static void BuildBalances(SceneObject root, PlayerSettingsManager card)
    {
        var holder = PanelParts.Panel(root, "ButtonVirtualCurrencyHolder", PanelStyle.Inset, PanelStyle.ControlCorner);
        holder.RectLayout.At(Pad, 386f, Size.X - (2 * Pad), 64f);
        var button = holder.Owner.AddComponent<Button>();
        button.TargetGraphic = holder;
        // Matches the panel's own colour, so the row looks the same before and after the button
        // applies its colours.
        button.NormalColor = PanelStyle.Inset;
        button.HighlightedColor = PanelStyle.InsetHighlighted;
        button.PressedColor = PanelStyle.InsetPressed;
        button.DisabledColor = PanelStyle.Inset.WithAlpha(0.4f);
        card.buttonVirtualCurrencyHolder = button;

        var honor = PanelParts.IconAndText(holder.Owner, "Honor", MenuIcons.HonorCoin(), 46f, 34f, PanelStyle.Honor);
        // IconAndText returns the amount's label, while the row holding both coin and amount is
        // its parent. Placing the label instead would leave the coin behind.
        honor.Owner.Parent!.RequireComponent<UiRect>().At(18f, 0f, 270f, 64f);
        card.tmpHonorCurrency = honor;
        var gold = PanelParts.IconAndText(holder.Owner, "Gold", MenuIcons.GoldCoin(), 46f, 34f, PanelStyle.Gold);
        gold.Owner.Parent!.RequireComponent<UiRect>().At(306f, 0f, 250f, 64f);
        card.tmpGoldCurrency = gold;

        // A plus at the end says the balances lead somewhere: the shop.
        var more = PanelParts.Panel(holder.Owner, "More", UiTheme.Accent, 12f);
        // Takes the last 56 units of the 644-wide row, from 588 to 632, clear of the gold amount,
        // which ends at 306 + 250 = 556. It ignores presses, so they reach the row's button.
        more.RectLayout.Place(new Vector2(1f, 0.5f), new Vector2(44f, 44f), new Vector2(-12f, 0f), new Vector2(1f, 0.5f));
        more.RaycastTarget = false;
        var plus = PanelParts.Text(more.Owner, "Plus", "+", 40f, bold: true);
        // The negative inset makes the label's box 4 units taller than the tile, which shifts the
        // centred plus by 2.
        plus.RectLayout.Stretch(0f, -4f, 0f, 0f);
    }
}

/*
 * Drives the shop page through CardHarness as a player would, by pressing buttons and reading
 * labels, and checks the profile, the stored data and the calls that reach the fake backend.
 * Without a log-in the shop works from its own offers; tests that buy first log in, let the
 * request queue run empty and open the shop with chosen balances. A purchase takes two presses,
 * buy and accept, and changes the player only once the answer arrives. Where no answer was
 * registered for a purchase route, the fake holds the call, so a test can look at the state in
 * between.
 */
using LanguageChangerH;
using Shop;
using Tessara.Engine.Core;
using Tessara.Engine.Input;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Engine.Ui.Effects;
using Tessara.Game.Backend;
using Tessara.Game.Profile;
using Tessara.Game.Tests.ProfileCard;

namespace Tessara.Game.Tests.ShopPanel;

public sealed class ShopPanelTests : IDisposable
{
    private const string Content = CardHarness.ShopContent;
    /// <summary>
    /// The outcome sits inside the answer: a refusal is a normal answer with Result false, unlike
    /// the failed call that the Misses rows produce with status 500.
    /// </summary>
    private const string Bought = """{"result":{"Result":true}}""";
    private const string Refused = """{"result":{"Result":false}}""";

    private readonly CardHarness harness;

    /// <summary>
    /// xUnit creates the class anew for each test case, so each case, including each row of a
    /// theory, starts with its own harness and an initialized card.
    /// </summary>
    public ShopPanelTests()
    {
        harness = new CardHarness();
        harness.InitializeCard();
    }

    public void Dispose() => harness.Dispose();

    private static string Entry(string name) => $"{Content}/{name}";

    private ShopItem Item(string name) => harness.Find(Entry(name)).RequireComponent<ShopItem>();

    private string BuyLabel(string name) => harness.Label(Entry(name) + "/HolderJoinToGuild/ButtonBuy");

    private string AcceptLabel(string name) => harness.Label(Entry(name) + "/PopupAcceptPurchase/ButtonAcceptPurchase");

    private bool Shown(string path) => harness.Find(path).ActiveSelf;

    /// <summary>
    /// Sets the balances on the card alone, with no backend involved, which suits tests that do not
    /// log in.
    /// </summary>
    private void SetBalances(int honor, int gold)
    {
        harness.Card.ChangeHonorCurrency(honor);
        harness.Card.ChangeGoldCurrency(gold);
    }

    /// <summary>
    /// Presses buy and then accept, without waiting for an answer. The balances must cover the
    /// price, because otherwise the confirmation stays closed and there is nothing to accept.
    /// </summary>
    private void Buy(string name)
    {
        harness.PressShopEntry(name + "/HolderJoinToGuild/ButtonBuy");
        harness.PressShopEntry(name + "/PopupAcceptPurchase/ButtonAcceptPurchase");
    }

    /// <summary>
    /// Loads a fresh PlayerProperties, so the asserts see what was really saved and not what the
    /// running profile holds in memory.
    /// </summary>
    private static PlayerProperties Stored()
    {
        var stored = new PlayerProperties();
        stored.Load();
        return stored;
    }

    private List<SceneObject> Entries() => [.. harness.Find(Content).Children];

    [Fact]
    public void The_page_lists_every_badge_offer_with_the_badge_tab_marked_and_stops_the_busy_indicator()
    {
        // The indicator is switched on by hand first; otherwise finding it off after the shop
        // opens would prove nothing.
        harness.Headless.Host.Platform.BusyIndicator.Show();
        harness.OpenShop();

        Assert.False(harness.Headless.Host.Platform.BusyIndicator.IsShown);
        var offers = ShopOffers.Tables[(int)ItemType.Badge].ShopItemPropertiesList;
        // Compares whole sequences, so a missing, extra or misplaced entry fails as well as a
        // wrong name.
        Assert.Equal(offers.Select(o => $"Badge {o.ElementID}"), Entries().Select(e => e.Name));
        Assert.True(Shown(CardHarness.ShopPath + "/ButtonBadges/Selected"));
        Assert.False(Shown(CardHarness.ShopPath + "/ButtonColors/Selected"));

        // A new player owns badge 1 and wears it; badge 2 is for sale at its price.
        Assert.Equal("Joined", BuyLabel("Badge 1"));
        Assert.False(Shown(Entry("Badge 1/PriceHolder")));
        Assert.True(Shown(Entry("Badge 1/Equipped")));
        Assert.Equal("Join a Guild", BuyLabel("Badge 2"));
        Assert.Equal("Honor: 30", harness.Label(Entry("Badge 2/PriceHolder/Honor/Amount")));
        Assert.Equal("Gold: 5", harness.Label(Entry("Badge 2/PriceHolder/Gold/Amount")));
        Assert.False(Shown(Entry("Badge 2/Equipped")));
        Assert.StartsWith("Rogues", harness.Label(Entry("Badge 2/Description")));
        Assert.Equal("Honor: 1", harness.Label(CardHarness.ShopPath + "/HonorBalance/Amount"));
    }

    [Fact]
    public void Opening_the_shop_reads_the_balances_again_so_that_what_the_backend_holds_counts()
    {
        // The card shows 1 Honor after the log-in, so the 70 seen later can only come from the
        // reading done when the shop opens.
        harness.LogIn();
        harness.PumpUntilQueueIdle();
        Assert.Equal("Honor: 1", harness.Label(CardHarness.CardPath + "/ButtonVirtualCurrencyHolder/Honor/Amount"));

        // Granted since the log-in (by support, or earned on another device).
        harness.OpenShopWithBalances(70, 40);

        Assert.Equal("Honor: 70", harness.Label(CardHarness.ShopPath + "/HonorBalance/Amount"));
        Assert.Equal("Gold: 40", harness.Label(CardHarness.CardPath + "/ButtonVirtualCurrencyHolder/Gold/Amount"));
        // The new balances must also be saved, not only shown on the two pages.
        Assert.Equal((70, 40), (Stored().CurrencyHonorAmount, Stored().CurrencyGoldAmount));
    }

    /// <summary>The backend's catalogue as the server writes it: every badge but 3, badge 2 at a price of its own, every colour.</summary>
    private static string Catalogue()
    {
        // Badge 2 gets 45 Honor and 7 Gold in place of the game's own 30 and 5, so a test can tell
        // from the label whose price is in use.
        var badges = ShopOffers.Tables[(int)ItemType.Badge].ShopItemPropertiesList.Where(o => o.ElementID != 3)
            .Select(o => o.ElementID == 2 ? "{\"elementId\":2,\"honorCost\":45,\"goldCost\":7}" : $"{{\"elementId\":{o.ElementID},\"honorCost\":{o.HonorCost},\"goldCost\":{o.GoldCost}}}");
        var colors = ShopOffers.Tables[(int)ItemType.Color].ShopItemPropertiesList
            .Select(o => $"{{\"elementId\":{o.ElementID},\"honorCost\":{o.HonorCost},\"goldCost\":{o.GoldCost}}}");
        // Badge 99 is appended although the game's badge table has no such item, to show that an
        // unknown id is skipped and does not spoil the rest of the catalogue.
        return $"{{\"badges\":[{string.Join(',', badges)},{{\"elementId\":99,\"honorCost\":1,\"goldCost\":1}}],\"colors\":[{string.Join(',', colors)}]}}";
    }

    [Fact]
    public void The_shop_sells_the_backends_offers_at_the_backends_prices_and_pays_them()
    {
        harness.Answer("catalogue", Catalogue());
        harness.Answer("functions/BuyBadge", Bought);
        harness.LogIn();
        harness.PumpUntilQueueIdle();
        harness.OpenShopWithBalances(100, 100);
        // Waits for the label itself, since the catalogue arrives as an answer and the entries
        // have to be on its prices before anything is bought.
        harness.PumpUntil(() => harness.Label(Entry("Badge 2/PriceHolder/Honor/Amount")) == "Honor: 45", "the backend's price");

        Assert.Equal("Gold: 7", harness.Label(Entry("Badge 2/PriceHolder/Gold/Amount")));
        // An item the backend does not sell is not offered; one the game has no picture for is left out.
        Assert.DoesNotContain("Badge 3", Entries().Select(e => e.Name));
        Assert.DoesNotContain("Badge 99", Entries().Select(e => e.Name));

        Buy("Badge 2");
        harness.PumpUntil(() => BuyLabel("Badge 2") == "Joined", "the purchase");
        // Reads the latest purchase call: the price sent must be the backend's 45 and 7, as shown
        // on the entry.
        var sent = System.Text.Json.JsonDocument.Parse(harness.Fake.Received.Last(c => c.Route == "functions/BuyBadge").Body).RootElement.GetProperty("args");
        Assert.Equal((45, 7), (sent.GetProperty("HonorCost").GetInt32(), sent.GetProperty("GoldCost").GetInt32()));
        // 100 - 45 = 55 Honor and 100 - 7 = 93 Gold; paying the game's own price would have left
        // 70 and 95.
        Assert.Equal((55, 93), (Stored().CurrencyHonorAmount, Stored().CurrencyGoldAmount));
    }

    [Fact]
    public void Without_the_backend_the_shop_shows_its_own_offers()
    {
        // There is no log-in here, and five frames pass so that a catalogue request would have had
        // time to show up among the routes.
        harness.OpenShop();
        harness.Headless.Step(5);

        Assert.Equal("Honor: 30", harness.Label(Entry("Badge 2/PriceHolder/Honor/Amount")));
        Assert.Equal(ShopOffers.Tables[(int)ItemType.Badge].ShopItemPropertiesList.Count, Entries().Count);
        Assert.DoesNotContain("catalogue", harness.Fake.Routes);
    }

    [Fact]
    public void The_colour_tab_destroys_every_badge_entry_and_lists_the_colours_tinted_with_their_own_colour()
    {
        harness.OpenShop();
        harness.Headless.Press(CardHarness.ShopPath + "/ButtonColors");
        harness.Headless.Step();

        var offers = ShopOffers.Tables[(int)ItemType.Color].ShopItemPropertiesList;
        // The exact list of names also proves that no badge entry is left among the children after
        // the tab changed.
        Assert.Equal(offers.Select(o => $"Color {o.ElementID}"), Entries().Select(e => e.Name));
        Assert.All(Entries(), e => Assert.Equal(ItemType.Color, e.RequireComponent<ShopItem>().Type));
        Assert.Equal(ShopTables.Colors.Find(4)!.HexColor, Item("Color 4").itemImage!.Color);
        // Color 3 belongs to a new player and reads as owned, while color 4 is the first one for
        // sale.
        Assert.Equal("Sewed", BuyLabel("Color 3"));
        Assert.Equal("Sew", BuyLabel("Color 4"));
        Assert.True(Shown(CardHarness.ShopPath + "/ButtonColors/Selected"));
        Assert.False(Shown(CardHarness.ShopPath + "/ButtonBadges/Selected"));

        harness.Headless.Press(CardHarness.ShopPath + "/ButtonBadges");
        harness.Headless.Step();
        Assert.All(Entries(), e => Assert.Equal(ItemType.Badge, e.RequireComponent<ShopItem>().Type));
    }

    /// <summary>
    /// The rows sit on the edge of badge 2's price of 30 Honor and 5 Gold: the exact price is
    /// enough, and one short in either currency is not.
    /// </summary>
    [Theory]
    [InlineData(30, 5, true)]
    [InlineData(29, 5, false)]
    [InlineData(30, 4, false)]
    [InlineData(500, 500, true)]
    public void Buying_needs_the_whole_price_in_both_currencies(int honor, int gold, bool opens)
    {
        harness.OpenShop();
        SetBalances(honor, gold);
        harness.PressShopEntry("Badge 2/HolderJoinToGuild/ButtonBuy");

        Assert.Equal(opens, Shown(Entry("Badge 2/PopupAcceptPurchase")));
        // The confirmation and the buy holder take turns: when one is shown, the other is hidden.
        Assert.Equal(!opens, Shown(Entry("Badge 2/HolderJoinToGuild")));
        Assert.Equal(opens ? "Join a Guild" : "Not yet!", BuyLabel("Badge 2"));
        // Opening the confirmation must not queue a purchase, and neither must cancelling it,
        // which the same check at the end covers.
        Assert.DoesNotContain(RequestType.BuyInternalItem, BackendController.WaitingKinds());
        if (!opens)
            return;
        Assert.Equal("Join!", AcceptLabel("Badge 2"));
        harness.PressShopEntry("Badge 2/PopupAcceptPurchase/ButtonCancelPurchase");
        Assert.True(Shown(Entry("Badge 2/HolderJoinToGuild")));
        Assert.False(Shown(Entry("Badge 2/PopupAcceptPurchase")));
        Assert.DoesNotContain(RequestType.BuyInternalItem, BackendController.WaitingKinds());
    }

    [Fact]
    public void A_double_click_on_the_buy_button_opens_the_confirmation_and_does_not_press_it()
    {
        harness.LogIn();
        harness.PumpUntilQueueIdle();
        harness.OpenShopWithBalances(30, 5);
        harness.PressShopEntry("Badge 2/HolderJoinToGuild/ButtonBuy");
        harness.PressShopEntry("Badge 2/PopupAcceptPurchase/ButtonCancelPurchase");
        // The screen point is taken while the buy button is back in view after the cancel. Both
        // clicks then use that same point, the second 0.05 seconds after the first, when the
        // confirmation has taken the button's place.
        var point = harness.Headless.ScreenCenterOf(harness.Find(Entry("Badge 2/HolderJoinToGuild/ButtonBuy")));
        harness.Headless.StepSeconds(Selectable.SettleSeconds);

        harness.Headless.ClickAt(point);
        harness.Headless.StepSeconds(0.05f);
        harness.Headless.ClickAt(point);
        harness.Headless.StepSeconds(1f);

        Assert.True(Shown(Entry("Badge 2/PopupAcceptPurchase")));
        // The label would read "Process!" if the second click had reached the accept button, and
        // the two checks below confirm that no purchase call went out.
        Assert.Equal("Join!", AcceptLabel("Badge 2"));
        Assert.Equal(0, harness.Fake.HeldCount);
        Assert.DoesNotContain("functions/BuyBadge", harness.Fake.Routes);
    }

    [Fact]
    public void A_bought_badge_is_paid_owned_worn_and_still_owned_when_the_shop_opens_again()
    {
        harness.LogIn();
        harness.PumpUntilQueueIdle();
        harness.OpenShopWithBalances(30, 5);

        Buy("Badge 2");
        // While the purchase is under way the accept button says so and the cancel button is gone,
        // so the player cannot back out of a call already made.
        Assert.Equal("Process!", AcceptLabel("Badge 2"));
        Assert.False(Shown(Entry("Badge 2/PopupAcceptPurchase/ButtonCancelPurchase")));
        // No answer is registered for the purchase route, so the fake keeps the call until the
        // test takes it and answers.
        harness.PumpUntil(() => harness.Fake.HeldCount == 1, "the purchase");
        var call = harness.Fake.TakeHeld();
        Assert.Equal("functions/BuyBadge", call.Route);
        Assert.Equal("""{"args":{"HonorCost":30,"GoldCost":5,"ElementId":2},"generateServerEvent":false}""", call.Body);
        // Nothing is deducted while the answer is outstanding; the balances fall to 0 only after
        // it, which the asserts further down check.
        Assert.Equal((30, 5), (harness.Profile.CurrencyHonorAmount, harness.Profile.CurrencyGoldAmount));

        call.Answer(Bought);
        harness.PumpUntil(() => Item("Badge 2").IsOwned, "the answer");
        Assert.Equal("Joined", BuyLabel("Badge 2"));
        Assert.False(Shown(Entry("Badge 2/PriceHolder")));
        Assert.False(Shown(Entry("Badge 2/PopupAcceptPurchase")));
        Assert.True(Shown(Entry("Badge 2/HolderJoinToGuild")));
        // An owned entry keeps its holder with the "Joined" label, but the button loses its
        // graphic and its listeners, so it cannot start a second purchase.
        var buy = harness.Find(Entry("Badge 2/HolderJoinToGuild/ButtonBuy")).RequireComponent<Button>();
        Assert.False(buy.TargetGraphic!.Enabled);
        Assert.Equal(0, buy.OnClick.ListenerCount);
        Assert.True(Item("Badge 2").itemImage!.RequireComponent<UiShine>().IsPlaying);
        Assert.Equal("Honor: 0", harness.Label(CardHarness.CardPath + "/ButtonVirtualCurrencyHolder/Honor/Amount"));
        Assert.Equal("Gold: 0", harness.Label(CardHarness.ShopPath + "/GoldBalance/Amount"));
        var stored = Stored();
        Assert.Equal((0, 0), (stored.CurrencyHonorAmount, stored.CurrencyGoldAmount));
        Assert.Equal([1, 2], stored.UnlockedBadges);
        // A bought badge is also put on at once, on the card and in the stored profile.
        Assert.Equal((2, 2), (harness.Card.BadgeCounter, stored.MyBadgeId));
        Assert.True(Shown(Entry("Badge 2/Equipped")));
        Assert.False(Shown(Entry("Badge 1/Equipped")));

        // The shine runs once.
        harness.Headless.StepSeconds(3f);
        Assert.False(Item("Badge 2").itemImage!.RequireComponent<UiShine>().IsPlaying);

        // Leaving destroys the entries and opening builds new ones, so "Joined" now has to come
        // from the profile and not from the old entry's state.
        harness.Headless.Press(CardHarness.ShopPath + "/ButtonBackToMenu");
        harness.OpenShop();
        Assert.Equal("Joined", BuyLabel("Badge 2"));

        // An owned entry equips its badge when pressed.
        harness.PressShopEntry("Badge 1");
        Assert.Equal(1, harness.Card.BadgeCounter);
        Assert.True(Shown(Entry("Badge 1/Equipped")));
        Assert.False(Shown(Entry("Badge 2/Equipped")));
    }

    [Fact]
    public void A_bought_colour_is_sewn_and_worn_on_the_card()
    {
        harness.LogIn();
        harness.PumpUntilQueueIdle();
        // 20 Honor and no Gold is exactly the price of color 4, which also shows that a zero price
        // in one currency does not block a purchase.
        harness.OpenShopWithBalances(20, 0);
        harness.Headless.Press(CardHarness.ShopPath + "/ButtonColors");
        // Registered before the accept press, so the call is answered directly and not held.
        harness.Answer("functions/BuyColor", Bought);

        harness.PressShopEntry("Color 4/HolderJoinToGuild/ButtonBuy");
        Assert.Equal("Take!", AcceptLabel("Color 4"));
        harness.PressShopEntry("Color 4/PopupAcceptPurchase/ButtonAcceptPurchase");
        harness.PumpUntil(() => Item("Color 4").IsOwned, "the answer");

        Assert.Equal("Sewed", BuyLabel("Color 4"));
        Assert.Equal((4, 4), (harness.Card.ColorCounter, harness.Profile.MyColorId));
        Assert.Equal(ShopTables.Colors.Find(4)!.HexColor, harness.Card.ButtonHex!.RequireComponent<Image>().Color);
        Assert.Equal([1, 2, 3, 4], Stored().UnlockedColors);
        Assert.Equal(0, Stored().CurrencyHonorAmount);
    }

    /// <summary>
    /// Each row names a way to fail and the label the buy button must then carry. A refusal by the
    /// backend reads like a lack of funds, while a failed call and a missing connection share one
    /// message.
    /// </summary>
    public static TheoryData<string, string> Misses => new()
    {
        { "refused", "Not yet!" },
        { "failed", "you have to be online" },
        { "offline", "you have to be online" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_purchase_that_does_not_happen_says_why_and_gives_the_buttons_back_for_another_try(string outcome, string message)
    {
        harness.LogIn();
        harness.PumpUntilQueueIdle();
        harness.OpenShopWithBalances(30, 5);
        if (outcome == "refused")
            harness.Answer("functions/BuyBadge", Refused);
        else if (outcome == "failed")
            harness.Answer("functions/BuyBadge", """{"error":"Internal","errorMessage":"down"}""", status: 500);
        else
            harness.Reachability.IsReachable = false;

        Buy("Badge 2");
        // Offline no purchase call goes out, so there is no answer to wait for and a few frames
        // are enough.
        if (outcome == "offline")
            harness.Headless.Step(5);
        else
            harness.PumpUntil(() => !Item("Badge 2").IsProcessing, "the answer");

        Assert.Equal(message, BuyLabel("Badge 2"));
        Assert.False(Shown(Entry("Badge 2/PopupAcceptPurchase")));
        Assert.True(Shown(Entry("Badge 2/HolderJoinToGuild")));
        Assert.Equal("Join!", AcceptLabel("Badge 2"));
        Assert.True(Shown(Entry("Badge 2/PopupAcceptPurchase/ButtonCancelPurchase")));
        Assert.Equal((30, 5), (harness.Profile.CurrencyHonorAmount, harness.Profile.CurrencyGoldAmount));
        Assert.Equal([1], harness.Profile.UnlockedBadges);
        // Offline the count of purchase calls must be 0; the refused and the failed purchase were
        // each sent once, with no silent repeat.
        Assert.Equal(outcome == "offline" ? 0 : 1, harness.Fake.Routes.Count(r => r == "functions/BuyBadge"));

        // The player can try again at once.
        harness.Reachability.IsReachable = true;
        harness.Answer("functions/BuyBadge", Bought);
        Buy("Badge 2");
        harness.PumpUntil(() => Item("Badge 2").IsOwned, "the second try");
    }

    [Fact]
    public void While_one_purchase_waits_for_its_answer_no_other_entry_can_be_confirmed()
    {
        harness.LogIn();
        harness.PumpUntilQueueIdle();
        // 100 of each currency, so a lack of funds cannot be what stops the second purchase.
        harness.OpenShopWithBalances(100, 100);

        Buy("Badge 2");
        harness.PumpUntil(() => harness.Fake.HeldCount == 1, "the first purchase");
        harness.PressShopEntry("Badge 3/HolderJoinToGuild/ButtonBuy");
        // The confirmation of badge 3 may open, but its accept button stays blocked while badge 2
        // waits. The button is kept in a variable to see later that the same object is released.
        var accept3 = harness.Find(Entry("Badge 3/PopupAcceptPurchase/ButtonAcceptPurchase")).RequireComponent<Button>();
        Assert.False(accept3.IsInteractable);
        harness.PressShopEntry("Badge 3/PopupAcceptPurchase/ButtonAcceptPurchase");
        Assert.Equal("Join!", AcceptLabel("Badge 3"));
        // The first purchase has already left the queue for the fake, so an entry here could only
        // come from badge 3.
        Assert.Empty(BackendController.WaitingKinds());

        harness.Fake.TakeHeld().Answer(Bought);
        harness.PumpUntil(() => Item("Badge 2").IsOwned, "the first answer");
        Assert.True(accept3.IsInteractable);
        // Over the whole test exactly one purchase call was sent, so the blocked press was not
        // stored and sent later.
        Assert.Single(harness.Fake.Routes, r => r.StartsWith("functions/Buy", StringComparison.Ordinal));
    }

    [Fact]
    public void An_answer_that_comes_after_the_shop_was_left_still_gives_the_player_what_was_paid_for()
    {
        harness.LogIn();
        harness.PumpUntilQueueIdle();
        harness.OpenShopWithBalances(40, 9);
        Buy("Badge 2");
        harness.PumpUntil(() => harness.Fake.HeldCount == 1, "the purchase");

        harness.Headless.Press(CardHarness.ShopPath + "/ButtonBackToMenu");
        harness.Headless.Step();
        // The entry that started the purchase is gone before the answer comes, so the payment and
        // the badge have to reach the profile without it.
        Assert.Empty(harness.Find(Content).Children);
        harness.Fake.TakeHeld().Answer(Bought);
        harness.PumpUntil(() => harness.Profile.UnlockedBadges.Contains(2), "the answer");

        // 40 - 30 = 10 Honor and 9 - 5 = 4 Gold.
        Assert.Equal((10, 4), (harness.Profile.CurrencyHonorAmount, harness.Profile.CurrencyGoldAmount));
        Assert.Equal("Honor: 10", harness.Label(CardHarness.CardPath + "/ButtonVirtualCurrencyHolder/Honor/Amount"));
        Assert.Equal([1, 2], Stored().UnlockedBadges);
        Assert.Equal(2, harness.Card.BadgeCounter);
        harness.OpenShop();
        Assert.Equal("Joined", BuyLabel("Badge 2"));
    }

    /// <summary>
    /// Both ways out must end in the same state: main page shown, shop inactive, and no entries
    /// left in the scene or in the shop's own list.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_button_and_the_back_key_show_the_main_page_and_the_entries_go(bool backKey)
    {
        harness.OpenShop();
        Assert.False(harness.Book.MainMenuPanel!.ActiveSelf);

        if (backKey)
            harness.Headless.PressKey(Key.Escape);
        else
            harness.Headless.Press(CardHarness.ShopPath + "/ButtonBackToMenu");
        harness.Headless.Step();

        Assert.True(harness.Book.MainMenuPanel.ActiveSelf);
        Assert.False(harness.Shop.Owner.ActiveSelf);
        Assert.Empty(harness.Find(Content).Children);
        Assert.Empty(harness.Shop.Items);
    }

    [Fact]
    public void A_change_of_language_renders_the_card_and_the_shop_again_with_their_values()
    {
        harness.OpenShop();
        // With 1 Honor and 1 Gold the press fails and leaves badge 2 on "Not yet!". The language
        // change must then translate that state and not fall back to the normal buy label.
        harness.PressShopEntry("Badge 2/HolderJoinToGuild/ButtonBuy");

        LanguageChanger.ChangeLanguage(Language.PL, updateComponents: true);

        Assert.Equal("Staty: 0-0", harness.Label(CardHarness.CardPath + "/Statistics"));
        Assert.Equal("Złoto: 1", harness.Label(CardHarness.CardPath + "/ButtonVirtualCurrencyHolder/Gold/Amount"));
        Assert.Equal("Złoto: 1", harness.Label(CardHarness.ShopPath + "/GoldBalance/Amount"));
        Assert.Equal("Dołączono", BuyLabel("Badge 1"));
        Assert.Equal("Jeszcze nie!", BuyLabel("Badge 2"));
        Assert.Equal("Złoto: 5", harness.Label(Entry("Badge 2/PriceHolder/Gold/Amount")));
        Assert.StartsWith("Lotry", harness.Label(Entry("Badge 2/Description")));
        Assert.Equal("Kolory", harness.Label(CardHarness.ShopPath + "/ButtonColors"));
    }
}

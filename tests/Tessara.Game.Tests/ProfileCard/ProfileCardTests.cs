/*
 * Runs the profile card in a test harness with a scripted backend and checks what the player sees,
 * what the profile holds in memory and what is kept in storage. A test either starts with no
 * stored profile or has StartWith write one before the card is built; it then presses card parts
 * or calls the card, and compares labels and colours with the live profile and with a fresh load.
 * Backend answers are scripted by route before login, and the frames are pumped until the request
 * queue has emptied or a given condition holds. Tests about purely local behaviour keep the
 * network unreachable, so requests stay queued and cannot change the result.
 */
using Shop;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Game.Backend;
using Tessara.Game.Profile;
using Tessara.Game.Profile.Card;

namespace Tessara.Game.Tests.ProfileCard;

public sealed class ProfileCardTests : IDisposable
{
    private const string Card = CardHarness.CardPath;

    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no test inherits another's
    /// card. The field is replaced during a test by StartWith and by one test directly, so read it
    /// again after such a call instead of holding on to the old harness.
    /// </summary>
    private CardHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Writes a profile through FullSave, the same storage that Stored reads. The lists are filled
    /// by adding, which works because the constructor leaves them empty. The default amounts show
    /// up as literal text in later assertions: wins 3 and losses 4 give "Stats: 3-4", and honor 40
    /// gives "Honor: 40".
    /// </summary>
    private static void StoreProfile(string name, int badge, int color, int[] badges, int[] colors, int honor = 40, int gold = 7, int wins = 3, int losses = 4)
    {
        var profile = new PlayerProperties(badge, color, name, wins, losses) { CurrencyHonorAmount = honor, CurrencyGoldAmount = gold };
        profile.unlockedBadges.AddRange(badges);
        profile.unlockedColors.AddRange(colors);
        profile.FullSave();
    }

    /// <summary>
    /// Restarts the test with a stored profile. The old harness is disposed before the new one
    /// exists, and the profile is written in the harness's callback, so it is already there when
    /// InitializeCard looks for it. The network is cut before the card is initialized; a test that
    /// needs the backend must script its answers after this call, make the network reachable and
    /// log in.
    /// </summary>
    private void StartWith(string name, int badge, int color, int[] badges, int[] colors)
    {
        harness.Dispose();
        harness = new CardHarness(_ => StoreProfile(name, badge, color, badges, colors));
        harness.Reachability.IsReachable = false;
        harness.InitializeCard();
    }

    /// <summary>
    /// Loads into a new object, so a comparison with it proves that a change was saved and did not
    /// merely reach the profile in memory. Each call reads storage again.
    /// </summary>
    private static PlayerProperties Stored()
    {
        var stored = new PlayerProperties();
        stored.Load();
        return stored;
    }

    private Color HexagonColor => harness.Card.ButtonHex!.RequireComponent<Image>().Color;

    private bool PadlockShown => harness.Find($"{Card}/ButtonHex/ImageColorLocked").ActiveSelf;

    /// <summary>
    /// The expected colour comes from the shop table, so the tests hold when a table colour
    /// changes. An id the table lacks throws here and does not compare as some default.
    /// </summary>
    private static Color TableColor(int id) => ShopTables.Colors.Find(id)!.HexColor;

    /// <summary>
    /// The random name asserted before login shows that the profile was made locally. After login
    /// the account's values must win in four places: the profile, the input field, the hexagon and
    /// storage. Badge 4 and colour 3 both lie within the unlocked lists the backend returns, so
    /// ownership does not get in the way.
    /// </summary>
    [Fact]
    public void A_profile_made_anew_takes_the_name_badge_and_colour_the_backend_keeps_for_the_account()
    {
        // The local data is gone (a reset, or a preferences file put aside as unreadable); the account is not.
        harness.Answer("functions/GetPlayerUnlockedData", """{"result":{"unlockedBadges":"1,4","unlockedColors":"1,2,3"}}""");
        harness.Answer("accounts/ACC1", """{"accountId":"ACC1","displayName":"Old Keeper"}""");
        harness.Answer("functions/GetPlayerDataToLeaderBoard", """{"result":{"PlayerStats":[],"PlayerData":{"BadgeID":4,"ColorID":3}}}""");
        harness.InitializeCard();
        Assert.StartsWith(NicknameRules.RandomNamePrefix, harness.Profile.NickName);

        harness.LogIn();
        harness.PumpUntilQueueIdle();

        Assert.Equal(("Old Keeper", 4, 3), (harness.Profile.NickName, harness.Profile.MyBadgeId, harness.Profile.MyColorId));
        Assert.Equal("Old Keeper", harness.Card.InputFieldNickName!.Text);
        Assert.Equal(TableColor(3), HexagonColor);
        Assert.Equal(("Old Keeper", 4, 3), (Stored().NickName, Stored().MyBadgeId, Stored().MyColorId));
    }

    /// <summary>
    /// Covers both sides of one decision: whether the account's own profile is asked for depends on
    /// whether a profile was found in storage. With "Ada" stored the accounts route is never
    /// requested. With a profile made anew it is requested, but as this test scripts no name for
    /// the account, the locally made name stays.
    /// </summary>
    [Fact]
    public void A_stored_profile_is_not_replaced_and_a_new_account_keeps_the_name_made_here()
    {
        StartWith("Ada", 1, 2, [1], [1, 2, 3]);
        harness.Reachability.IsReachable = true;
        harness.LogIn();
        harness.PumpUntilQueueIdle();
        Assert.DoesNotContain("accounts/ACC1", harness.Fake.Routes);
        Assert.Equal(("Ada", 2), (harness.Profile.NickName, harness.Profile.MyColorId));

        harness.Dispose();
        // Built without a callback, so nothing is stored and the card has to make a profile.
        harness = new CardHarness();
        harness.InitializeCard();
        var made = harness.Profile.NickName;
        harness.LogIn();
        harness.PumpUntilQueueIdle();
        Assert.Contains("accounts/ACC1", harness.Fake.Routes);
        Assert.Equal((made, 1), (harness.Profile.NickName, harness.Profile.MyColorId));
    }

    /// <summary>
    /// A new player owns colours 1, 2 and 3 and shows 1, so a single press moves to 2, and that is
    /// the id expected in the request body. Both ids are sent although only the colour changed, the
    /// badge first.
    /// </summary>
    [Fact]
    public void Choosing_a_colour_on_the_card_tells_the_backend_the_badge_and_colour_shown()
    {
        harness.Answer("functions/RegisterBadgeID", """{"result":{}}""");
        harness.Answer("functions/RegisterColorID", """{"result":{}}""");
        harness.InitializeCard();
        harness.LogIn();
        harness.PumpUntilQueueIdle();

        harness.Headless.Press($"{Card}/ButtonHex");
        harness.PumpUntilQueueIdle();

        // Login sends reads of its own, so the calls are narrowed to the Register routes. The
        // exact match on two entries also proves that login registered nothing before the press.
        var calls = harness.Fake.Received.Where(c => c.Route.StartsWith("functions/Register", StringComparison.Ordinal)).ToList();
        Assert.Equal(["functions/RegisterBadgeID", "functions/RegisterColorID"], calls.Select(c => c.Route));
        Assert.Contains("\"colorID\":2", calls[1].Body, StringComparison.Ordinal);
    }

    /// <summary>
    /// The network is cut before the card starts, which makes everything asserted here the work of
    /// the local code alone.
    /// </summary>
    [Fact]
    public void A_new_player_gets_badge_1_colours_1_to_3_one_Honor_and_one_Gold_stored_at_once_and_the_reads_wait_for_the_network()
    {
        harness.Reachability.IsReachable = false;
        harness.InitializeCard();

        var profile = harness.Profile;
        // The card and the global storage manager must share one object; with two copies a change
        // made through one would be missing from the other.
        Assert.Same(profile, StorageDataManager.PlayerPropertiesData);
        Assert.Equal((1, 1, 0, 0, 1, 1), (profile.MyBadgeId, profile.MyColorId, profile.WinMatch, profile.LooseMatch, profile.CurrencyHonorAmount, profile.CurrencyGoldAmount));
        Assert.Equal([1], profile.UnlockedBadges);
        Assert.Equal([1, 2, 3], profile.UnlockedColors);
        Assert.StartsWith(NicknameRules.RandomNamePrefix, profile.NickName);
        // The 20 characters include the prefix.
        Assert.Equal(20, profile.NickName!.Length);

        var stored = Stored();
        Assert.Equal((profile.NickName, 1, 1, 1, 1), (stored.NickName, stored.MyBadgeId, stored.MyColorId, stored.CurrencyHonorAmount, stored.CurrencyGoldAmount));
        Assert.Equal([1, 2, 3], stored.UnlockedColors);

        Assert.Equal("Stats: 0-0", harness.Label($"{Card}/Statistics"));
        Assert.Equal("Honor: 1", harness.Label($"{Card}/ButtonVirtualCurrencyHolder/Honor/Amount"));
        Assert.Equal("Gold: 1", harness.Label($"{Card}/ButtonVirtualCurrencyHolder/Gold/Amount"));
        Assert.Equal(profile.NickName, harness.Card.InputFieldNickName!.Text);
        Assert.Same(ShopTables.Badges.Find(1)!.SpriteBadge, harness.Card.ButtonBadge!.RequireComponent<Image>().Texture);
        Assert.Same(ShopTables.Badges.Find(1)!.SpriteBadge, harness.Find($"{Card}/ButtonHex/ImageBadgeInHex").RequireComponent<Image>().Texture);
        Assert.Equal(TableColor(1), HexagonColor);
        Assert.False(PadlockShown);

        // Ten frames pass without a request leaving, yet the three reads are not dropped: they
        // wait in this order until the network is back.
        harness.Headless.Step(10);
        Assert.Empty(harness.Fake.Received);
        Assert.Equal([RequestType.GetPlayerData, RequestType.Statistics, RequestType.GetOwnProfile], BackendController.WaitingKinds());
    }

    /// <summary>
    /// Shows the local profile first, then lets the backend overwrite lists and statistics. Wins go
    /// from 3 to 12 and losses from 4 to 7, in the label, the profile and storage alike.
    /// </summary>
    [Fact]
    public void A_stored_profile_is_shown_and_the_backend_lists_and_statistics_replace_the_local_ones_once_online()
    {
        StartWith("Anna", badge: 2, color: 3, badges: [1, 2], colors: [1, 3]);
        harness.Headless.Step(2);

        Assert.Equal("Anna", harness.Card.InputFieldNickName!.Text);
        Assert.Equal((2, 3), (harness.Card.BadgeCounter, harness.Card.ColorCounter));
        Assert.Equal("Stats: 3-4", harness.Label($"{Card}/Statistics"));
        Assert.Equal("Honor: 40", harness.Label($"{Card}/ButtonVirtualCurrencyHolder/Honor/Amount"));

        // The entry "x" is not a number and is skipped without spoiling the rest, so the badges
        // become 1, 4 and 7. The colours end up empty, which shows that the backend's list
        // replaces the local 1 and 3 and is not merged with them.
        harness.Answer("functions/GetPlayerUnlockedData", """{"result":{"unlockedBadges":"1,4,x,7","unlockedColors":""}}""");
        harness.Answer("statistics", """{"statistics":[{"statisticName":"Win","value":12},{"statisticName":"Loose","value":7},{"statisticName":"AllMatches","value":19}]}""");
        harness.Reachability.IsReachable = true;
        harness.LogIn();
        // Both conditions are needed: the route alone only shows that the statistics request went
        // out, and a free controller alone could be seen before that request was made.
        harness.PumpUntil(() => harness.Fake.Routes.Contains("statistics") && BackendController.CurrentStatus == ConnectionStatus.Free, "both reads");
        harness.Headless.Step();

        Assert.Equal([1, 4, 7], harness.Profile.UnlockedBadges);
        Assert.Empty(harness.Profile.UnlockedColors);
        Assert.Equal((12, 7), (harness.Profile.WinMatch, harness.Profile.LooseMatch));
        Assert.Equal("Stats: 12-7", harness.Label($"{Card}/Statistics"));
        var stored = Stored();
        Assert.Equal([1, 4, 7], stored.UnlockedBadges);
        Assert.Empty(stored.UnlockedColors);
        Assert.Equal((12, 7), (stored.WinMatch, stored.LooseMatch));
        // The new lists are not applied to what is shown.
        Assert.Equal((2, 3), (harness.Card.BadgeCounter, harness.Card.ColorCounter));
    }

    /// <summary>
    /// Both reads are answered with status 500. The expected values are the ones StartWith stored,
    /// so a failed read must neither clear a list nor reset the counts.
    /// </summary>
    [Fact]
    public void Failed_reads_leave_the_local_lists_and_statistics()
    {
        StartWith("Anna", badge: 2, color: 3, badges: [1, 2], colors: [1, 3]);
        harness.Answer("functions/GetPlayerUnlockedData", """{"error":"Boom","errorMessage":"down"}""", status: 500);
        harness.Answer("statistics", """{"error":"Boom","errorMessage":"down"}""", status: 500);
        harness.Reachability.IsReachable = true;
        harness.LogIn();
        harness.PumpUntil(() => harness.Fake.Routes.Contains("statistics") && BackendController.CurrentStatus == ConnectionStatus.Free, "both reads");

        Assert.Equal([1, 2], harness.Profile.UnlockedBadges);
        Assert.Equal([1, 3], harness.Profile.UnlockedColors);
        Assert.Equal("Stats: 3-4", harness.Label($"{Card}/Statistics"));
    }

    /// <summary>
    /// Each row is the owned ids, the shown id and the expected next id. From 3, the last of 1, 2,
    /// 3, stepping wraps to 1. The id 7 is not owned and counts as standing on the first entry, so
    /// the next is 2 and not 1. A single owned id steps to itself.
    /// </summary>
    public static TheoryData<int[], int, int> Steps => new()
    {
        { [1, 2, 3], 3, 1 },
        { [1, 2, 3], 7, 2 },
        { [1, 2, 3], 1, 2 },
        { [4], 4, 4 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Stepping_takes_the_id_after_the_shown_one_or_the_first_after_the_last_and_counts_an_unowned_one_as_the_first(int[] owned, int shown, int next)
    {
        Assert.True(PlayerSettingsManager.TryNextOwned([.. owned], shown, out var stepped));
        Assert.Equal(next, stepped);
    }

    /// <summary>
    /// Starts on the last owned colour, so the first press exercises the wrap from 3 to 1 and the
    /// second the plain step from 1 to 2. Storage is checked after each press because each step is
    /// saved on its own.
    /// </summary>
    [Fact]
    public void Pressing_the_hexagon_steps_through_the_owned_colours_and_stores_each()
    {
        StartWith("Anna", badge: 1, color: 3, badges: [1], colors: [1, 2, 3]);

        harness.Headless.Press($"{Card}/ButtonHex");
        Assert.Equal(1, harness.Card.ColorCounter);
        Assert.Equal(TableColor(1), HexagonColor);
        Assert.Equal(1, Stored().MyColorId);

        harness.Headless.Press($"{Card}/ButtonHex");
        Assert.Equal((2, 2), (harness.Profile.MyColorId, Stored().MyColorId));
    }

    /// <summary>
    /// The number of owned badges decides what the button does. With one there is nothing to step
    /// to and the shop opens; with 1, 5 and 9 owned and 9 shown, the press wraps to 1. The second
    /// StartWith brings a new harness, so its count of shop openings starts at zero again.
    /// </summary>
    [Fact]
    public void With_one_owned_badge_the_badge_opens_the_shop_and_with_more_it_steps_and_stores()
    {
        StartWith("Anna", badge: 1, color: 1, badges: [1], colors: [1, 2]);
        harness.Headless.Press($"{Card}/BadgeFrame/ButtonBadge");
        Assert.Equal(1, harness.Book.ShopOpenings);
        Assert.Equal(1, harness.Card.BadgeCounter);
        Assert.True(harness.Shop.Owner.ActiveSelf);

        StartWith("Anna", badge: 9, color: 1, badges: [1, 5, 9], colors: [1, 2]);
        harness.Headless.Press($"{Card}/BadgeFrame/ButtonBadge");
        Assert.Equal(0, harness.Book.ShopOpenings);
        Assert.Equal((1, 1), (harness.Profile.MyBadgeId, Stored().MyBadgeId));
        Assert.Same(ShopTables.Badges.Find(1)!.SpriteBadge, harness.Find($"{Card}/ButtonHex/ImageBadgeInHex").RequireComponent<Image>().Texture);
    }

    [Fact]
    public void The_balances_open_the_shop()
    {
        StartWith("Anna", badge: 1, color: 1, badges: [1, 2], colors: [1, 2]);
        harness.Headless.Press($"{Card}/ButtonVirtualCurrencyHolder");

        Assert.Equal(1, harness.Book.ShopOpenings);
        Assert.False(harness.Book.MainMenuPanel!.ActiveSelf);
    }

    /// <summary>
    /// The shown colour and the profile's colour can differ: showing 7 moves the card's counter and
    /// turns the padlock on, while the profile and storage stay at 2.
    /// </summary>
    [Fact]
    public void An_unowned_colour_shows_with_the_padlock_and_the_profile_keeps_its_colour_until_an_owned_one_is_shown()
    {
        StartWith("Anna", badge: 1, color: 2, badges: [1], colors: [1, 2]);

        harness.Card.ChangeColor(7);
        Assert.Equal(TableColor(7), HexagonColor);
        Assert.True(PadlockShown);
        Assert.Equal(7, harness.Card.ColorCounter);
        Assert.Equal((2, 2), (harness.Profile.MyColorId, Stored().MyColorId));

        // Stepping goes on from the start of the owned list.
        harness.Headless.Press($"{Card}/ButtonHex");
        // The unowned 7 counts as the first of the owned 1 and 2, so the press lands on 2, which
        // happens to be the colour the profile had kept.
        Assert.False(PadlockShown);
        Assert.Equal((2, 2), (harness.Profile.MyColorId, Stored().MyColorId));

        harness.Card.ChangeColor(7);
        // Falls back to the first owned colour, 1, and not to the 2 the profile held before, and
        // saves it.
        harness.Card.SetPlayerUnlockedSettings();
        Assert.False(PadlockShown);
        Assert.Equal((1, 1), (harness.Profile.MyColorId, Stored().MyColorId));
    }

    /// <summary>
    /// Unknown ids fall back differently: the badge to the table's entry 0, the colour to 1. The
    /// fallback is also written to storage, so the 99 does not survive the start.
    /// </summary>
    [Fact]
    public void Ids_the_tables_lack_show_the_badge_placeholder_and_colour_1()
    {
        StartWith("Anna", badge: 99, color: 99, badges: [1], colors: [1, 2]);

        Assert.Equal(0, harness.Card.BadgeCounter);
        Assert.Same(ShopTables.Badges.Find(0)!.SpriteBadge, harness.Card.ButtonBadge!.RequireComponent<Image>().Texture);
        Assert.Equal(1, harness.Card.ColorCounter);
        Assert.Equal(TableColor(1), HexagonColor);
        Assert.Equal((0, 1), (Stored().MyBadgeId, Stored().MyColorId));

        // Before a match the card falls back to what the player owns.
        harness.Card.SetPlayerUnlockedSettings();
        Assert.Equal(1, harness.Profile.MyBadgeId);
    }

    /// <summary>
    /// The amounts passed in replace the balance and are not added to it: a new player has 1 Gold,
    /// and -5 leaves -5 where adding would leave -4. Only Honor is held at zero in the profile;
    /// both labels print the number as given.
    /// </summary>
    [Fact]
    public void Honor_never_goes_below_zero_in_the_profile_while_the_label_shows_what_was_given()
    {
        harness.Reachability.IsReachable = false;
        harness.InitializeCard();

        harness.Card.ChangeHonorCurrency(-5);
        harness.Card.ChangeGoldCurrency(-5);

        Assert.Equal((0, -5), (harness.Profile.CurrencyHonorAmount, harness.Profile.CurrencyGoldAmount));
        Assert.Equal("Honor: -5", harness.Label($"{Card}/ButtonVirtualCurrencyHolder/Honor/Amount"));
        Assert.Equal("Gold: -5", harness.Label($"{Card}/ButtonVirtualCurrencyHolder/Gold/Amount"));
    }

    /// <summary>
    /// The lock covers the badge and the name only, so pressing the hexagon under it still steps
    /// the colour from 1 to 2. A frame is run after each toggle before the colours are read.
    /// </summary>
    [Fact]
    public void The_lock_disables_the_badge_and_the_name_and_dims_the_name_but_leaves_the_hexagon()
    {
        StartWith("Anna", badge: 1, color: 1, badges: [1, 2], colors: [1, 2]);
        var badge = harness.Card.ButtonBadge!;
        var field = harness.Card.InputFieldNickName!;

        harness.Card.ToggleActiveChangingPlayerSettings(false);
        harness.Headless.Step();
        Assert.False(badge.IsInteractable);
        Assert.False(field.IsInteractable);
        Assert.Equal(badge.DisabledColor, badge.RequireComponent<Image>().Color);
        Assert.Equal(harness.Card.colorNicknameOnDisableInput, field.TextComponent!.Color);
        harness.Headless.Press($"{Card}/ButtonHex");
        Assert.Equal(2, harness.Profile.MyColorId);

        harness.Card.ToggleActiveChangingPlayerSettings(true);
        harness.Headless.Step();
        Assert.True(badge.IsInteractable && field.IsInteractable);
        Assert.Equal(1f, field.TextComponent.Color.A);
    }
}

/*
 * Tests buying badges and colours, where the price a client sends must match the server's own
 * before anything is charged or unlocked. A test takes a server from the shared fixture, logs in a
 * player, adds currency with GrantAsync and then calls BuyBadge or BuyColor. It judges the outcome
 * from the Result flag in the replies together with the balances and the lists from
 * GetPlayerUnlockedData, so a reply that disagrees with the stored state fails. The catalogue test
 * is the exception: it starts a server of its own, because the seed must be edited before the
 * first start.
 */
using System.Net;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

/// <summary>
/// xUnit creates one ServerFixture for the whole class, so the figures asserted here are those of
/// the player a test has logged in, not totals of the server.
/// </summary>
public sealed class ShopTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    // The seed price table: badges 2-8 cost 30 Honor and 5 Gold, 9-15 cost 60 and 15, 16-22 cost 120 and 30;
    // colours 4-6 cost 20 and 0, 7-9 cost 40 and 10, 10-12 cost 80 and 20. Badge 1 and colours 1-3 are owned from the start.
    private static (int Honor, int Gold) PriceOf(string function, int id) => function == "BuyBadge"
        ? id <= 8 ? (30, 5) : id <= 15 ? (60, 15) : (120, 30)
        : id <= 6 ? (20, 0) : id <= 9 ? (40, 10) : (80, 20);

    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_account_owns_badge_1_and_colours_1_to_3(Backend backend)
    {
        var player = await (await fixture.For(backend)).LoginAsync();

        var unlocked = await player.CallAsync("GetPlayerUnlockedData");

        Assert.Equal("1", unlocked.Result.GetProperty("unlockedBadges").GetString());
        Assert.Equal("1,2,3", unlocked.Result.GetProperty("unlockedColors").GetString());
        // The other sums build on this starting balance of 1 Honor and 1 Gold: a grant of 100 and
        // 50 makes 101 and 51.
        Assert.Equal((1, 1), await player.BalancesAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_purchase_at_the_server_price_charges_and_unlocks(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();
        await server.GrantAsync(player.AccountId, 100, 50);

        var badge = await player.CallAsync("BuyBadge", new { HonorCost = 30, GoldCost = 5, ElementId = 2 });
        var color = await player.CallAsync("BuyColor", new { HonorCost = 40, GoldCost = 10, ElementId = 9 });

        Assert.True(badge.Result.GetProperty("Result").GetBoolean());
        Assert.True(color.Result.GetProperty("Result").GetBoolean());
        // That is 31 Honor and 36 Gold: both purchases are charged once, each at its own price.
        Assert.Equal((101 - 30 - 40, 51 - 5 - 10), await player.BalancesAsync());
        var unlocked = await player.CallAsync("GetPlayerUnlockedData");
        // The lists are compared as exact text, so the ascending order and the commas without
        // spaces are part of what is checked.
        Assert.Equal("1,2", unlocked.Result.GetProperty("unlockedBadges").GetString());
        Assert.Equal("1,2,3,9", unlocked.Result.GetProperty("unlockedColors").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Refused_purchases_answer_false_and_change_nothing(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();
        await server.GrantAsync(player.AccountId, 99, 99); // 100 and 100
        (await player.CallAsync("BuyBadge", new { HonorCost = 30, GoldCost = 5, ElementId = 3 })).AssertOk();
        // Taken after badge 3 is paid for, so it stands at 70 Honor and 95 Gold. The purchase has
        // to come first, or the "bought already" case would succeed.
        var before = await player.BalancesAsync();
        // "Too dear" names the right price of badge 16, so only the balance can refuse it: 120
        // Honor against 70. "Bought already" is also priced rightly and affordable, which leaves
        // ownership as the reason. Args is typed as object because the last case has no
        // properties.
        var cases = new (string Name, string Function, object Args)[]
        {
            ("client's honor price", "BuyBadge", new { HonorCost = 1, GoldCost = 5, ElementId = 4 }),
            ("client's gold price", "BuyBadge", new { HonorCost = 30, GoldCost = 0, ElementId = 4 }),
            ("free price of a paid item", "BuyColor", new { HonorCost = 0, GoldCost = 0, ElementId = 5 }),
            ("owned from the start", "BuyBadge", new { HonorCost = 0, GoldCost = 0, ElementId = 1 }),
            ("bought already", "BuyBadge", new { HonorCost = 30, GoldCost = 5, ElementId = 3 }),
            ("unknown badge", "BuyBadge", new { HonorCost = 0, GoldCost = 0, ElementId = 23 }),
            ("placeholder badge", "BuyBadge", new { HonorCost = 0, GoldCost = 0, ElementId = 0 }),
            ("negative id", "BuyColor", new { HonorCost = 0, GoldCost = 0, ElementId = -1 }),
            ("unknown colour", "BuyColor", new { HonorCost = 80, GoldCost = 20, ElementId = 13 }),
            ("too dear", "BuyBadge", new { HonorCost = 120, GoldCost = 30, ElementId = 16 }),
            ("no arguments", "BuyColor", new { }),
        };
        foreach (var (name, function, args) in cases)
        {
            var reply = await player.CallAsync(function, args);
            // A refusal is an ordinary OK reply with Result false, not an error status. The case
            // name goes into the message, since the loop would not show which one failed.
            Assert.True(reply.Status == HttpStatusCode.OK && !reply.Result.GetProperty("Result").GetBoolean(), $"{name}: {reply.Json}");
        }

        Assert.Equal(before, await player.BalancesAsync());
        var unlocked = await player.CallAsync("GetPlayerUnlockedData");
        Assert.Equal("1,3", unlocked.Result.GetProperty("unlockedBadges").GetString());
        Assert.Equal("1,2,3", unlocked.Result.GetProperty("unlockedColors").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Sixty_four_concurrent_purchases_buy_exactly_what_the_balance_covers(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();
        // With the starting 1 and 1 this makes 120 Honor and 100 Gold.
        await server.GrantAsync(player.AccountId, 119, 99); // exactly four badges of 30 Honor; Gold to spare

        // Badges 2 to 8 all cost 30 Honor and 5 Gold; each is asked for about nine times.
        var replies = await Task.WhenAll(Enumerable.Range(0, 64).Select(i =>
            player.CallAsync("BuyBadge", new { HonorCost = 30, GoldCost = 5, ElementId = 2 + i % 7 })));

        Assert.All(replies, r => r.AssertOk());
        // Seven different badges are on offer and 120 / 30 = 4. A fifth success would mean an
        // overspent balance or a repeated sale, and fewer would mean an affordable badge was
        // refused.
        Assert.Equal(4, replies.Count(r => r.Result.GetProperty("Result").GetBoolean()));
        Assert.Equal((0, 100 - 4 * 5), await player.BalancesAsync());
        var badges = (await player.CallAsync("GetPlayerUnlockedData")).Result.GetProperty("unlockedBadges").GetString()!.Split(',');
        // Badge 1 from the start and the four bought.
        Assert.Equal(5, badges.Length);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Sixty_four_concurrent_purchases_of_mixed_prices_never_overspend(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();
        await server.GrantAsync(player.AccountId, 499, 99); // 500 Honor, 100 Gold
        // Even i ask for badges and odd i for colours. i / 2 runs from 0 to 31, so badges 2 to 22
        // are all asked for and 2 to 12 twice, while colours 4 to 12 come up three or four times.
        // For example, i = 42 gives 2 + 21 % 21, badge 2 again. Everything together costs far more
        // than the balance, so refusals are certain.
        var requests = Enumerable.Range(0, 64).Select(i => i % 2 == 0
            ? (Function: "BuyBadge", Id: 2 + i / 2 % 21)
            : (Function: "BuyColor", Id: 4 + i / 2 % 9)).ToArray();

        var replies = await Task.WhenAll(requests.Select(r =>
        {
            var (honor, gold) = PriceOf(r.Function, r.Id);
            return player.CallAsync(r.Function, new { HonorCost = honor, GoldCost = gold, ElementId = r.Id });
        }));

        // Task.WhenAll returns the replies in the order of the requests, whatever order they
        // finished in, so the index pairs them.
        var bought = requests.Where((_, i) => replies[i].Result.GetProperty("Result").GetBoolean()).ToList();
        // The tuples compare by value, so an item sold twice would make the distinct count
        // smaller.
        Assert.Equal(bought.Count, bought.Distinct().Count());
        var spent = (Honor: bought.Sum(b => PriceOf(b.Function, b.Id).Honor), Gold: bought.Sum(b => PriceOf(b.Function, b.Id).Gold));
        var left = await player.BalancesAsync();
        Assert.Equal((500 - spent.Honor, 100 - spent.Gold), left);
        Assert.True(left.Honor >= 0 && left.Gold >= 0);
        // Every refusal was either a second purchase of a bought item or an item the balance no longer covers.
        foreach (var refused in requests.Where((_, i) => !replies[i].Result.GetProperty("Result").GetBoolean()))
        {
            // The balance only falls during the run. An item that the final balance still covers
            // was therefore affordable when it was refused, and unless it had been bought the
            // refusal was wrong.
            var price = PriceOf(refused.Function, refused.Id);
            Assert.True(bought.Contains(refused) || price.Honor > left.Honor || price.Gold > left.Gold, $"{refused} was affordable");
        }
        var unlocked = (await player.CallAsync("GetPlayerUnlockedData")).Result;
        // The 1 here and the 3 below are the items owned from the start.
        Assert.Equal(1 + bought.Count(b => b.Function == "BuyBadge"), unlocked.GetProperty("unlockedBadges").GetString()!.Split(',').Length);
        Assert.Equal(3 + bought.Count(b => b.Function == "BuyColor"), unlocked.GetProperty("unlockedColors").GetString()!.Split(',').Length);
    }

    [Theory, OnSqlite]
    public async Task The_catalogue_lists_the_prices_a_purchase_is_charged_also_after_an_operator_edited_the_seed(Backend backend)
    {
        // The operator doubles the price of badge 2 before the first start.
        var options = await TestServer.NewOptionsAsync(backend);
        // The folder and its file have to exist before StartAsync, because seeding happens on the
        // first start.
        var seed = Path.Combine(options.DataDirectory!, "seed");
        Directory.CreateDirectory(seed);
        using (var builtIn = typeof(TessaraServer).Assembly.GetManifestResourceStream("Tessara.Server.seed.prices.json")!)
        using (var reader = new StreamReader(builtIn))
        {
            // This matches the exact text of the built-in file, spacing included. If that layout
            // changes, nothing is replaced and the check for 60 and 10 below fails.
            var prices = (await reader.ReadToEndAsync()).Replace("""{"id": 2, "honor": 30, "gold": 5""", """{"id": 2, "honor": 60, "gold": 10""", StringComparison.Ordinal);
            await File.WriteAllTextAsync(Path.Combine(seed, "prices.json"), prices);
        }
        await using var server = await TestServer.StartAsync(backend, options, new ManualClock(), ownsStorage: true);
        var player = await server.LoginAsync();
        await server.GrantAsync(player.AccountId, 200, 100);

        var catalogue = (await player.GetAsync("/api/v1/catalogue")).Json;
        var badges = catalogue.GetProperty("badges").EnumerateArray().ToList();
        var colors = catalogue.GetProperty("colors").EnumerateArray().ToList();
        var badge2 = badges.Single(b => b.GetProperty("elementId").GetInt32() == 2);

        Assert.Equal(Enumerable.Range(1, 22), badges.Select(b => b.GetProperty("elementId").GetInt32()));
        Assert.Equal(Enumerable.Range(1, 12), colors.Select(c => c.GetProperty("elementId").GetInt32()));
        Assert.Equal((60, 10), (badge2.GetProperty("honorCost").GetInt32(), badge2.GetProperty("goldCost").GetInt32()));
        // "is var p" always matches and only gives the price a name. Colours 1 to 3 are expected
        // at 0 and 0, because PriceOf knows paid items only and would answer 20 and 0 for them.
        Assert.All(colors, c => Assert.Equal(PriceOf("BuyColor", c.GetProperty("elementId").GetInt32()) is var p && c.GetProperty("elementId").GetInt32() > 3 ? p : (0, 0),
            (c.GetProperty("honorCost").GetInt32(), c.GetProperty("goldCost").GetInt32())));
        // The edited price is accepted, so purchases follow the same seeded prices as the
        // catalogue.
        var bought = await player.CallAsync("BuyBadge", new { HonorCost = 60, GoldCost = 10, ElementId = 2 });
        Assert.True(bought.Result.GetProperty("Result").GetBoolean());
    }
}

/*
 * Checks how a player profile is written to and read from key-value storage, including what
 * loading makes of malformed or hand-written values. A test saves a PlayerProperties object or
 * puts a raw string into the in-memory storage, then loads a fresh profile and compares its
 * fields. PlayerProperties is handed no storage: the game started in the constructor supplies it,
 * so that game must be running before a profile is touched. Currencies and unlock lists share one
 * protected form, a JSON amount ending in a suffix and wrapped by SerializeObject.
 */
using Tessara.Engine.Platform;
using Tessara.Game.Profile;

namespace Tessara.Game.Tests.Profile;

public sealed class PlayerPropertiesStorageTests : IDisposable
{
    private readonly MemoryKeyValueStorage storage = new();

    private readonly RunningGame game;

    public PlayerPropertiesStorageTests() => game = TestGame.Start(PlatformServices.ForTests(storage: storage));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Wraps the given text as the amount; the caller adds the suffix itself, so a case can leave
    /// it out or misplace it.
    /// </summary>
    private static string Protect(string text) => PlayerProperties.SerializeObject($$"""{"amount":"{{text}}"}""");

    /// <summary>
    /// Loads into a new object, so the values come from storage or the defaults, not from the
    /// instance that was saved.
    /// </summary>
    private static PlayerProperties Loaded()
    {
        var p = new PlayerProperties();
        p.Load();
        return p;
    }

    [Fact]
    public void EmptyStorageLoadsTheDefaults()
    {
        Assert.False(PlayerProperties.SettingsExists());
        var p = Loaded();
        Assert.Equal(("", 1, 1, 0, 0, 1, 1), (p.nickName, p.myBadgeID, p.myColorID, p.winMatch, p.looseMatch, p.currencyHonorAmount, p.currencyGoldAmount));
        Assert.Equal([1], p.unlockedBadges);
        Assert.Equal([1, 2], p.unlockedColors);
    }

    [Fact]
    public void FullSaveRoundTripsAndProtectsWhatItShould()
    {
        var p = new PlayerProperties(5, 3, "Łucja", 7, 2) { currencyHonorAmount = 40, currencyGoldAmount = 9 };
        // AddRange appends, so the exact lists expected below also rely on this constructor
        // leaving both lists empty.
        p.unlockedBadges.AddRange([1, 5]);
        p.unlockedColors.AddRange([1, 2, 3]);
        p.FullSave();

        Assert.True(PlayerProperties.SettingsExists());
        var back = Loaded();
        Assert.Equal(("Łucja", 5, 3, 7, 2, 40, 9), (back.nickName, back.myBadgeID, back.myColorID, back.winMatch, back.looseMatch, back.currencyHonorAmount, back.currencyGoldAmount));
        Assert.Equal([1, 5], back.unlockedBadges);
        Assert.Equal([1, 2, 3], back.unlockedColors);
        // The protected form is Base64 of the single-string record holding the JSON text with the suffix.
        Assert.Equal(Protect("40" + PlayerProperties.key), storage.GetString(PlayerStorageKeys.PlayerHonorCurrencyAmount));
        Assert.Equal(PlayerProperties.SerializeObject($$"""{"amount":"1,5{{PlayerProperties.key}}"}"""), storage.GetString(PlayerStorageKeys.PlayerUnlockedBadges));
    }

    /// <summary>
    /// Load removes the suffix wherever it stands and parses the rest: 12, suffix, 3 joins to 123.
    /// A rest that does not parse gives 0, while a value that cannot be unwrapped or lacks the
    /// suffix falls back to the default of 1.
    /// </summary>
    public static TheoryData<string, string, int> StoredCurrencies() => new()
    {
        { "no suffix (edited by hand)", Protect("500"), 1 },
        { "the suffix alone", Protect(PlayerProperties.key), 0 },
        { "negative", Protect("-5" + PlayerProperties.key), -5 },
        { "suffix in the middle", Protect("12" + PlayerProperties.key + "3"), 123 },
        { "suffix twice", Protect(PlayerProperties.key + "8" + PlayerProperties.key), 8 },
        { "not a number", Protect("abc" + PlayerProperties.key), 0 },
        { "not Base64", "@@@", 1 },
        { "Base64 of garbage", Convert.ToBase64String([1, 2, 3, 4]), 1 },
        { "not JSON", PlayerProperties.SerializeObject("40" + PlayerProperties.key), 1 },
        { "JSON without amount", PlayerProperties.SerializeObject("""{"other":"1"}"""), 1 },
    };

    [Theory]
    [MemberData(nameof(StoredCurrencies))]
    public void ProtectedCurrencyReads(string what, string stored, int expected)
    {
        storage.SetString(PlayerStorageKeys.PlayerHonorCurrencyAmount, stored);
        Assert.True(expected == Loaded().currencyHonorAmount, what);
    }

    /// <summary>
    /// An empty part is skipped, but a part that is not a number discards the whole list for the
    /// default of badge 1. The suffix alone is a valid empty list, not a missing one.
    /// </summary>
    public static TheoryData<string, string, int[]> StoredLists() => new()
    {
        { "the suffix alone", Protect(PlayerProperties.key), [] },
        { "an empty part between ids", Protect("3,,7" + PlayerProperties.key), [3, 7] },
        { "a part that is not a number", Protect("3,x" + PlayerProperties.key), [1] },
        { "no suffix", Protect("3,7"), [1] },
    };

    [Theory]
    [MemberData(nameof(StoredLists))]
    public void ProtectedListReads(string what, string stored, int[] expected)
    {
        storage.SetString(PlayerStorageKeys.PlayerUnlockedBadges, stored);
        Assert.True(expected.SequenceEqual(Loaded().unlockedBadges), what);
    }

    [Fact]
    public void HonorNeverGoesBelowZeroThroughItsPropertyButLoadsAsStored()
    {
        storage.SetString(PlayerStorageKeys.PlayerHonorCurrencyAmount, Protect("-5" + PlayerProperties.key));
        var p = Loaded();
        Assert.Equal(-5, p.currencyHonorAmount);
        // Writing the value back through the property applies the floor: -5 becomes 0. Gold has no
        // such floor, so -3 stays.
        p.CurrencyHonorAmount = p.CurrencyHonorAmount;
        Assert.Equal(0, p.currencyHonorAmount);
        p.CurrencyGoldAmount = -3;
        Assert.Equal(-3, p.currencyGoldAmount);
    }

    [Fact]
    public void ResetStatisticsLeavesTheRecordInMemory()
    {
        var p = new PlayerProperties(1, 1, "abc", 4, 6);
        p.Save();
        // The reset is static and changes the stored counts; p, already in memory, keeps 4 and 6.
        PlayerProperties.ResetStatistics();
        Assert.Equal((4, 6), (p.winMatch, p.looseMatch));
        var back = Loaded();
        Assert.Equal((0, 0), (back.winMatch, back.looseMatch));
    }

    [Fact]
    public void DestroyAllPlayerStorageForgetsTheProfile()
    {
        new PlayerProperties(1, 1, "abc", 0, 0).FullSave();
        PlayerStorageKeys.DestroyAllPlayerStorage();
        Assert.False(PlayerProperties.SettingsExists());
    }

    /// <summary>
    /// Ten digits, twelve digits, and eleven characters with letters among them: a refusal returns
    /// false and leaves the default suffix in use.
    /// </summary>
    [Theory]
    [InlineData("1234567890")]
    [InlineData("123456789012")]
    [InlineData("12345abcde1")]
    public void ProtectionSuffixMustBeElevenDigits(string suffix)
    {
        Assert.False(PlayerProperties.ConfigureProtectionSuffix(suffix));
        Assert.Equal(PlayerProperties.DefaultProtectionSuffix, PlayerProperties.key);
    }
}

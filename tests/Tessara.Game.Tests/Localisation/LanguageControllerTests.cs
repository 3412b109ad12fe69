/*
 * Checks how LanguageController chooses the language a game starts in. The mapping from a system
 * language name is tested directly through its static method. The stored choice is tested by
 * running a menu scene for one frame over in-memory storage, then reading the language in force
 * and the value written back.
 */
using LanguageChangerH;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Game.Localisation;
using Tessara.Game.Profile;

namespace Tessara.Game.Tests.Localisation;

public sealed class LanguageControllerTests
{
    /// <summary>
    /// "pl" counts in either case, alone or before a separator, and so does the word "Polish".
    /// "plt-MG" begins with the same letters but is another language, so it gives EN, as do null
    /// and the empty name.
    /// </summary>
    [Theory]
    [InlineData("pl-PL", Language.PL)]
    [InlineData("pl", Language.PL)]
    [InlineData("pl_PL.UTF-8", Language.PL)]
    [InlineData("PL_pl", Language.PL)]
    [InlineData("Polish", Language.PL)]
    [InlineData("en-US", Language.EN)]
    [InlineData("de-DE", Language.EN)]
    [InlineData("plt-MG", Language.EN)]
    [InlineData("C", Language.EN)]
    [InlineData("", Language.EN)]
    [InlineData(null, Language.EN)]
    public void Polish_system_languages_give_PL_and_all_others_EN(string? name, Language expected) =>
        Assert.Equal(expected, LanguageController.FromSystemLanguageName(name));

    /// <summary>
    /// Stored 0 and 1 are EN and PL and beat the device. Neither -1 nor 5 names a language, so the
    /// device decides as if nothing were stored.
    /// </summary>
    [Theory]
    [InlineData(null, "pl", Language.PL)]
    [InlineData(null, "en", Language.EN)]
    [InlineData(null, "fr", Language.EN)]
    [InlineData(0, "pl", Language.EN)]
    [InlineData(1, "en", Language.PL)]
    [InlineData(-1, "pl", Language.PL)]
    [InlineData(5, "pl", Language.PL)]
    public void The_stored_choice_wins_and_without_one_the_device_decides_once(int? stored, string device, Language expected)
    {
        var storage = new MemoryKeyValueStorage();
        if (stored is { } value)
            storage.SetInt(PlayerStorageKeys.Language, value);

        // The game begins in the opposite of the expected language, so the test passes only if the
        // controller changes it.
        StartMenuScene(storage, device, inForce: expected == Language.EN ? Language.PL : Language.EN);

        Assert.Equal(expected, LanguageChanger.CurrentLanguage);
        Assert.Equal((int)expected, storage.GetInt(PlayerStorageKeys.Language, LanguageController.NoChoice));
    }

    [Fact]
    public void After_the_first_start_the_device_language_no_longer_matters()
    {
        var storage = new MemoryKeyValueStorage();
        StartMenuScene(storage, "pl");
        // Starts over the same storage, where the first start left PL.
        StartMenuScene(storage, "en");
        Assert.Equal(Language.PL, LanguageChanger.CurrentLanguage);
    }

    /// <summary>A new game's menu scene; <paramref name="inForce"/> is the language its game has before the scene opens.</summary>
    private static void StartMenuScene(IKeyValueStorage storage, string deviceLanguage, Language inForce = Language.EN)
    {
        var platform = PlatformServices.ForTests(storage, new TestDeviceInfo { SystemLanguage = deviceLanguage });
        var host = new HeadlessHost(platform: platform);
        TestGame.Start(host).Language.ChangeLanguage(inForce, updateComponents: false);
        host.Host.Scenes.Register(0, "menu", scene => scene.CreateObject("Language").AddComponent<LanguageController>());
        host.LoadScene(0);
        host.Step();
    }
}

using LanguageChangerH;
using Tessara.Engine;

namespace Tessara.Game.Tests.Localisation;

[Collection(LanguageCollection.Name)]
public sealed class LanguageControllerTests
{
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

    [Theory]
    [InlineData(null, "pl-PL", Language.PL)]
    [InlineData(null, "en-GB", Language.EN)]
    [InlineData(null, "fr-FR", Language.EN)]
    [InlineData(0, "pl-PL", Language.EN)]
    [InlineData(1, "en-GB", Language.PL)]
    [InlineData(-1, "pl-PL", Language.PL)]
    [InlineData(5, "pl-PL", Language.PL)]
    public void The_stored_choice_wins_and_without_one_the_device_decides_once(int? stored, string device, Language expected)
    {
        LanguageChanger.ChangeLanguage(expected == Language.EN ? Language.PL : Language.EN, updateComponents: false);
        var store = new MemoryLanguageStore(stored);

        StartMenuScene(store, device);

        Assert.Equal(expected, LanguageChanger.CurrentLanguage);
        Assert.Equal((int)expected, store.Value);
        LanguageChanger.ChangeLanguage(Language.EN, updateComponents: false);
    }

    [Fact]
    public void After_the_first_start_the_device_language_no_longer_matters()
    {
        var store = new MemoryLanguageStore();
        StartMenuScene(store, "pl-PL");
        StartMenuScene(store, "en-US");
        Assert.Equal(Language.PL, LanguageChanger.CurrentLanguage);
        LanguageChanger.ChangeLanguage(Language.EN, updateComponents: false);
    }

    private static void StartMenuScene(ILanguageStore store, string deviceLanguage)
    {
        var host = new HeadlessHost();
        host.Host.Scenes.Register(0, "menu", scene =>
            scene.CreateObject("Language").AddComponent(new LanguageController { Storage = store, SystemLanguageName = () => deviceLanguage }));
        host.LoadScene(0);
        host.Step();
    }
}

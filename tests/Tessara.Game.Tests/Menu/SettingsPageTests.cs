/*
 * Exercises the options page from the player's side and checks that each change reaches storage as
 * well as the screen. The harness can seed storage or choose a language before the menu starts,
 * which lets a test tell a loaded value from a default. Toggles, language and volume are stored as
 * soon as they change, with no save step. The reset takes two presses and a backend call, after
 * which the statistics are read again and flow into storage and onto the card.
 */
using LanguageChangerH;
using Tessara.Engine.Audio;
using Tessara.Engine.Input;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Profile;
using Tessara.Game.Ui;
using static Tessara.Game.Tests.Menu.MenuHarness;

namespace Tessara.Game.Tests.Menu;

/// <summary>The settings page: toggles stored at once, the language, the music volume, and the reset confirmation.</summary>
public sealed class SettingsPageTests
{
    private const string Vibration = OptionsBox + "/Vibrations";
    private const string Indicators = OptionsBox + "/Unavailable Moves Indicators";
    private const string Reset = OptionsBox + "/Reset Settings";
    private const string Confirmation = OptionsBox + "/Ensure Reset";
    private const string Separator = OptionsBox + "/Option Separator";

    /// <summary>
    /// A null stored value means the key is absent, so those rows pin the defaults: vibration off,
    /// move indicators on. The other two rows store the opposite of the default, to prove that
    /// storage is really read.
    /// </summary>
    [Theory]
    [InlineData(Vibration, PlayerStorageKeys.VibrationState, null, false)]
    [InlineData(Vibration, PlayerStorageKeys.VibrationState, 1, true)]
    [InlineData(Indicators, PlayerStorageKeys.UnavailableMovesIndicators, null, true)]
    [InlineData(Indicators, PlayerStorageKeys.UnavailableMovesIndicators, 0, false)]
    public void Each_toggle_starts_from_storage_and_stores_every_change_at_once(string toggle, string key, int? stored, bool startsOn)
    {
        using var menu = new MenuHarness(seed: s =>
        {
            if (stored is { } value)
                s.SetInt(key, value);
        });
        menu.Press(Main + "/Options");
        Assert.Equal(startsOn, menu.Host.Find<Toggle>(toggle).IsOn);

        menu.Press(toggle);
        // The fallback of -1 is neither 0 nor 1, so a key that was never written cannot pass for a
        // stored "off". For a toggle that starts on, the two presses store 0 and then 1.
        Assert.Equal(startsOn ? 0 : 1, menu.Storage.GetInt(key, -1));
        menu.Press(toggle);
        Assert.Equal(startsOn ? 1 : 0, menu.Storage.GetInt(key, -1));
    }

    [Fact]
    public void The_language_picker_shows_the_language_in_force_and_turning_it_stores_and_switches_every_label()
    {
        using var menu = new MenuHarness(language: Language.PL);
        const string banner = "Canvas/" + HouseBanner.ObjectName + "/Content/Text";
        // The banner takes some frames to appear, and its text can be compared only once it is
        // active in the scene.
        menu.PumpUntil(() => menu.Host.Host.Find(banner) is { ActiveInHierarchy: true }, "the banner");
        Assert.Equal(Tessara.Game.Scenes.Menu.HouseBannerLanguage.Polish, menu.LabelText(banner));
        menu.Press(Main + "/Options");
        Assert.Equal("PL", menu.LabelText(OptionsBox + "/LanguageSpinner/Items/PL"));
        Assert.Equal("Opcje", menu.LabelText(OptionsBox + "/Title"));

        menu.Press(OptionsBox + "/LanguageSpinner/RightArrow");
        Assert.Equal(Language.EN, LanguageChanger.CurrentLanguage);
        // English is stored as 0, which is why the fallback must be another number: a missing key
        // would otherwise look like English.
        Assert.Equal(0, menu.Storage.GetInt(PlayerStorageKeys.Language, -1));
        Assert.Equal("Options", menu.LabelText(OptionsBox + "/Title"));
        Assert.Equal("Back", menu.LabelText(OptionsBox + "/Back"));
        Assert.Equal("New Game", menu.LabelText(Main + "/New Game"));
        Assert.Equal(HouseAdvertSdk.DefaultBannerText, menu.LabelText(banner));
        menu.Press(OptionsBox + "/Back");
        menu.Press(Main + "/More Info");
        // The information page has only just become visible, so a frame passes before its title is
        // read. It was closed during the switch and must still have followed it.
        menu.Step();
        Assert.Equal("More Info", menu.LabelText(InfoBox + "/Title"));
    }

    [Fact]
    public void The_music_volume_starts_from_storage_and_the_slider_stores_and_applies_it()
    {
        using var menu = new MenuHarness(seed: s => s.SetFloat(PlayerStorageKeys.MusicVolume, 0.3f));
        var music = menu.Host.Find<AudioSource>("Music");
        var slider = menu.Host.Find<Slider>(OptionsBox + "/Music Volume");
        // Both the sound and the slider are checked before the options page is opened, so the
        // stored volume must take effect without a visit there.
        Assert.Equal(0.3f, music.Volume);
        Assert.Equal(0.3f, slider.Value);

        menu.Press(Main + "/Options");
        // Assigning the value stands in for dragging the handle. Storage and the playing source
        // must follow without a further step.
        slider.Value = 0.8f;
        Assert.Equal(0.8f, menu.Storage.GetFloat(PlayerStorageKeys.MusicVolume));
        Assert.Equal(0.8f, music.Volume);
    }

    [Fact]
    public void The_reset_captions_are_localised_and_follow_a_language_change_while_shown()
    {
        using var menu = new MenuHarness(language: Language.PL);
        menu.Press(Main + "/Options");
        Assert.Equal("Zresetuj dane gracza", menu.LabelText(Reset));
        menu.Press(Reset);
        Assert.Equal("Potwierdź reset!", menu.LabelText(Reset));

        // The language turns while the confirmation is pending. The caption must change language
        // and still ask for confirmation, not fall back to its first text.
        menu.Press(OptionsBox + "/LanguageSpinner/RightArrow");
        Assert.Equal("Confirm reset!", menu.LabelText(Reset));
    }

    [Fact]
    public void Reset_asks_for_confirmation_which_cancel_leaving_and_the_back_key_withdraw()
    {
        using var menu = new MenuHarness();
        menu.Press(Main + "/Options");
        Assert.Equal("Reset player data", menu.LabelText(Reset));
        Assert.False(menu.IsShown(Confirmation));

        menu.Press(Reset);
        Assert.Equal("Confirm reset!", menu.LabelText(Reset));
        Assert.True(menu.IsShown(Confirmation));
        // The confirmation and the separator exclude each other: showing one hides the other, and
        // cancelling swaps them back.
        Assert.False(menu.IsShown(Separator));
        menu.Press(Confirmation + "/Cancel Reset");
        Assert.Equal("Reset player data", menu.LabelText(Reset));
        Assert.False(menu.IsShown(Confirmation));
        Assert.True(menu.IsShown(Separator));

        // Both ways of leaving run through the same steps. The page is opened again at the end of
        // each pass, which shows that the pending confirmation was dropped and also sets up the
        // next pass.
        foreach (var leave in new Action[] { () => menu.Press(OptionsBox + "/Back"), () => menu.Host.PressKey(Key.Escape) })
        {
            menu.Press(Reset);
            leave();
            Assert.True(menu.IsShown(Main));
            Assert.False(menu.Game.Platform.Application.IsQuitRequested);
            menu.Press(Main + "/Options");
            Assert.Equal("Reset player data", menu.LabelText(Reset));
            Assert.False(menu.IsShown(Confirmation));
        }
    }

    [Fact]
    public void A_confirmed_reset_clears_the_statistics_on_the_backend_and_then_on_the_card()
    {
        using var menu = new MenuHarness();
        menu.PumpUntilStarted();
        Assert.Equal("Stats: 4-2", menu.LabelText(CardPath + "/Statistics"));
        // These answers are set after the start has shown 4-2, so the zeros can reach the card
        // only through a read made after the reset.
        menu.Answer("functions/ResetStatistics", """{"result":{}}""");
        menu.Answer("statistics", """{"statistics":[{"statisticName":"Win","value":0},{"statisticName":"Loose","value":0}]}""");

        menu.Press(Main + "/Options");
        menu.Press(Reset);
        menu.Press(Confirmation + "/Confirm Reset");
        Assert.False(menu.IsShown(Confirmation));
        // Two statistics calls are expected: the one that brought 4-2 and the one that follows the
        // reset.
        menu.PumpUntil(() => menu.Count("functions/ResetStatistics") == 1 && menu.Count("statistics") == 2, "the reset and the new statistics");
        menu.PumpUntilIdle();
        menu.Step(2);

        // A stored 0 is told apart from a deleted key by the fallback of -1.
        Assert.Equal(0, menu.Storage.GetInt(PlayerStorageKeys.PlayerWinCount, -1));
        Assert.Equal(0, menu.Storage.GetInt(PlayerStorageKeys.PlayerLoseCount, -1));
        Assert.Equal("Stats: 0-0", menu.LabelText(CardPath + "/Statistics"));
    }
}

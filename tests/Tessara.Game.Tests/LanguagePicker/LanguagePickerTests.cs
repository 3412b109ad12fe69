/*
 * Builds a small menu scene by hand and checks that the language picker shows the language in
 * force, stores a new choice and relabels the screen. Start makes a host, starts a game on it,
 * registers the scenes and loads the menu; a test then opens the page, presses arrows and reads
 * labels. The recording storage is shared by all hosts of a test, so a second Start acts as a
 * restart with the same saved data. Dispose takes each host back to the empty scene.
 */
using LanguageChangerH;
using SpinnerH;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Localisation;
using Tessara.Game.Profile;

namespace Tessara.Game.Tests.LanguagePicker;

/// <summary>The settings page's language picker in a menu scene that applies the language first, as the game does.</summary>
public sealed class LanguagePickerTests : IDisposable
{
    private const string Page = "Canvas/Options";
    private const string Picker = Page + "/LanguageSpinner";
    /// <summary>
    /// Build index of a scene without objects, loaded to leave the menu between starts and at the
    /// end.
    /// </summary>
    private const int Empty = 1;
    private readonly RecordingStorage storage = new();
    private readonly List<HeadlessHost> hosts = [];
    /// <summary>
    /// Summed over all hosts of one test, since each Start subscribes the same handler.
    /// </summary>
    private int languageChanges;

    public void Dispose() => hosts.ForEach(h => h.LoadScene(Empty));

    private void CountChange(Language language) => languageChanges++;

    [Fact]
    public void One_entry_per_language_in_value_order_shows_its_name_and_cannot_be_turned()
    {
        var host = Start("en");
        var entries = Entries(host);

        Assert.Equal(new[] { Language.EN, Language.PL }, entries.Select(e => e.Language));
        Assert.Equal(new[] { "EN", "PL" }, entries.Select(e => e.TmpLanguage!.Text));
        Assert.All(entries, e =>
        {
            // An entry only displays a language; turning is done by the spinner's own arrows, so
            // the entry's arrow handlers must refuse.
            Assert.Throws<NotImplementedException>(() => e.OnLeftArrowClicked(null));
            Assert.Throws<NotImplementedException>(() => e.OnRightArrowClicked(null));
        });
    }

    [Theory]
    [InlineData(Language.PL, "PL", "Język")]
    [InlineData(Language.EN, "EN", "Language")]
    public void Opening_the_settings_page_shows_the_language_in_force_and_chooses_nothing(Language stored, string shown, string caption)
    {
        storage.SetInt(PlayerStorageKeys.Language, (int)stored);
        // Seeding the language is itself recorded as a write. Clearing the list leaves only what
        // the game writes afterwards.
        storage.Writes.Clear();
        // The device speaks English in both rows, so the PL row also proves that the stored
        // language wins.
        var host = Start("en");

        host.Find(Page).SetActive(true);
        host.Step();

        Assert.Equal(shown, host.LabelText(Picker + "/Items/" + shown));
        Assert.Equal(new[] { "EN", "PL" }, Entries(host).Select(e => e.Owner.Name));
        // Only the entry of the stored language is active: false, true for PL and true, false for
        // EN.
        Assert.Equal(new[] { stored == Language.EN, stored == Language.PL }, Entries(host).Select(e => e.Owner.ActiveSelf));
        Assert.Equal(caption, host.LabelText(Page + "/Caption"));
        Assert.Empty(storage.Writes);
        // The one change comes from applying the language at the start. Opening the page must not
        // add a second.
        Assert.Equal(1, languageChanges);
    }

    /// <summary>
    /// With two entries both arrows lead from PL to EN: left steps from index 1 to 0, right wraps
    /// round from the last to the first.
    /// </summary>
    [Theory]
    [InlineData("LeftArrow")]
    [InlineData("RightArrow")]
    public void Turning_from_PL_to_EN_stores_0_switches_every_label_and_survives_a_restart(string arrow)
    {
        storage.SetInt(PlayerStorageKeys.Language, (int)Language.PL);
        var host = Start("pl");
        host.Find(Page).SetActive(true);
        host.Step();
        Assert.Equal("Opcje", host.LabelText("Canvas/Title"));

        host.Press($"{Picker}/{arrow}");

        Assert.Equal(Language.EN, LanguageChanger.CurrentLanguage);
        // The fallback of -1 keeps a missing key from passing as EN, whose stored value is 0.
        Assert.Equal(0, storage.GetInt(PlayerStorageKeys.Language, -1));
        Assert.Equal("EN", host.LabelText(Picker + "/Items/EN"));
        Assert.Equal("Language", host.LabelText(Page + "/Caption"));
        Assert.Equal("Options", host.LabelText("Canvas/Title"));

        // The device still speaks Polish; the stored choice wins.
        host.LoadScene(Empty);
        var restarted = Start("pl");
        Assert.Equal(Language.EN, LanguageChanger.CurrentLanguage);
        Assert.Equal(new[] { true, false }, Entries(restarted).Select(e => e.Owner.ActiveSelf));
    }

    /// <summary>
    /// Returns a host with the menu loaded and stepped once. The settings page is still inactive,
    /// so opening it is left to the test.
    /// </summary>
    private HeadlessHost Start(string deviceLanguage)
    {
        var host = new HeadlessHost(platform: PlatformServices.ForTests(storage, new TestDeviceInfo { SystemLanguage = deviceLanguage }));
        hosts.Add(host);
        // Each start is a new game; the changes of all of them are counted.
        TestGame.Start(host).Language.OnLanguageAfterChanged += CountChange;
        host.Host.Scenes.Register(Empty, "empty", _ => { });
        // Creation order counts here: the language controller comes first and the picker's builder
        // last, so the entries are filled when a language is already in force.
        host.Host.Scenes.Register(0, "menu", scene =>
        {
            scene.CreateObject("Language").AddComponent<LanguageController>();
            var canvas = UiFactory.Canvas(scene).Owner;
            Localised(canvas, "Title", STRINGID.Options);
            var page = UiFactory.Rect(canvas, "Options").Owner;
            Localised(page, "Caption", STRINGID.Language).RectLayout.Place(new(0.5f, 0.3f), new(400, 60));
            // The full name is needed: in this namespace LanguagePicker alone means the namespace,
            // and Picker alone means the path constant above.
            var picker = Tessara.Game.Localisation.Picker.LanguagePicker.Create(page);
            page.SetActive(false);
            // The menu book builds the picker when it wakes, after the language controller.
            scene.CreateObject("Book").AddComponent(new PickerBuilder { Spinner = picker });
        });
        host.LoadScene(0);
        host.Step();
        return host;
    }

    private static List<LanguageSpinnerItem> Entries(HeadlessHost host) =>
        [.. host.Find<SimpleSpinnerUI>(Picker).SpinnerItems.Cast<LanguageSpinnerItem>()];

    /// <summary>
    /// The label starts with empty text, so whatever a test reads was put there by the language
    /// component through its id.
    /// </summary>
    private static Label Localised(SceneObject parent, string name, STRINGID id)
    {
        var label = UiFactory.Label(parent, name, "");
        label.RectLayout.Place(new(0.5f, 0.1f), new(400, 60));
        label.Owner.AddComponent(new LanguageChangerComponent { StringId = id });
        return label;
    }

    /// <summary>
    /// Fills the spinner on waking. It sits on an object of its own because the page holding the
    /// picker is inactive.
    /// </summary>
    private sealed class PickerBuilder : Component
    {
        public SimpleSpinnerUI? Spinner { get; init; }

        protected override void Awake() => Tessara.Game.Localisation.Picker.LanguagePicker.Fill(Spinner!);
    }

    /// <summary>Storage in memory that notes every key written.</summary>
    private sealed class RecordingStorage : IKeyValueStorage
    {
        private readonly MemoryKeyValueStorage inner = new();

        /// <summary>
        /// Keys in the order written, repeats included. Deleting a key counts as a write, and
        /// clearing everything is noted as "*"; reads, Save and Flush leave no trace.
        /// </summary>
        public List<string> Writes { get; } = [];

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Writes.Add(key);
            inner.SetInt(key, value);
        }

        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value)
        {
            Writes.Add(key);
            inner.SetFloat(key, value);
        }

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            Writes.Add(key);
            inner.SetString(key, value);
        }

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key)
        {
            Writes.Add(key);
            inner.DeleteKey(key);
        }

        public void DeleteAll()
        {
            Writes.Add("*");
            inner.DeleteAll();
        }

        public void Save() => inner.Save();

        public void Flush() => inner.Flush();
    }
}

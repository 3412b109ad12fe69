/*
 * Runs real scenes in a headless host to check that LanguageChangerComponent keeps its label in
 * step with the language in force. The constructor starts a game, registers a menu, a game and an
 * empty scene, and steps one frame of the menu, so a test begins with three labels that have
 * already been through a frame. Tests then change the language through the static LanguageChanger
 * and read labels back by their scene path. Dispose loads the empty scene, which takes the labels
 * of the last one away.
 */
using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Engine.Text;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Localisation;
using Tessara.Game.Profile;

namespace Tessara.Game.Tests.Localisation;

public sealed class LanguageChangerComponentTests : IDisposable
{
    private readonly HeadlessHost host;

    public LanguageChangerComponentTests()
    {
        host = new HeadlessHost();
        TestGame.Start(host);
        host.Host.Scenes.Register(0, "menu", scene =>
        {
            var canvas = UiFactory.Canvas(scene);
            LocalisedLabel(canvas.Owner, "Back", STRINGID.Back);
            // Starts as a forced label without text, so that a test can give it an identifier or a
            // text of its own.
            LocalisedLabel(canvas.Owner, "Stats", STRINGID.FORCE_TEXT);
            // Has a forced identifier and a text from the scene, which a language change must
            // leave as it is.
            LocalisedLabel(canvas.Owner, "Fixed", STRINGID.FORCE_TEXT, "set by the scene");
        });
        host.Host.Scenes.Register(1, "game", scene => LocalisedLabel(UiFactory.Canvas(scene).Owner, "Turn", STRINGID.Your_Turn));
        host.Host.Scenes.Register(Empty, "empty", _ => { });
        host.LoadScene(0);
        host.Step();
    }

    private const int Empty = 2;

    public void Dispose() => host.LoadScene(Empty);

    [Fact]
    public void Labels_render_in_the_language_in_force_and_again_on_every_change()
    {
        // The component keeps the values 12 and 4 along with the identifier: after the change to
        // PL the label reads "Staty: 12-4" without a second SetText.
        Component("Canvas/Stats").SetText(STRINGID.Stats, 12, 4);
        Assert.Equal("Back", Text("Canvas/Back"));
        Assert.Equal("Stats: 12-4", Text("Canvas/Stats"));

        LanguageChanger.ChangeLanguage(Language.PL, updateComponents: true);

        Assert.Equal("Powrót", Text("Canvas/Back"));
        Assert.Equal("Staty: 12-4", Text("Canvas/Stats"));
        Assert.Equal("set by the scene", Text("Canvas/Fixed"));
        Assert.Equal(Language.PL, Component("Canvas/Back").CurrentLanguage);
    }

    [Fact]
    public void A_page_shown_for_the_first_time_after_a_change_shows_the_new_language_in_its_first_frame()
    {
        var page = host.Host.Scenes.Active!.CreateObject("Page");
        // Deactivated before the label is added, so the component lives through the language
        // change without having been shown.
        page.SetActive(false);
        // The starting text is the English word, so a component that failed to render on being
        // enabled would still show "Back" and fail the assertion.
        LocalisedLabel(page, "Title", STRINGID.Back, "Back");
        host.Step();
        LanguageChanger.ChangeLanguage(Language.PL, updateComponents: true);

        // Shown from a button's handler: nothing runs before the frame is drawn but waking and enabling.
        page.SetActive(true);
        Assert.Equal("Powrót", host.Find<Label>("Page/Title").Text);
    }

    [Fact]
    public void A_change_without_updating_components_leaves_the_labels_alone()
    {
        // The language in force is PL after this call, yet the component still reports EN, the
        // language it last rendered in.
        LanguageChanger.ChangeLanguage(Language.PL, updateComponents: false);
        Assert.Equal("Back", Text("Canvas/Back"));
        Assert.Equal(Language.EN, Component("Canvas/Back").CurrentLanguage);
    }

    [Fact]
    public void Forced_texts_survive_a_change_until_the_label_is_set_from_the_table_again()
    {
        var stats = Component("Canvas/Stats");
        stats.ForceText("Player");
        var back = Component("Canvas/Back");
        // Appending keeps the rendered "Back" and turns the identifier into FORCE_TEXT, so the
        // label stops following the language and stays "Back >".
        back.AppendForceText(" >");

        LanguageChanger.ChangeLanguage(Language.PL, updateComponents: true);
        Assert.Equal("Player", Text("Canvas/Stats"));
        Assert.Equal("Back >", Text("Canvas/Back"));
        Assert.Equal(STRINGID.FORCE_TEXT, back.StringId);

        // A table identifier ends the forced state: the label renders at once in PL and follows
        // the next change to EN.
        back.SetText(STRINGID.Back);
        Assert.Equal("Powrót", Text("Canvas/Back"));
        LanguageChanger.ChangeLanguage(Language.EN, updateComponents: true);
        Assert.Equal("Back", Text("Canvas/Back"));
    }

    [Fact]
    public void Setting_a_label_to_the_forced_identifier_empties_it_and_logs()
    {
        using var log = new LogCapture();
        var back = Component("Canvas/Back");
        back.SetText(STRINGID.FORCE_TEXT);
        Assert.Equal("", Text("Canvas/Back"));
        Assert.Contains(log.Errors, e => e.Contains("Forced text doesn't have implemented translation", StringComparison.Ordinal));

        // The label has to stay empty here; it must not return to the identifier it had before.
        LanguageChanger.ChangeLanguage(Language.PL, updateComponents: true);
        Assert.Equal("", Text("Canvas/Back"));
    }

    [Fact]
    public void Labels_of_the_next_scene_start_in_the_language_chosen_and_the_old_ones_are_let_go()
    {
        // ToList takes a copy, so the count below is that of the menu's labels, whatever the scene
        // load does to the collection.
        var oldLabels = LanguageChanger.Components.ToList();
        LanguageChanger.ChangeLanguage(Language.PL, updateComponents: true);

        host.LoadScene(1);
        host.Step();

        Assert.Equal("TWOJA TURA!", Text("Canvas/Turn"));
        Assert.Equal(3, oldLabels.Count);
        // The Turn label did not exist when the language changed, so it took PL from the language
        // in force. Being alone in the collection shows that the three menu labels were removed on
        // unload.
        Assert.Equal([Component("Canvas/Turn")], LanguageChanger.Components);
    }

    [Fact]
    public void The_controller_applies_the_device_language_before_the_first_label_renders()
    {
        var storage = new MemoryKeyValueStorage();
        // A second host with empty storage and a Polish device, so that the controller has no
        // stored choice to follow.
        var polishDevice = new HeadlessHost(platform: PlatformServices.ForTests(storage, new TestDeviceInfo { SystemLanguage = "pl" }));
        TestGame.Start(polishDevice);
        var rendered = new List<string>();
        polishDevice.Host.Scenes.Register(Empty, "empty", _ => { });
        polishDevice.Host.Scenes.Register(0, "menu", scene =>
        {
            // The label comes first: the order in which the scene creates them must not matter.
            var label = LocalisedLabel(UiFactory.Canvas(scene).Owner, "Back", STRINGID.Back);
            // The watcher writes into the test's own list. Had the label been drawn in English
            // first, the list would be "Back", "Powrót" and not the single Polish text.
            label.TextElement!.Owner.AddComponent<TextWatcher>().Seen = rendered;
            scene.CreateObject("Language").AddComponent<LanguageController>();
        });
        polishDevice.LoadScene(0);
        polishDevice.Step();

        Assert.Equal(["Powrót"], rendered);
        Assert.Equal((int)Language.PL, storage.GetInt(PlayerStorageKeys.Language, LanguageController.NoChoice));

        // Dispose covers the host made in the constructor, so this one is emptied here.
        polishDevice.LoadScene(Empty);
    }

    private LanguageChangerComponent Component(string path) => host.Find<LanguageChangerComponent>(path);

    private string Text(string path) => host.Find<Label>(path).Text;

    /// <summary>
    /// Attaches the component with its StringId already set, so the identifier is there when the
    /// component first runs.
    /// </summary>
    private static LanguageChangerComponent LocalisedLabel(SceneObject parent, string name, STRINGID id, string text = "")
    {
        var label = UiFactory.Label(parent, name, text);
        return label.Owner.AddComponent(new LanguageChangerComponent { StringId = id });
    }

    /// <summary>Records every text its label shows at the end of a frame.</summary>
    private sealed class TextWatcher : Component
    {
        public List<string> Seen { get; set; } = [];

        /// <summary>
        /// Runs after the frame's updates and compares with the last entry only: an unchanged text
        /// is recorded once, but a text that comes back after another is recorded again.
        /// </summary>
        protected override void LateUpdate()
        {
            var text = RequireComponent<Label>().Text;
            if (Seen.Count == 0 || Seen[^1] != text)
                Seen.Add(text);
        }
    }
}

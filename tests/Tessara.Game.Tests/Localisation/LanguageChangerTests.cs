/*
 * Tests the static LanguageChanger without a scene: lookup by identifier, formatting with values,
 * change events and fallbacks. The constructor starts a new game before each test, because xUnit
 * creates an instance of the class per test. Requests come in two forms, one that uses the
 * language in force and one that names a language. The tests set the former with ChangeLanguage,
 * without updating components where no event test needs it.
 */
using LanguageChangerH;

namespace Tessara.Game.Tests.Localisation;

public sealed class LanguageChangerTests
{
    public LanguageChangerTests() => TestGame.Start(new Tessara.Engine.Platform.PlatformServices());

    [Fact]
    public void Requests_without_a_language_use_the_language_in_force()
    {
        LanguageChanger.ChangeLanguage(Language.PL, updateComponents: false);
        Assert.Equal("Punkty:", LanguageChanger.TextRequest(STRINGID.Score_ID));
        Assert.Equal("Score:", LanguageChanger.TextRequest(Language.EN, STRINGID.Score_ID));
        Assert.Equal("Staty: 7-3", LanguageChanger.TextRequestWithAdditionalData(STRINGID.Stats, 7, 3));

        LanguageChanger.ChangeLanguage(Language.EN, updateComponents: false);
        Assert.Equal("Stats: 7-3", LanguageChanger.TextRequestWithAdditionalData(STRINGID.Stats, 7, 3));
        Assert.Equal("Staty: 7-3", LanguageChanger.TextRequestWithAdditionalData(Language.PL, STRINGID.Stats, 7, 3));
        // This call takes no values and gives the table entry as it is, with the placeholder still
        // in it.
        Assert.Equal("Złoto: {0}", LanguageChanger.TranslateTextToAnotherLanguage(Language.PL, STRINGID.Gold_Player_Settings));
    }

    [Fact]
    public void Changing_the_language_raises_both_events_even_when_it_stays_the_same()
    {
        // Puts EN in force before the handlers are attached, so that the first recorded event has
        // a known old language.
        LanguageChanger.ChangeLanguage(Language.EN, updateComponents: false);
        var seen = new List<string>();
        // Each handler records its argument and the language in force at that moment. Before gets
        // the old language while it still applies, After gets the new one once it does.
        void Before(Language l) => seen.Add($"before {l} (in force {LanguageChanger.CurrentLanguage})");
        void After(Language l) => seen.Add($"after {l} (in force {LanguageChanger.CurrentLanguage})");
        LanguageChanger.OnLanguageBeforeChanged += Before;
        LanguageChanger.OnLanguageAfterChanged += After;
        try
        {
            LanguageChanger.ChangeLanguage(Language.PL, updateComponents: true);
            LanguageChanger.ChangeLanguage(Language.PL, updateComponents: true);
        }
        finally
        {
            // Detached even when a change throws, so that the handlers do not outlive the test.
            LanguageChanger.OnLanguageBeforeChanged -= Before;
            LanguageChanger.OnLanguageAfterChanged -= After;
            LanguageChanger.ChangeLanguage(Language.EN, updateComponents: false);
        }
        Assert.Equal(
            ["before EN (in force EN)", "after PL (in force PL)", "before PL (in force PL)", "after PL (in force PL)"],
            seen);
    }

    [Fact]
    public void A_forced_text_request_logs_the_error_and_gives_the_empty_string()
    {
        using var log = new LogCapture();
        Assert.Equal("", LanguageChanger.TextRequest(STRINGID.FORCE_TEXT));
        Assert.Equal("", LanguageChanger.TextRequestWithAdditionalData(Language.PL, STRINGID.FORCE_TEXT, 1));
        // Two requests were made, one by each method, and each must log exactly one error.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("Forced text doesn't have implemented translation", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An identifier without an entry is shown as its number in brackets, so 999 gives "[999]" in
    /// either language. A language without a table falls back to the English text, so 7 with Back
    /// gives "Back".
    /// </summary>
    [Theory]
    [InlineData(Language.EN, 999, "[999]")]
    [InlineData(Language.PL, -5, "[-5]")]
    [InlineData((Language)7, (int)STRINGID.Back, "Back")]
    public void A_request_outside_the_tables_logs_and_shows_a_fallback(Language language, int id, string shown)
    {
        using var log = new LogCapture();
        Assert.Equal(shown, LanguageChanger.TextRequest(language, (STRINGID)id));
        Assert.Equal(shown, LanguageChanger.TextRequestWithAdditionalData(language, (STRINGID)id, 1));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void Values_that_do_not_fit_the_placeholders_leave_the_text_unformatted()
    {
        using var log = new LogCapture();
        // The text needs two values and gets one, so formatting fails. The caller receives the raw
        // template and not an exception, and the logged error names the identifier.
        Assert.Equal("Stats: {0}-{1}", LanguageChanger.TextRequestWithAdditionalData(Language.EN, STRINGID.Stats, 7));
        Assert.Equal("Stats: {0}-{1}", LanguageChanger.TextRequestWithAdditionalData(Language.EN, STRINGID.Stats, null));
        Assert.Contains(log.Errors, e => e.Contains(nameof(STRINGID.Stats), StringComparison.Ordinal));
        // A surplus value is no error: the text has no placeholder to take it and comes back
        // unchanged.
        Assert.Equal("Back", LanguageChanger.TextRequestWithAdditionalData(Language.EN, STRINGID.Back, 7));
    }
}

using System.Globalization;
using Tessara.Engine.Logging;

namespace LanguageChangerH;

/// <summary>
/// The text service: the texts by identifier, and the language in force with its localised labels, those of the
/// running game (<see cref="LanguageService"/>), so every scene of a game shows the same language.
/// </summary>
public static class LanguageChanger
{
    internal const string ForcedTextError = "Forced text doesn't have implemented translation";

    private static LanguageService Service => Tessara.Game.RunningGame.Current.Language;

    /// <inheritdoc cref="LanguageService.OnLanguageBeforeChanged"/>
    public static event Action<Language>? OnLanguageBeforeChanged
    {
        add => Service.OnLanguageBeforeChanged += value;
        remove => Service.OnLanguageBeforeChanged -= value;
    }

    /// <inheritdoc cref="LanguageService.OnLanguageAfterChanged"/>
    public static event Action<Language>? OnLanguageAfterChanged
    {
        add => Service.OnLanguageAfterChanged += value;
        remove => Service.OnLanguageAfterChanged -= value;
    }

    public static Language CurrentLanguage => Service.CurrentLanguage;

    /// <inheritdoc cref="LanguageService.Components"/>
    internal static IReadOnlyList<LanguageChangerComponent> Components => Service.Components;

    /// <inheritdoc cref="LanguageService.ChangeLanguage"/>
    public static void ChangeLanguage(Language chosenLanguage, bool updateComponents) =>
        Service.ChangeLanguage(chosenLanguage, updateComponents);

    /// <summary>The text of <paramref name="stringID"/> in the language in force, unformatted.</summary>
    public static string TextRequest(STRINGID stringID) => TextRequest(CurrentLanguage, stringID);

    /// <summary>The text of <paramref name="stringID"/> in <paramref name="language"/>, unformatted.</summary>
    public static string TextRequest(Language language, STRINGID stringID) =>
        stringID == STRINGID.FORCE_TEXT ? ForcedText() : Lookup(language, stringID);

    /// <summary>The text of <paramref name="stringID"/> in the language in force with "{0}", "{1}"… filled in.</summary>
    public static string TextRequestWithAdditionalData(STRINGID stringID, params object?[]? additionalData) =>
        TextRequestWithAdditionalData(CurrentLanguage, stringID, additionalData);

    /// <summary>The text of <paramref name="stringID"/> in <paramref name="chosenLanguage"/> with "{0}", "{1}"… filled in.</summary>
    public static string TextRequestWithAdditionalData(Language chosenLanguage, STRINGID stringID, params object?[]? additionalData) =>
        stringID == STRINGID.FORCE_TEXT ? ForcedText() : Format(stringID, Lookup(chosenLanguage, stringID), additionalData);

    /// <summary>The raw text of <paramref name="stringID"/> in <paramref name="chosenLanguage"/>.</summary>
    public static string TranslateTextToAnotherLanguage(Language chosenLanguage, STRINGID stringID) =>
        TextRequest(chosenLanguage, stringID);

    /// <summary>Fills the placeholders of <paramref name="text"/>; a text that does not fit its values is shown as it stands.</summary>
    internal static string Format(STRINGID stringID, string text, object?[]? additionalData)
    {
        if (additionalData is null)
            return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, additionalData);
        }
        catch (FormatException)
        {
            Log.Error($"<color=red>Text {stringID} does not fit its {additionalData.Length} value(s): \"{text}\"</color>");
            return text;
        }
    }

    internal static void Register(LanguageChangerComponent component) => Service.Register(component);

    internal static void Unregister(LanguageChangerComponent component) => Service.Unregister(component);

    private static string ForcedText()
    {
        Log.Error($"<color=red>{ForcedTextError}</color>");
        return string.Empty;
    }

    /// <summary>
    /// The table entry. A language without a table falls back to English; an identifier without a text falls back
    /// to English and then to its own name in brackets, so a gap shows on screen instead of failing.
    /// </summary>
    private static string Lookup(Language language, STRINGID stringID)
    {
        var index = (int)stringID;
        var table = TextDatabase.GetLanguageTranslations(language);
        if (table is null)
        {
            Log.Error($"<color=red>No texts in language {language}; showing English</color>");
            table = TextDatabase.text_en;
        }
        if ((uint)index < (uint)table.Count && table[index].Length > 0)
            return table[index];

        Log.Error($"<color=red>No {language} text for {stringID}</color>");
        if ((uint)index < (uint)TextDatabase.text_en.Count && TextDatabase.text_en[index].Length > 0)
            return TextDatabase.text_en[index];
        return $"[{stringID}]";
    }
}

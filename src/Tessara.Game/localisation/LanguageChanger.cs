using System.Globalization;
using Tessara.Engine;

namespace LanguageChangerH;

/// <summary>
/// The process-wide text service: the language in force, the texts by identifier, and the localised labels that
/// render again when the language changes. Lives as long as the process, so every scene shows the same language.
/// </summary>
public static class LanguageChanger
{
    internal const string ForcedTextError = "Forced text doesn't have implemented translation";

    private static readonly List<LanguageChangerComponent> languageChangerComponents = [];
    private static Language currentLanguage = Language.EN;

    /// <summary>Raised before a change with the language being left.</summary>
    public static event Action<Language>? OnLanguageBeforeChanged;

    /// <summary>Raised after a change with the language now in force.</summary>
    public static event Action<Language>? OnLanguageAfterChanged;

    public static Language CurrentLanguage => currentLanguage;

    /// <summary>The localised labels alive in the loaded scenes, in the order they registered.</summary>
    internal static IReadOnlyList<LanguageChangerComponent> Components => languageChangerComponents;

    /// <summary>
    /// Puts <paramref name="chosenLanguage"/> in force and, when <paramref name="updateComponents"/> is set, renders
    /// every registered label again. Choosing the language already in force still renders and raises both events.
    /// </summary>
    public static void ChangeLanguage(Language chosenLanguage, bool updateComponents)
    {
        OnLanguageBeforeChanged?.Invoke(currentLanguage);
        currentLanguage = chosenLanguage;
        if (updateComponents)
        {
            // A label may be created or destroyed while the others render; walk a copy.
            foreach (var component in languageChangerComponents.ToArray())
            {
                if (!component.IsDestroyed)
                    component.OnLanguageChanged(chosenLanguage);
            }
        }
        OnLanguageAfterChanged?.Invoke(chosenLanguage);
    }

    /// <summary>The text of <paramref name="stringID"/> in the language in force, unformatted.</summary>
    public static string TextRequest(STRINGID stringID) => TextRequest(currentLanguage, stringID);

    /// <summary>The text of <paramref name="stringID"/> in <paramref name="language"/>, unformatted.</summary>
    public static string TextRequest(Language language, STRINGID stringID) =>
        stringID == STRINGID.FORCE_TEXT ? ForcedText() : Lookup(language, stringID);

    /// <summary>The text of <paramref name="stringID"/> in the language in force with "{0}", "{1}"… filled in.</summary>
    public static string TextRequestWithAdditionalData(STRINGID stringID, params object?[]? additionalData) =>
        TextRequestWithAdditionalData(currentLanguage, stringID, additionalData);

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

    internal static void Register(LanguageChangerComponent component)
    {
        if (!languageChangerComponents.Contains(component))
            languageChangerComponents.Add(component);
    }

    internal static void Unregister(LanguageChangerComponent component) => languageChangerComponents.Remove(component);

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

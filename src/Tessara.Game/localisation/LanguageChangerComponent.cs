using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Text;

namespace LanguageChangerH;

/// <summary>
/// A localised label: drives the <see cref="Label"/> on its own object from a <see cref="STRINGID"/> (and the values
/// of its placeholders) and renders it again whenever the language changes.
/// </summary>
public class LanguageChangerComponent : Component
{
    private STRINGID stringID = STRINGID.FORCE_TEXT;
    private Language currentLanguage = Language.EN;
    private object?[]? additionalData;
    private Label? textElement;
    private bool reportedMissingLabel;

    /// <summary>The identifier shown; FORCE_TEXT when code sets the text. Scenes set it when they are built.</summary>
    public STRINGID StringId
    {
        get => stringID;
        init => stringID = value;
    }

    /// <summary>The language the element last rendered in.</summary>
    public Language CurrentLanguage => currentLanguage;

    /// <summary>The values put into the text's placeholders on every rendering.</summary>
    public object?[]? AdditionalData
    {
        get => additionalData;
        set => additionalData = value;
    }

    /// <summary>The label this component drives: the one on its own object.</summary>
    public Label? TextElement => textElement ??= Owner?.GetComponent<Label>();

    protected override void Awake()
    {
        currentLanguage = LanguageChanger.CurrentLanguage;
        LanguageChanger.Register(this);
        // A page first shown from a handler draws before anything starts: render now, not a frame late.
        OnLanguageChanged(currentLanguage);
    }

    protected override void OnDestroy() => LanguageChanger.Unregister(this);

    /// <summary>Renders the element in <paramref name="language"/>; an element with a forced text keeps it.</summary>
    public virtual void OnLanguageChanged(Language language)
    {
        if (stringID == STRINGID.FORCE_TEXT)
            return;
        currentLanguage = language;
        var text = LanguageChanger.TranslateTextToAnotherLanguage(language, stringID);
        Show(LanguageChanger.Format(stringID, text, additionalData));
    }

    /// <summary>Binds the element to <paramref name="id"/> with its values and renders it in the language in force.</summary>
    public void SetText(STRINGID id, params object?[]? values) => SetText(LanguageChanger.CurrentLanguage, id, values);

    /// <summary>Binds the element to <paramref name="id"/> with its values and renders it in <paramref name="language"/>.</summary>
    public void SetText(Language language, STRINGID id, params object?[]? values)
    {
        additionalData = values;
        stringID = id;
        Show(LanguageChanger.TextRequestWithAdditionalData(language, id, values));
    }

    /// <summary>Shows <paramref name="forceString"/> as it stands; the element no longer follows the table.</summary>
    public void ForceText(string forceString)
    {
        stringID = STRINGID.FORCE_TEXT;
        Show(forceString);
    }

    /// <summary>Appends <paramref name="forceString"/> to what the element shows; the element no longer follows the table.</summary>
    public void AppendForceText(string forceString)
    {
        stringID = STRINGID.FORCE_TEXT;
        Show((TextElement?.Text ?? string.Empty) + forceString);
    }

    /// <summary>Authoring check after the settings changed: shows the identifier's text as a preview.</summary>
    public virtual void OnValidate()
    {
        textElement = Owner?.GetComponent<Label>();
        if (stringID != STRINGID.FORCE_TEXT)
            Show(LanguageChanger.TextRequest(currentLanguage, stringID));
    }

    private void Show(string text)
    {
        if (TextElement is { } label)
        {
            label.Text = text;
        }
        else if (!reportedMissingLabel)
        {
            reportedMissingLabel = true;
            Log.Error($"<color=red>{this} has no label to show its text</color>");
        }
    }
}

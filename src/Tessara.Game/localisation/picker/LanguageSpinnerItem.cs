using LanguageChangerH;
using SpinnerH;
using Tessara.Engine.Logging;
using Tessara.Engine.Text;
using Tessara.Game.Profile;

/// <summary>
/// An entry of the language picker: shows one language's name, and when the player turns the picker to it, makes
/// that language the chosen one, stored and in force at once.
/// </summary>
public sealed class LanguageSpinnerItem : SpinnerItem
{
    /// <summary>The text that shows the language's name.</summary>
    public Label? TmpLanguage { get; set; }

    public Language Language { get; private set; }

    /// <summary>Binds the entry to <paramref name="language"/> and shows its name ("EN", "PL").</summary>
    public void Initialize(Language language)
    {
        Language = language;
        if (TmpLanguage is { } label)
            label.Text = language.ToString();
        else
            Log.Error($"<color=red>{this} has no text to show {language} in</color>");
    }

    /// <summary>The player turned the picker to this entry: store its language and render every label in it.</summary>
    public override void OnVisibleInSpinner(ISpinnerContentItem? content)
    {
        Host.Platform.Storage.SetInt(PlayerStorageKeys.Language, (int)Language);
        LanguageChanger.ChangeLanguage(Language, true);
    }

    /// <summary>Not supported: the one-entry carousel never turns its entries.</summary>
    public override void OnLeftArrowClicked(ISpinnerContentItem? content) => throw new NotImplementedException();

    /// <summary>Not supported: the one-entry carousel never turns its entries.</summary>
    public override void OnRightArrowClicked(ISpinnerContentItem? content) => throw new NotImplementedException();
}

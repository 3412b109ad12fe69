using System.Numerics;
using LanguageChangerH;
using SpinnerH;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Game.Localisation.Picker;

/// <summary>The language picker of the settings page: its object tree, and its entries once the language is applied.</summary>
public static class LanguagePicker
{
    public static readonly Vector2 DefaultSize = new(320, 72);

    /// <summary>A one-entry carousel whose template is a <see cref="LanguageSpinnerItem"/> with a bold name.</summary>
    public static SimpleSpinnerUI Create(SceneObject parent, string name = "LanguageSpinner", Vector2? size = null) =>
        CarouselFactory.OneItemCarousel<LanguageSpinnerItem>(parent, name, size ?? DefaultSize, item =>
        {
            var label = UiFactory.Label(item.Owner, "Language", nameof(Language.EN));
            label.Bold = true;
            item.TmpLanguage = label;
        });

    /// <summary>
    /// Makes one entry per language, in value order, and shows the entry of the language in force without choosing
    /// it. Call it after the stored or the device's language has been applied.
    /// </summary>
    public static void Fill(SimpleSpinnerUI languageSpinner)
    {
        ArgumentNullException.ThrowIfNull(languageSpinner);
        if (languageSpinner.SpinnerItems.Count > 0)
        {
            Log.Warning($"<color=yellow>{languageSpinner} already holds its languages</color>");
            return;
        }
        if (languageSpinner.ItemTemplate is not LanguageSpinnerItem template || template.IsDestroyed)
        {
            Log.Error($"<color=red>{languageSpinner} has no language entry to copy</color>");
            return;
        }
        var container = languageSpinner.SpinnerItemsContainer ?? template.Owner.Parent;
        var languages = Enum.GetValues<Language>();
        foreach (var language in languages)
        {
            var copy = SceneObject.Instantiate(template.Owner, container);
            copy.Name = language.ToString();
            var item = copy.RequireComponent<LanguageSpinnerItem>();
            item.Initialize(language);
            languageSpinner.InitializeItemInSpinner(item);
        }
        languageSpinner.SetFocusOnIndex(Array.IndexOf(languages, LanguageChanger.CurrentLanguage));
    }
}

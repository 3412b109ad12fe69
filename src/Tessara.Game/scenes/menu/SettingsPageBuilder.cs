/*
 * Builds the settings page from top to bottom with a running y, each row adding its own height and
 * a gap before the next is placed. It only creates and places the controls; they go back in a
 * Parts record, from which the menu's builder passes them to the book's manager and the volume
 * controller.
 */
using System.Numerics;
using LanguageChangerH;
using SpinnerH;
using Tessara.Engine.Core;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Localisation.Picker;
using Tessara.Game.Ui;

namespace Tessara.Game.Scenes.Menu;

/// <summary>The settings page: vibration, the unavailable-move marks, the language, the music volume and the reset with its confirmation.</summary>
public static class SettingsPageBuilder
{
    public const float Width = 1120f;
    public const float Height = 900f;

    /// <summary>
    /// Several neighbours share a type, such as the two toggles and the confirm and cancel buttons,
    /// so swapped arguments would still compile; keep the order in step with the return of Build.
    /// </summary>
    public sealed record Parts(
        SceneObject Page,
        Toggle Vibration,
        Toggle UnavailableMovesIndicators,
        SimpleSpinnerUI LanguageSpinner,
        Slider MusicVolume,
        Button Reset,
        Label ResetLabel,
        SceneObject Confirmation,
        Button ConfirmReset,
        Button CancelReset,
        SceneObject Separator,
        Button Back);

    public static Parts Build(SceneObject canvas)
    {
        var (page, panel) = MenuPageParts.Page(canvas, "Options Panel", STRINGID.Options, Width, Height);
        const float left = 90f;
        const float width = Width - (2 * left);
        // With the present heights the rows start at 150, 252, 378 and 488, the separator lies at
        // 592 and the reset at 622.
        var y = 150f;

        var vibration = MenuPageParts.ToggleRow(panel, "Vibrations", STRINGID.Vibrations, null, left, y, width, 84f);
        y += 84f + 18f;
        var indicators = MenuPageParts.ToggleRow(panel, "Unavailable Moves Indicators", STRINGID.Unavailable_moves_indicators,
            STRINGID.Recommended_for_beginners, left, y, width, 100f);
        y += 100f + 26f;

        var languageCaption = SceneUi.Text(panel, "Language Caption", STRINGID.Language, 40f, alignment: TextAlignment.Left);
        languageCaption.RectLayout.At(left, y, width - 360f, 80f);
        var picker = LanguagePicker.Create(panel, "LanguageSpinner", new Vector2(320f, 80f));
        // Right-aligned to the column: the picker starts at 710, 40 units after the caption's end
        // at 670. The volume row keeps the same gap.
        picker.RequireComponent<UiRect>().At(left + width - 320f, y, 320f, 80f);
        y += 80f + 30f;

        var volumeCaption = SceneUi.Text(panel, "Volume Caption", STRINGID.Sounds_Volume, 40f, alignment: TextAlignment.Left);
        volumeCaption.RectLayout.At(left, y, width - 500f, 70f);
        var slider = UiFactory.Slider(panel, "Music Volume", 0f, 1f, VolumeController.DefaultVolume, new Vector2(460f, UiTheme.SliderHeight));
        slider.RectLayout.At(left + width - 460f, y + 13f, 460f, UiTheme.SliderHeight);
        y += 70f + 34f;

        var separator = MenuPageParts.Line(panel, "Option Separator", left, y, width);
        y += 30f;

        // The reset button names what a press does now; the confirmation appears beside it.
        var reset = SceneUi.Button(panel, "Reset Settings", STRINGID.Reset_Player_Data, SceneUi.ButtonLook.Danger, 36f);
        reset.RectLayout.At(left, y, 440f, 80f);
        var resetLabel = reset.Owner.Find("Label")!.RequireComponent<Label>();
        var confirmation = SceneUi.Node(panel, "Ensure Reset").At(left + 470f, y, width - 470f, 80f).Owner;
        // Two equal answers with 16 between them: (940 - 470 - 16) / 2 = 227, so the second starts
        // at 243 and ends at the holder's edge, 470.
        var answerWidth = (width - 470f - 16f) / 2f;
        var confirm = MenuPageParts.PageButton(confirmation, "Confirm Reset", STRINGID.Apply, SceneUi.ButtonLook.Danger, 0f, 0f, answerWidth, 80f, 36f);
        var cancel = MenuPageParts.PageButton(confirmation, "Cancel Reset", STRINGID.Cancel_Purchase, SceneUi.ButtonLook.Secondary, answerWidth + 16f, 0f, answerWidth, 80f, 36f);
        confirmation.SetActive(false);

        // Placed from the panel's bottom and not from y, at 780. The reset row ends at 702, so new
        // rows have 78 units before they meet this button.
        var back = MenuPageParts.PageButton(panel, "Back", STRINGID.Back, SceneUi.ButtonLook.Primary, (Width - 440f) / 2f, Height - 80f - 40f, 440f, 80f);
        return new Parts(page, vibration, indicators, picker, slider, reset, resetLabel, confirmation, confirm, cancel, separator, back);
    }
}

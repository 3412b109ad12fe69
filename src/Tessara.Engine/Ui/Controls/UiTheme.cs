/*
 * Holds the palette and sizes that UiFactory reads while it builds controls, and writes the
 * colours of the interaction states onto a Selectable. Colours are read-only static fields; sizes
 * are constants, which lets UiFactory use FontSize as a default parameter value. UiFactory applies
 * the state colours once, while building, so a caller can replace them on the returned control.
 */
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Ui.Controls;

/// <summary>The default look of the controls that <see cref="UiFactory"/> builds, sized for a 1920x1080 canvas.</summary>
public static class UiTheme
{
    public static readonly Color Panel = new(0.11f, 0.13f, 0.17f, 0.96f);
    public static readonly Color Text = new(0.95f, 0.96f, 0.98f);
    public static readonly Color DarkText = new(0.08f, 0.09f, 0.12f);
    public static readonly Color Placeholder = new(0.62f, 0.65f, 0.7f);

    public static readonly Color Accent = new(0.22f, 0.48f, 0.88f);
    public static readonly Color AccentHighlighted = new(0.32f, 0.57f, 0.95f);
    public static readonly Color AccentPressed = new(0.16f, 0.36f, 0.7f);
    /// <summary>
    /// Shared by accent controls, fields and the slider handle, so a change here shows on all of
    /// them.
    /// </summary>
    public static readonly Color Disabled = new(0.35f, 0.37f, 0.42f, 0.6f);

    public static readonly Color Field = new(0.19f, 0.21f, 0.26f);
    public static readonly Color FieldHighlighted = new(0.23f, 0.25f, 0.31f);
    public static readonly Color FieldPressed = new(0.16f, 0.18f, 0.22f);
    public static readonly Color Selection = new(0.3f, 0.55f, 0.95f, 0.45f);
    public static readonly Color Caret = new(0.95f, 0.96f, 0.98f);

    public static readonly Color Track = new(0.25f, 0.27f, 0.33f);
    public static readonly Color Handle = new(0.92f, 0.93f, 0.96f);
    public static readonly Color HandleHighlighted = new(1f, 1f, 1f);
    public static readonly Color HandlePressed = new(0.78f, 0.8f, 0.86f);
    public static readonly Color Scrollbar = new(1f, 1f, 1f, 0.35f);

    /// <summary>
    /// Base radius that UiFactory scales per part: 21 for a panel, 8.4 for a toggle box, 4.9 for
    /// its checkmark.
    /// </summary>
    public const float CornerRadius = 14f;
    public const float ButtonHeight = 64f;
    public const float ButtonWidth = 320f;
    public const float FontSize = 36f;
    public const float SmallFontSize = 28f;
    public const float ToggleSize = 48f;
    /// <summary>
    /// The slider's round handle is 4 less than this, so 40 across.
    /// </summary>
    public const float SliderHeight = 44f;
    public const float InputHeight = 64f;
    public const float ScrollbarWidth = 8f;

    /// <summary>Gives a control the accent colours of a primary button.</summary>
    public static void ApplyAccent(Selectable s)
    {
        s.NormalColor = Accent;
        s.HighlightedColor = AccentHighlighted;
        s.PressedColor = AccentPressed;
        s.DisabledColor = Disabled;
    }

    /// <summary>Gives a control the quieter colours of a field or a box.</summary>
    public static void ApplyField(Selectable s)
    {
        // Overwrites all four state colours, so custom ones must be set after this call.
        s.NormalColor = Field;
        s.HighlightedColor = FieldHighlighted;
        s.PressedColor = FieldPressed;
        s.DisabledColor = Disabled;
    }
}

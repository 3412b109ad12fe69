using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Game.Profile.Card;

/// <summary>The colours and sizes the profile card and the shop share, in canvas units of the 1920x1080 reference.</summary>
public static class PanelStyle
{
    public static readonly Color Card = new(0.085f, 0.105f, 0.165f, 0.97f);
    public static readonly Color CardEdge = new(0.22f, 0.27f, 0.38f, 0.97f);
    public static readonly Color Inset = new(0.04f, 0.05f, 0.09f, 0.75f);
    public static readonly Color InsetHighlighted = new(0.09f, 0.11f, 0.18f, 0.85f);
    public static readonly Color InsetPressed = new(0.03f, 0.04f, 0.07f, 0.85f);
    public static readonly Color Text = new(0.95f, 0.96f, 0.98f);
    public static readonly Color MutedText = new(0.64f, 0.69f, 0.79f);
    public static readonly Color Gold = new(1f, 0.8f, 0.32f);
    public static readonly Color Honor = new(0.8f, 0.86f, 0.97f);
    public static readonly Color Error = new(1f, 0.48f, 0.44f);
    public static readonly Color Secondary = new(0.19f, 0.22f, 0.3f);
    public static readonly Color SecondaryHighlighted = new(0.25f, 0.29f, 0.39f);
    public static readonly Color SecondaryPressed = new(0.15f, 0.17f, 0.24f);

    /// <summary>A shop entry; it lights up under the pointer once the item can be equipped from it.</summary>
    public static readonly Color Tile = new(0.12f, 0.145f, 0.215f, 0.96f);
    public static readonly Color TileHighlighted = new(0.16f, 0.19f, 0.28f, 0.98f);
    public static readonly Color TilePressed = new(0.1f, 0.12f, 0.18f, 0.98f);

    /// <summary>The ring round the badge or colour the player wears.</summary>
    public static readonly Color Equipped = new(1f, 0.84f, 0.35f);

    /// <summary>The nickname's colour; shown at full opacity while the name can be edited, at its own while it cannot.</summary>
    public static readonly Color NicknameOnDisabledInput = new(0.95f, 0.96f, 0.98f, 0.45f);

    public const float CardCorner = 28f;
    public const float ControlCorner = 18f;

    /// <summary>Gives a button the quiet colours of a secondary action.</summary>
    public static void ApplySecondary(Selectable button)
    {
        button.NormalColor = Secondary;
        button.HighlightedColor = SecondaryHighlighted;
        button.PressedColor = SecondaryPressed;
        button.DisabledColor = UiTheme.Disabled;
    }

    /// <summary>Gives a button that shows a picture untinted colours that only dim it a little on hover and press.</summary>
    public static void ApplyPicture(Selectable button)
    {
        button.NormalColor = Color.White;
        button.HighlightedColor = new Color(0.9f, 0.93f, 1f);
        button.PressedColor = new Color(0.72f, 0.75f, 0.82f);
        button.DisabledColor = new Color(0.55f, 0.57f, 0.62f, 0.7f);
    }
}

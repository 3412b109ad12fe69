using Tessara.Engine.Mathematics;

namespace Tessara.Game.Scenes;

/// <summary>The colours of the scenes' own surfaces and texts. Stone colours come from the colour table instead.</summary>
public static class ScenePalette
{
    public static readonly Color Background = new(0.05f, 0.065f, 0.11f);
    public static readonly Color Panel = new(0.085f, 0.105f, 0.165f, 0.9f);
    public static readonly Color PanelEdge = new(0.55f, 0.65f, 0.9f, 0.16f);
    public static readonly Color Inset = new(0.04f, 0.05f, 0.09f, 0.75f);
    public static readonly Color Text = new(0.95f, 0.96f, 0.98f);
    public static readonly Color MutedText = new(0.64f, 0.69f, 0.79f);
    public static readonly Color Gold = new(1f, 0.8f, 0.32f);
    public static readonly Color Danger = new(0.86f, 0.3f, 0.3f);
    public static readonly Color DangerHighlighted = new(0.95f, 0.38f, 0.38f);
    public static readonly Color DangerPressed = new(0.7f, 0.22f, 0.22f);
    public static readonly Color Secondary = new(0.19f, 0.22f, 0.3f);
    public static readonly Color SecondaryHighlighted = new(0.25f, 0.29f, 0.39f);
    public static readonly Color SecondaryPressed = new(0.15f, 0.17f, 0.24f);

    /// <summary>The highlight round an army's stones.</summary>
    public static readonly Color StoneOutline = new(1f, 0.86f, 0.35f);

    /// <summary>The cross over a cell where the seat to move may not play: dark slate on the white cell.</summary>
    public static readonly Color UnavailableMark = new(0.24f, 0.28f, 0.38f);

    /// <summary>The black veil over the board while the result panel shows (alpha 121 of 255).</summary>
    public static readonly Color ResultVeil = new(0f, 0f, 0f, 121f / 255f);
}

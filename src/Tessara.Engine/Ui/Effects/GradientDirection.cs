namespace Tessara.Engine.Ui.Effects;

/// <summary>The axis along which a <see cref="UiGradient"/> blends its colours.</summary>
public enum GradientDirection
{
    /// <summary>From the first colour at the top to the second at the bottom.</summary>
    Vertical,

    /// <summary>From the first colour at the left to the second at the right.</summary>
    Horizontal,
}

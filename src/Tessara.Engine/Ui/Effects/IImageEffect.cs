namespace Tessara.Engine.Ui.Effects;

/// <summary>
/// A component beside an <see cref="Image"/> that changes how the image is drawn. The image asks its effects each
/// time it draws: the first enabled effect that <see cref="ReplacesImage"/> draws the picture in its place, then
/// every enabled effect that does not draws on top, in component order.
/// </summary>
public interface IImageEffect
{
    /// <summary>True when the effect draws the picture itself; false when it only adds to the plain picture.</summary>
    bool ReplacesImage { get; }

    void DrawImage(in ImagePaint paint, UiDrawContext context);
}

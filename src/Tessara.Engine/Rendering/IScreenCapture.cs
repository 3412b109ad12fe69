namespace Tessara.Engine.Rendering;

/// <summary>A renderer that can draw the world once more into an off-screen picture of a chosen size.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Renders the world pass (what the main camera sees, without the UI canvases) off-screen at
    /// <paramref name="width"/> by <paramref name="height"/> pixels and reads it back as 8-bit RGB, three bytes a
    /// pixel, rows from the top. False, with an empty array, when the size is not positive or cannot be rendered.
    /// Call it on the main thread.
    /// </summary>
    bool TryCaptureWorld(int width, int height, out byte[] rgb);

    /// <summary>
    /// The picture the player sees: the world pass with the UI canvases over it, at <paramref name="width"/> by
    /// <paramref name="height"/>, the UI stretched from the screen's size to that one. Same format and failures as
    /// <see cref="TryCaptureWorld"/>.
    /// </summary>
    bool TryCaptureScreen(int width, int height, out byte[] rgb);
}

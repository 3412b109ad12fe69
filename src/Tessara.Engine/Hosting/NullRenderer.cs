using System.Numerics;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;

namespace Tessara.Engine.Hosting;

/// <summary>
/// Draws nothing; counts what it was asked to draw so tests and benchmarks can look. Its captures are pictures of
/// the last clear colour, so code that saves them gets a real image.
/// </summary>
public sealed class NullRenderer(float width = UiSystem.ReferenceWidth, float height = UiSystem.ReferenceHeight) : IRenderer, IScreenCapture
{
    /// <summary>The largest capture side it agrees to make.</summary>
    public const int MaximumCaptureSide = 8192;

    private Color clearColor = Color.Black;

    public Vector2 ScreenSize { get; set; } = new(width, height);

    public int Frames { get; private set; }

    /// <summary>Glyphs drawn in the last frame.</summary>
    public int GlyphsDrawn { get; private set; }

    /// <summary>Shapes and pictures drawn in the last frame.</summary>
    public int ShapesDrawn { get; private set; }

    public void BeginFrame(Color clear)
    {
        clearColor = clear;
        GlyphsDrawn = 0;
        ShapesDrawn = 0;
    }

    public void EndFrame() => Frames++;

    public void FillRect(Rect rect, Color color) => ShapesDrawn++;

    public void FillRoundedRect(Rect rect, float radius, Color color) => ShapesDrawn++;

    public void DrawRectOutline(Rect rect, float thickness, Color color) => ShapesDrawn++;

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => ShapesDrawn++;

    public void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color) => ShapesDrawn++;

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => ShapesDrawn++;

    public void FillCircle(Vector2 center, float radius, Color color) => ShapesDrawn++;

    public void DrawTexture(Texture texture, Rect source, Rect destination, float rotationDegrees, Color tint) => ShapesDrawn++;

    public void DrawGlyph(Font font, int codepoint, Vector2 lineTopLeft, float size, Color color) => GlyphsDrawn++;

    public void PushClip(Rect clip) { }

    public void PopClip() { }

    public bool TryCaptureScreen(int width, int height, out byte[] rgb) => TryCaptureWorld(width, height, out rgb);

    public bool TryCaptureWorld(int width, int height, out byte[] rgb)
    {
        if (width <= 0 || height <= 0 || width > MaximumCaptureSide || height > MaximumCaptureSide)
        {
            rgb = [];
            return false;
        }
        rgb = new byte[width * height * 3];
        var pixel = rgb.AsSpan(0, 3);
        pixel[0] = clearColor.R8;
        pixel[1] = clearColor.G8;
        pixel[2] = clearColor.B8;
        for (var filled = 3; filled < rgb.Length; filled *= 2)
            rgb.AsSpan(0, Math.Min(filled, rgb.Length - filled)).CopyTo(rgb.AsSpan(filled));
        return true;
    }
}

using System.Numerics;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;

namespace Tessara.Engine.Rendering;

/// <summary>
/// Draws one frame's primitives in screen pixels (Y down). The engine works out every position itself,
/// so a backend only fills shapes, copies textures and draws single glyphs.
/// </summary>
public interface IRenderer
{
    /// <summary>The drawable area in pixels.</summary>
    Vector2 ScreenSize { get; }

    void BeginFrame(Color clear);

    void EndFrame();

    void FillRect(Rect rect, Color color);

    /// <summary>Fills a rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    void FillRoundedRect(Rect rect, float radius, Color color);

    void DrawRectOutline(Rect rect, float thickness, Color color);

    /// <summary>Fills a convex polygon given in order (either winding).</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);

    void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>Copies <paramref name="source"/> (texture pixels) of a texture into <paramref name="destination"/>, rotated about its centre.</summary>
    void DrawTexture(Texture texture, Rect source, Rect destination, float rotationDegrees, Color tint);

    /// <summary>Draws one glyph with the top of its line box at <paramref name="lineTopLeft"/>; <paramref name="size"/> is the font's pixel height (ascent plus descent).</summary>
    void DrawGlyph(Font font, int codepoint, Vector2 lineTopLeft, float size, Color color);

    /// <summary>Limits drawing to <paramref name="clip"/> (intersected with the current limit) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect clip);

    void PopClip();
}

/*
 * Supplies the world tests with a renderer that records instead of drawing, a host built around
 * it, and shared assertions. RecordingHost creates the renderer, hands it to an EngineHost and
 * loads one scene from the test's builder. A test then calls Step and reads Calls, where each
 * drawing call has become a DrawCall in the order it arrived. WorldAssert is independent of the
 * recorder and serves tests on other hosts as well.
 */
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Platform;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;
using Tessara.Engine.World;

namespace Tessara.Engine.Tests.World;

/// <summary>
/// Each drawing method of RecordingRenderer records its own kind. Clipping and frame boundaries
/// leave no entry.
/// </summary>
internal enum DrawKind
{
    FillRect,
    FillRoundedRect,
    RectOutline,
    Polygon,
    Polyline,
    Line,
    Circle,
    Texture,
    Glyph,
}

/// <summary>One call the engine made to the renderer, with what it drew.</summary>
internal sealed record DrawCall(DrawKind Kind, Color Color, Vector2[] Points, Rect Rect = default, float Thickness = 0f, float Rotation = 0f, Rect Source = default)
{
    /// <summary>
    /// Averages the corner points, which for a line is its midpoint and for an uneven polygon need
    /// not be the centre of area. Calls recorded without points use the rectangle instead.
    /// </summary>
    public Vector2 Center => Points.Length > 0 ? Points.Aggregate(Vector2.Zero, (a, p) => a + p) / Points.Length : Rect.Center;
}

/// <summary>Keeps every call of the last frame so a test can see what was drawn, in order.</summary>
internal sealed class RecordingRenderer(float width, float height) : IRenderer
{
    public Vector2 ScreenSize { get; set; } = new(width, height);

    /// <summary>
    /// The list is reused between frames, so copy it to compare one frame with the next.
    /// </summary>
    public List<DrawCall> Calls { get; } = [];

    public Color LastClearColor { get; private set; }

    public void BeginFrame(Color clear)
    {
        LastClearColor = clear;
        // Clearing at the start of a frame, not at its end, leaves the finished frame readable
        // after a step.
        Calls.Clear();
    }

    public void EndFrame() { }

    public void FillRect(Rect rect, Color color) => Calls.Add(new DrawCall(DrawKind.FillRect, color, [], rect));

    /// <summary>
    /// The corner radius is not kept, so a test cannot check it from the recorded call.
    /// </summary>
    public void FillRoundedRect(Rect rect, float radius, Color color) => Calls.Add(new DrawCall(DrawKind.FillRoundedRect, color, [], rect));

    public void DrawRectOutline(Rect rect, float thickness, Color color) => Calls.Add(new DrawCall(DrawKind.RectOutline, color, [], rect, thickness));

    /// <summary>
    /// A span cannot be stored in a record, and the caller may reuse its memory, so the points are
    /// copied.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls.Add(new DrawCall(DrawKind.Polygon, color, points.ToArray()));

    /// <summary>
    /// Whether the line is closed is not recorded, so open and closed outlines with the same points
    /// look alike.
    /// </summary>
    public void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color) =>
        Calls.Add(new DrawCall(DrawKind.Polyline, color, points.ToArray(), Thickness: thickness));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add(new DrawCall(DrawKind.Line, color, [from, to], Thickness: thickness));

    /// <summary>
    /// The radius is kept as a bounding square: radius 2 at (5, 5) gives a rectangle at (3, 3) that
    /// is 4 wide and high.
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color) =>
        Calls.Add(new DrawCall(DrawKind.Circle, color, [center], new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2)));

    public void DrawTexture(Texture texture, Rect source, Rect destination, float rotationDegrees, Color tint) =>
        Calls.Add(new DrawCall(DrawKind.Texture, tint, [], destination, Rotation: rotationDegrees, Source: source));

    /// <summary>
    /// Only the colour and the line's top-left corner are kept, so Center returns that corner and
    /// not the middle of the glyph.
    /// </summary>
    public void DrawGlyph(Font font, int codepoint, Vector2 lineTopLeft, float size, Color color) => Calls.Add(new DrawCall(DrawKind.Glyph, color, [lineTopLeft]));

    /// <summary>
    /// Clips are ignored, so calls are recorded even where a clip would hide them.
    /// </summary>
    public void PushClip(Rect clip) { }

    public void PopClip() { }
}

/// <summary>An engine host drawing into a <see cref="RecordingRenderer"/>, with one scene built by the test.</summary>
internal sealed class RecordingHost
{
    /// <summary>
    /// The scene is loaded but no step is taken here, so call Step before looking at what a frame
    /// draws.
    /// </summary>
    public RecordingHost(Action<Scene> build, float width = 1920, float height = 1080)
    {
        Renderer = new RecordingRenderer(width, height);
        Host = new EngineHost(Renderer, new PlatformServices()) { RethrowFailures = true };
        Host.Scenes.Register(0, "Test", build);
        Host.Scenes.LoadImmediate(0);
    }

    public RecordingRenderer Renderer { get; }

    public EngineHost Host { get; }

    public IReadOnlyList<DrawCall> Calls => Renderer.Calls;

    /// <summary>
    /// Time advances by a fixed 1/60 second per frame, so 30 frames make half a second on any
    /// machine.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(1f / 60f);
    }

    public SceneObject Find(string path) => Host.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");
}

internal static class WorldAssert
{
    /// <summary>
    /// Compares straight-line distance, not each axis. A NaN makes the comparison false and so
    /// fails the assertion.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }

    /// <summary>Adds a camera of the given size at a position to a scene.</summary>
    public static Camera2D AddCamera(Scene scene, float size = 5f, Vector2 position = default)
    {
        // The object has no parent, so its local position is also its world position. Cameras
        // added twice share a name, so keep the returned reference to tell them apart.
        var obj = scene.CreateObject("Camera");
        obj.LocalPosition = position;
        var camera = obj.AddComponent<Camera2D>();
        camera.Size = size;
        return camera;
    }
}

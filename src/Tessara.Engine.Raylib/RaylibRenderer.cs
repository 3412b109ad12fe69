using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Color = Tessara.Engine.Mathematics.Color;
using Font = Tessara.Engine.Text.Font;
using Texture = Tessara.Engine.Rendering.Texture;

namespace Tessara.Engine.Raylib;

/// <summary>
/// Draws the engine's primitives into the raylib window, in the window's screen coordinates (raylib maps them to
/// framebuffer pixels on high-DPI screens). Pictures go through its <see cref="TextureCache"/> and fonts through its
/// <see cref="GlyphAtlas"/>, both loaded on first use and kept until disposal.
/// Once attached to its host it also renders the world off-screen for captures.
/// Every draw with another texture (or another kind of primitive) than the one before starts a new draw call, and
/// a software renderer pays for each. So the faces loaded together (<see cref="PreloadAll"/>) share one glyph
/// atlas, the shapes take their white from a corner of it, and lines are drawn as the same quads as the fills:
/// panels, outlines and text then go out as one draw call.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IScreenCapture, IDisposable
{
    /// <summary>The largest capture side it agrees to render.</summary>
    public const int MaximumCaptureSide = 8192;

    /// <summary>The pixel height fonts are rasterised at; glyphs are scaled from it with bilinear filtering.</summary>
    public const int DefaultFontBaseSize = 96;

    /// <summary>How far a miter may reach past a joint, in half line widths, before it is cut to that length.</summary>
    private const float MiterLimit = 4f;

    /// <summary>
    /// Vertex buffers the frame's batch takes turns with. A clip region sends the batch off in the middle of the
    /// frame; with a single buffer the next send would have to wait until the driver had drawn everything sent so
    /// far (a software renderer draws it then and there), with several it fills the next buffer meanwhile.
    /// </summary>
    public const int BatchBuffers = 3;

    /// <summary>Quads each of the batch's buffers holds before it is sent.</summary>
    public const int BatchQuads = 8192;

    /// <summary>Empty pixels round each glyph in an atlas, as raylib leaves them.</summary>
    public const int GlyphPadding = 4;

    private readonly GlyphAtlas glyphs;
    private readonly TextureCache textures = new();
    private readonly Rect[] clipStack = new Rect[64];
    private Vector2[] strip = new Vector2[64];
    private int clipDepth;
    private bool inFrame;
    private EngineHost? host;
    private bool capturing;
    private RenderBatch* batch;
    private bool shapesKnown;
    private uint shapesTextureId;
    private Vector4 shapesUv;

    /// <param name="codepoints">Every code point the game's texts may use (none: printable ASCII); glyphs outside it draw as the font's fallback.</param>
    public RaylibRenderer(IReadOnlyCollection<int> codepoints, int fontBaseSize = DefaultFontBaseSize)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        ArgumentOutOfRangeException.ThrowIfLessThan(fontBaseSize, 8);
        glyphs = new GlyphAtlas(codepoints, fontBaseSize);
    }

    public Vector2 ScreenSize => capturing ? captureSize : screenSize;

    private Vector2 screenSize;
    private Vector2 captureSize;
    private Vector2 clipScale = Vector2.One;

    /// <summary>Lets <see cref="TryCaptureWorld"/> draw the world of <paramref name="engineHost"/>.</summary>
    public void Attach(EngineHost engineHost) => host = engineHost;

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame => inFrame;

    /// <summary>Replaces raylib's single-buffer batch with one of <see cref="BatchBuffers"/> buffers; needs the window's GL context.</summary>
    internal void UseOwnBatch()
    {
        if (batch is not null)
            return;
        // The batch must stay where it is while it is active: it lives in unmanaged memory.
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        Rlgl.SetRenderBatchActive(batch);
    }

    /// <summary>
    /// Clears the back buffer right after the last frame was presented. The driver may still be handing that frame
    /// to the screen; the first drawing into the back buffer waits for it, and that wait belongs to presenting,
    /// not to the next frame's work. The next frame clears again in its own colour.
    /// </summary>
    internal void ClearAfterPresent(Color clear) => ClearBackground(ToRaylib(clear));

    /// <summary>Reads the window size; the window loop calls it before every frame.</summary>
    internal void RefreshScreenSize() => screenSize = new Vector2(GetScreenWidth(), GetScreenHeight());

    public void BeginFrame(Color clear)
    {
        BeginDrawing();
        ClearBackground(ToRaylib(clear));
        clipDepth = 0;
        inFrame = true;
    }

    /// <summary>Sends the frame's batch to the GPU; the window loop presents it (so a screenshot can still read it).</summary>
    public void EndFrame()
    {
        if (clipDepth > 0)
        {
            clipDepth = 0;
            EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        inFrame = false;
    }

    public void FillRect(Rect rect, Color color)
    {
        if (IsVisible(color) && rect.Width > 0 && rect.Height > 0)
            DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (!IsVisible(color) || rect.Width <= 0 || rect.Height <= 0)
            return;
        var shortest = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f || shortest <= 1f)
        {
            DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
            return;
        }
        // raylib takes the radius as a fraction of half the shorter side; 0 segments lets it pick a smooth count.
        var roundness = MathF.Min(1f, 2f * radius / shortest);
        DrawRectangleRounded(ToRaylib(rect), roundness, 0, ToRaylib(color));
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        if (!IsVisible(color) || thickness <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return;
        // A hairline thinner than a pixel would vanish on some edges and not on others: keep it one pixel wide.
        thickness = MathF.Min(MathF.Max(thickness, 1f), MathF.Min(rect.Width, rect.Height) / 2f);
        DrawRectangleLinesEx(ToRaylib(rect), thickness, ToRaylib(color));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3 || !IsVisible(color))
            return;
        // Back faces are not culled (see RaylibWindow), so either winding fills.
        fixed (Vector2* p = points)
            FillFan(p, points.Length, ToRaylib(color));
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color)
    {
        if (points.Length < 2 || thickness <= 0 || !IsVisible(color))
            return;
        if (points.Length == 2)
        {
            DrawLine(points[0], points[1], thickness, color);
            return;
        }
        var count = BuildMiterStrip(points, closed, thickness / 2f);
        fixed (Vector2* p = strip)
            FillStrip(p, count, ToRaylib(color));
    }

    /// <summary>
    /// The fan of triangles (p0, p[i], p[i+1]) as quads with the shapes' texture. raylib cuts a quad (a, b, c, d)
    /// into the triangles (a, b, c) and (a, c, d), so the quad (p0, p[i], p[i+1], p[i+2]) is two of the fan's
    /// triangles: the same picture as raylib's fan, in half its vertices. A last odd triangle repeats a corner.
    /// </summary>
    private void FillFan(Vector2* p, int count, RlColor color)
    {
        BeginShapeQuads(color);
        for (var i = 1; i < count - 1; i += 2)
            Quad(p[0], p[i], p[i + 1], p[Math.Min(i + 2, count - 1)]);
        EndShapeQuads();
    }

    /// <summary>
    /// The triangles of a strip (every three points in a row) as quads with the shapes' texture, so a line joins
    /// the fills in their draw call. The strip's triangles (s0, s1, s2) and (s1, s2, s3) are the quad (s1, s3, s2, s0).
    /// </summary>
    private void FillStrip(Vector2* s, int count, RlColor color)
    {
        BeginShapeQuads(color);
        for (var k = 0; k + 2 < count; k += 2)
        {
            if (k + 3 < count)
                Quad(s[k + 1], s[k + 3], s[k + 2], s[k]);
            else
                Quad(s[k], s[k + 1], s[k + 2], s[k + 2]);
        }
        EndShapeQuads();
    }

    private void BeginShapeQuads(RlColor color)
    {
        if (!shapesKnown)
        {
            var texture = GetShapesTexture();
            var rect = GetShapesTextureRectangle();
            shapesTextureId = texture.Id;
            shapesUv = new Vector4(rect.X / texture.Width, rect.Y / texture.Height, (rect.X + rect.Width) / texture.Width, (rect.Y + rect.Height) / texture.Height);
            shapesKnown = true;
        }
        Rlgl.SetTexture(shapesTextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    /// <summary>One quad, its corners taking the corners of the shapes' white area as raylib's shapes do.</summary>
    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var uv = shapesUv;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    private static void EndShapeQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Turns the polyline into one triangle strip with mitred joints, so a translucent line has no doubled corners.
    /// Returns the number of strip points written to <see cref="strip"/>.
    /// </summary>
    internal int BuildMiterStrip(ReadOnlySpan<Vector2> points, bool closed, float half)
    {
        var n = points.Length;
        var needed = (n + 1) * 2;
        if (strip.Length < needed)
            strip = new Vector2[Math.Max(needed, strip.Length * 2)];
        var written = 0;
        for (var i = 0; i < n; i++)
        {
            var current = points[i];
            Vector2 offset;
            var hasPrevious = closed || i > 0;
            var hasNext = closed || i < n - 1;
            var previous = points[(i - 1 + n) % n];
            var next = points[(i + 1) % n];
            var inNormal = hasPrevious ? Normal(current - previous) : Vector2.Zero;
            var outNormal = hasNext ? Normal(next - current) : Vector2.Zero;
            if (!hasPrevious)
            {
                offset = outNormal * half;
            }
            else if (!hasNext)
            {
                offset = inNormal * half;
            }
            else
            {
                var miter = inNormal + outNormal;
                var length = miter.Length();
                if (length < 1e-4f)
                {
                    offset = outNormal * half; // the line turns straight back
                }
                else
                {
                    miter /= length;
                    var cos = Vector2.Dot(miter, outNormal);
                    var reach = cos > 1e-4f ? half / cos : half * MiterLimit;
                    offset = miter * MathF.Min(reach, half * MiterLimit);
                }
            }
            strip[written++] = current + offset;
            strip[written++] = current - offset;
        }
        if (closed)
        {
            strip[written++] = strip[0];
            strip[written++] = strip[1];
        }
        return written;
    }

    /// <summary>The points of the last <see cref="BuildMiterStrip"/>.</summary>
    internal ReadOnlySpan<Vector2> StripForTests => strip;

    private static Vector2 Normal(Vector2 direction)
    {
        var length = direction.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(-direction.Y / length, direction.X / length);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!(thickness > 0) || !IsVisible(color))
            return;
        // The strip raylib's thick line is made of.
        var delta = to - from;
        var length = delta.Length();
        if (!(length > 0))
            return;
        var scale = thickness / (2 * length);
        var radius = new Vector2(-scale * delta.Y, scale * delta.X);
        var quad = stackalloc Vector2[4];
        quad[0] = from - radius;
        quad[1] = from + radius;
        quad[2] = to - radius;
        quad[3] = to + radius;
        FillStrip(quad, 4, ToRaylib(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius > 0 && IsVisible(color))
            DrawCircleV(center, radius, ToRaylib(color));
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, float rotationDegrees, Color tint)
    {
        if (!IsVisible(tint) || destination.Width <= 0 || destination.Height <= 0)
            return;
        if (textures.Upload(texture) is not { } loaded)
            return;
        // raylib rotates about the origin it is given and places that origin at the destination's position.
        var origin = new Vector2(destination.Width / 2f, destination.Height / 2f);
        var placed = new Rectangle(destination.X + origin.X, destination.Y + origin.Y, destination.Width, destination.Height);
        DrawTexturePro(loaded, ToRaylib(source), placed, origin, rotationDegrees, ToRaylib(tint));
    }

    public void DrawGlyph(Font font, int codepoint, Vector2 lineTopLeft, float size, Color color)
    {
        if (size <= 0 || !IsVisible(color) || codepoint is ' ' or '\t')
            return;
        if (glyphs.TryPlace(font, codepoint, lineTopLeft, size, out var atlas, out var source, out var destination))
            DrawTexturePro(atlas, source, destination, Vector2.Zero, 0f, ToRaylib(color));
    }

    public void PushClip(Rect clip)
    {
        if (clipDepth > 0)
            clip = clip.Intersect(clipStack[clipDepth - 1]);
        if (clipDepth == clipStack.Length)
            throw new InvalidOperationException("Clip regions are nested too deeply.");
        clipStack[clipDepth++] = clip;
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (clipDepth == 0)
            return;
        clipDepth--;
        if (clipDepth == 0)
            EndScissorMode();
        else
            ApplyClip(clipStack[clipDepth - 1]);
    }

    private void ApplyClip(Rect clip)
    {
        // Whole pixels that the region touches; an empty region clips everything away.
        var x = (int)MathF.Floor(clip.X * clipScale.X);
        var y = (int)MathF.Floor(clip.Y * clipScale.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.XMax * clipScale.X) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clip.YMax * clipScale.Y) - y);
        BeginScissorMode(x, y, w, h);
    }

    /// <summary>
    /// Renders the world pass at <paramref name="width"/> by <paramref name="height"/> into an off-screen target and
    /// reads it back as RGB rows from the top. The main camera sees a screen of that size while it draws.
    /// </summary>
    public bool TryCaptureWorld(int width, int height, out byte[] rgb) => TryCapture(width, height, withUi: false, out rgb);

    /// <summary>
    /// Like <see cref="TryCaptureWorld"/>, with the interface drawn over the world as the screen shows it, stretched
    /// to the picture's size when that differs from the window's.
    /// </summary>
    public bool TryCaptureScreen(int width, int height, out byte[] rgb) => TryCapture(width, height, withUi: true, out rgb);

    private bool TryCapture(int width, int height, bool withUi, out byte[] rgb)
    {
        rgb = [];
        if (host is null || capturing || width <= 0 || height <= 0 || width > MaximumCaptureSide || height > MaximumCaptureSide)
            return false;
        var target = LoadRenderTexture(width, height);
        if (!IsRenderTextureValid(target))
            return false;
        var depth = clipDepth;
        try
        {
            if (depth > 0)
                EndScissorMode();
            clipDepth = 0;
            capturing = true;
            captureSize = new Vector2(width, height);
            BeginTextureMode(target);
            ClearBackground(ToRaylib(host.ClearColor));
            host.World.Draw(this);
            if (withUi && screenSize.X > 0 && screenSize.Y > 0)
            {
                // The interface is laid out for the window: drawn through a scale, clips included.
                clipScale = new Vector2(width / screenSize.X, height / screenSize.Y);
                Rlgl.DrawRenderBatchActive();
                Rlgl.PushMatrix();
                Rlgl.Scalef(clipScale.X, clipScale.Y, 1f);
                host.Ui.Draw(this);
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
                if (clipDepth > 0)
                    EndScissorMode();
                clipDepth = 0;
            }
            EndTextureMode();
        }
        finally
        {
            capturing = false;
            clipScale = Vector2.One;
            clipDepth = depth;
            if (depth > 0)
                ApplyClip(clipStack[depth - 1]);
        }
        var image = LoadImageFromTexture(target.Texture);
        UnloadRenderTexture(target);
        try
        {
            // Render targets are stored bottom row first.
            ImageFlipVertical(&image);
            ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
            if (image.Data is null || image.Width != width || image.Height != height)
                return false;
            rgb = new ReadOnlySpan<byte>(image.Data, width * height * 3).ToArray();
            return true;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (batch is not null)
        {
            // Back to raylib's own batch before this one goes.
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(*batch);
            NativeMemory.Free(batch);
            batch = null;
        }
        textures.Dispose();
        glyphs.Dispose();
        shapesKnown = false;
    }

    /// <summary>Loads a font ahead of the first frame, so the first screen does not stall; false for a font that failed.</summary>
    public bool Preload(Font font) => glyphs.Preload(font);

    /// <summary>
    /// Loads the faces into one glyph atlas that the shapes draw their white from too, so text of any of these
    /// faces and the shapes around it go out in the same draw call. Faces already loaded are left as they are.
    /// Returns how many faces are ready.
    /// </summary>
    public int PreloadAll(IEnumerable<Font> faces)
    {
        var ready = glyphs.PreloadAll(faces);
        // The shapes may now draw from the shared atlas: read their texture again before the next shape.
        shapesKnown = false;
        return ready;
    }

    private static bool IsVisible(Color c) => c.A > 0.5f / 255f;

    internal static RlColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}

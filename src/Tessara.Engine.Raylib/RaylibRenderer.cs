using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Tessara.Engine.Raylib;

/// <summary>
/// Draws the engine's primitives into the raylib window, in the window's screen coordinates (raylib maps them to
/// framebuffer pixels on high-DPI screens). Textures and fonts are loaded on first use and kept until disposal.
/// Once attached to its host it also renders the world off-screen for captures.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IScreenCapture, IDisposable
{
    /// <summary>The largest capture side it agrees to render.</summary>
    public const int MaximumCaptureSide = 8192;

    /// <summary>The pixel height fonts are rasterised at; glyphs are scaled from it with bilinear filtering.</summary>
    public const int DefaultFontBaseSize = 96;

    /// <summary>How far a miter may reach past a joint, in half line widths, before it is cut to that length.</summary>
    private const float MiterLimit = 4f;

    private readonly int[] codepoints;
    private readonly int fontBaseSize;
    private readonly Rect[] clipStack = new Rect[64];
    private readonly List<LoadedTexture> textures = [];
    private readonly List<LoadedFont> fonts = [];
    private Vector2[] strip = new Vector2[64];
    private int clipDepth;
    private bool inFrame;
    private EngineHost? host;
    private bool capturing;

    /// <param name="codepoints">Every code point the game's texts may use; glyphs outside it draw as the font's fallback.</param>
    public RaylibRenderer(IReadOnlyCollection<int> codepoints, int fontBaseSize = DefaultFontBaseSize)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        ArgumentOutOfRangeException.ThrowIfLessThan(fontBaseSize, 8);
        this.codepoints = [.. codepoints.Distinct().Order()];
        this.fontBaseSize = fontBaseSize;
    }

    public Vector2 ScreenSize => capturing ? captureSize : screenSize;

    private Vector2 screenSize;
    private Vector2 captureSize;

    /// <summary>Lets <see cref="TryCaptureWorld"/> draw the world of <paramref name="engineHost"/>.</summary>
    public void Attach(EngineHost engineHost) => host = engineHost;

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame => inFrame;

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
            DrawTriangleFan(p, points.Length, ToRaylib(color));
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color)
    {
        if (points.Length < 2 || thickness <= 0 || !IsVisible(color))
            return;
        if (points.Length == 2)
        {
            DrawLineEx(points[0], points[1], thickness, ToRaylib(color));
            return;
        }
        var count = BuildMiterStrip(points, closed, thickness / 2f);
        fixed (Vector2* p = strip)
            DrawTriangleStrip(p, count, ToRaylib(color));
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
        if (thickness > 0 && IsVisible(color))
            DrawLineEx(from, to, thickness, ToRaylib(color));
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
        if (Upload(texture) is not { } loaded)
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
        if (Load(font) is { } loaded)
            DrawTextCodepoint(loaded, codepoint, lineTopLeft, size, ToRaylib(color));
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

    private static void ApplyClip(Rect clip)
    {
        // Whole pixels that the region touches; an empty region clips everything away.
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y);
        BeginScissorMode(x, y, w, h);
    }

    /// <summary>
    /// Renders the world pass at <paramref name="width"/> by <paramref name="height"/> into an off-screen target and
    /// reads it back as RGB rows from the top. The main camera sees a screen of that size while it draws.
    /// </summary>
    public bool TryCaptureWorld(int width, int height, out byte[] rgb)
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
            EndTextureMode();
        }
        finally
        {
            capturing = false;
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

    /// <summary>Loads every font ahead of the first frame, so the first screen does not stall; false for a font that failed.</summary>
    public bool Preload(Font font) => Load(font) is not null;

    private RlFont? Load(Font font)
    {
        // An entry of a renderer already disposed (an earlier window) is loaded again for this one.
        if (font.BackendHandle is LoadedFont { Disposed: false } known)
            return known.Failed ? null : known.Font;
        var entry = new LoadedFont();
        font.BackendHandle = entry;
        fonts.Add(entry);
        if (font.FilePath is null)
        {
            entry.Failed = true;
            return null;
        }
        entry.Font = LoadFontEx(font.FilePath, fontBaseSize, codepoints, codepoints.Length);
        if (!IsFontValid(entry.Font) || entry.Font.Texture.Id == GetFontDefault().Texture.Id)
        {
            entry.Failed = true;
            Log.Error($"The font '{font.FilePath}' could not be loaded; its text is not drawn.");
            return null;
        }
        SetTextureFilter(entry.Font.Texture, TextureFilter.Bilinear);
        return entry.Font;
    }

    private Texture2D? Upload(Texture texture)
    {
        if (texture.BackendHandle is LoadedTexture { Disposed: false } known)
        {
            if (known.Failed)
                return null;
            if (known.Version != texture.Version && texture.Pixels is { } changed)
            {
                fixed (byte* p = changed)
                    UpdateTexture(known.Texture, p);
                known.Version = texture.Version;
            }
            return known.Texture;
        }
        var entry = new LoadedTexture { Version = texture.Version };
        texture.BackendHandle = entry;
        textures.Add(entry);
        if (texture.Pixels is { } pixels)
        {
            fixed (byte* p = pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                entry.Texture = LoadTextureFromImage(image);
            }
        }
        else if (texture.FilePath is { } file)
        {
            entry.Texture = LoadTexture(file);
        }
        if (!IsTextureValid(entry.Texture))
        {
            entry.Failed = true;
            Log.Error($"The picture '{texture.FilePath ?? texture.Name}' could not be loaded; it is not drawn.");
            return null;
        }
        SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
        return entry.Texture;
    }

    public void Dispose()
    {
        foreach (var t in textures)
        {
            if (!t.Failed)
                UnloadTexture(t.Texture);
            t.Disposed = true;
        }
        textures.Clear();
        foreach (var f in fonts)
        {
            if (!f.Failed)
                UnloadFont(f.Font);
            f.Disposed = true;
        }
        fonts.Clear();
    }

    private static bool IsVisible(Color c) => c.A > 0.5f / 255f;

    internal static RlColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private sealed class LoadedTexture
    {
        public Texture2D Texture;
        public int Version;
        public bool Failed;

        /// <summary>Its renderer is gone; the picture is uploaded again when another renderer draws it.</summary>
        public bool Disposed;
    }

    private sealed class LoadedFont
    {
        public RlFont Font;
        public bool Failed;

        /// <summary>Its renderer is gone; the font is loaded again when another renderer draws with it.</summary>
        public bool Disposed;
    }
}

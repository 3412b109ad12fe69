using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessara.Engine.Logging;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using Font = Tessara.Engine.Text.Font;

namespace Tessara.Engine.Raylib;

/// <summary>
/// The renderer's fonts: each face rasterised once at the base size, on first use or all at once into one shared
/// atlas whose white corner the shapes then draw from, and where each glyph of a face sits in its texture. Faces
/// stay loaded until disposal.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>The character a code point outside the loaded set is drawn as.</summary>
    private const int FallbackCodepoint = '?';

    private readonly int[] codepoints;
    private readonly int fontBaseSize;
    private readonly List<LoadedFont> fonts = [];
    private bool shapesInAtlas;
    private Texture2D originalShapesTexture;
    private Rectangle originalShapesRect;

    /// <param name="codepoints">Every code point the game's texts may use (none: printable ASCII).</param>
    public GlyphAtlas(IReadOnlyCollection<int> codepoints, int fontBaseSize)
    {
        // No set means raylib's own: the printable ASCII characters.
        this.codepoints = codepoints.Count > 0 ? [.. codepoints.Distinct().Order()] : [.. Enumerable.Range(' ', '~' - ' ' + 1)];
        this.fontBaseSize = fontBaseSize;
    }

    /// <summary>
    /// Where the glyph of <paramref name="codepoint"/> in <paramref name="font"/> comes from and goes to, as raylib
    /// places a glyph quad on a line whose top left is <paramref name="lineTopLeft"/>; false when the face failed.
    /// </summary>
    public bool TryPlace(Font font, int codepoint, Vector2 lineTopLeft, float size,
        out Texture2D texture, out Rectangle source, out Rectangle destination)
    {
        if (Load(font) is not { } loaded)
        {
            (texture, source, destination) = (default, default, default);
            return false;
        }
        // The glyph is found by a search of the sorted code points.
        var index = Array.BinarySearch(codepoints, codepoint);
        if (index < 0)
            index = loaded.FallbackIndex;
        var rec = loaded.Recs[index];
        var offset = loaded.Offsets[index];
        var scale = size / loaded.BaseSize;
        var pad = (float)loaded.Padding;
        destination = new Rectangle(
            lineTopLeft.X + (offset.X * scale) - (pad * scale),
            lineTopLeft.Y + (offset.Y * scale) - (pad * scale),
            (rec.Width + (2f * pad)) * scale,
            (rec.Height + (2f * pad)) * scale);
        source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2f * pad), rec.Height + (2f * pad));
        texture = loaded.Texture;
        return true;
    }

    /// <summary>Loads a font ahead of the first frame, so the first screen does not stall; false for a font that failed.</summary>
    public bool Preload(Font font) => Load(font) is not null;

    /// <summary>
    /// Loads the faces into one glyph atlas that the shapes draw their white from too, so text of any of these
    /// faces and the shapes around it go out in the same draw call. Faces already loaded are left as they are.
    /// Returns how many faces are ready.
    /// </summary>
    public int PreloadAll(IEnumerable<Font> faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        var all = faces.Distinct().ToList();
        // Faces this renderer has not loaded yet, also those an earlier renderer had.
        var fresh = all.Where(f => f.BackendHandle is not LoadedFont { Disposed: false } && f.FilePath is not null).ToList();
        if (fresh.Count > 1)
            LoadShared(fresh);
        return all.Count(f => Load(f) is not null);
    }

    private LoadedFont? Load(Font font)
    {
        // An entry of a renderer already disposed (an earlier window) is loaded again for this one.
        if (font.BackendHandle is LoadedFont { Disposed: false } known)
            return known.Failed ? null : known;
        var entry = new LoadedFont();
        font.BackendHandle = entry;
        fonts.Add(entry);
        if (font.FilePath is null)
        {
            entry.Failed = true;
            return null;
        }
        var loaded = LoadFontEx(font.FilePath, fontBaseSize, codepoints, codepoints.Length);
        if (!IsFontValid(loaded) || loaded.Texture.Id == GetFontDefault().Texture.Id || loaded.GlyphCount != codepoints.Length)
        {
            entry.Failed = true;
            Log.Error($"The font '{font.FilePath}' could not be loaded; its text is not drawn.");
            return null;
        }
        entry.Font = loaded;
        entry.OwnsFont = true;
        entry.Texture = loaded.Texture;
        entry.Padding = loaded.GlyphPadding;
        entry.BaseSize = loaded.BaseSize;
        entry.Recs = new Rectangle[codepoints.Length];
        entry.Offsets = new Vector2[codepoints.Length];
        for (var i = 0; i < codepoints.Length; i++)
        {
            entry.Recs[i] = loaded.Recs[i];
            entry.Offsets[i] = new Vector2(loaded.Glyphs[i].OffsetX, loaded.Glyphs[i].OffsetY);
        }
        entry.FallbackIndex = FallbackIndex();
        SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
        return entry;
    }

    /// <summary>The glyph drawn for a code point outside the set: '?' when the set has it, else the first glyph (as raylib does).</summary>
    private int FallbackIndex() => Math.Max(0, Array.BinarySearch(codepoints, FallbackCodepoint));

    /// <summary>
    /// Rasterises every face at the base size and packs all their glyphs into one atlas, as raylib packs one
    /// face's. A face whose file cannot be read is left for <see cref="Load"/> to report.
    /// </summary>
    private void LoadShared(List<Font> faces)
    {
        var count = codepoints.Length;
        var glyphSets = new List<(Font Face, nint Glyphs)>();
        try
        {
            fixed (int* cps = codepoints)
            {
                foreach (var face in faces)
                {
                    var size = 0;
                    var data = LoadFileData(face.FilePath!, ref size);
                    if (data is null)
                        continue;
                    var glyphs = LoadFontData(data, size, fontBaseSize, cps, count, FontType.Default);
                    UnloadFileData(data);
                    if (glyphs is not null)
                        glyphSets.Add((face, (nint)glyphs));
                }
            }
            if (glyphSets.Count < 2)
                return;
            var total = glyphSets.Count * count;
            var combined = (GlyphInfo*)NativeMemory.Alloc((nuint)total, (nuint)sizeof(GlyphInfo));
            Rectangle* recs = null;
            try
            {
                for (var k = 0; k < glyphSets.Count; k++)
                    new ReadOnlySpan<GlyphInfo>((GlyphInfo*)glyphSets[k].Glyphs, count).CopyTo(new Span<GlyphInfo>(combined + (k * count), count));
                var atlas = GenImageFontAtlas(combined, &recs, total, fontBaseSize, RaylibRenderer.GlyphPadding, 0);
                var texture = LoadTextureFromImage(atlas);
                var white = WhiteCorner(atlas);
                UnloadImage(atlas);
                if (!IsTextureValid(texture))
                    return;
                if (recs is null)
                {
                    UnloadTexture(texture);
                    return;
                }
                SetTextureFilter(texture, TextureFilter.Bilinear);
                var fallback = FallbackIndex();
                for (var k = 0; k < glyphSets.Count; k++)
                {
                    var entry = new LoadedFont
                    {
                        Texture = texture,
                        OwnsTexture = k == 0,
                        Padding = RaylibRenderer.GlyphPadding,
                        BaseSize = fontBaseSize,
                        Recs = new Rectangle[count],
                        Offsets = new Vector2[count],
                        FallbackIndex = fallback,
                    };
                    for (var i = 0; i < count; i++)
                    {
                        entry.Recs[i] = recs[(k * count) + i];
                        var glyph = combined[(k * count) + i];
                        entry.Offsets[i] = new Vector2(glyph.OffsetX, glyph.OffsetY);
                    }
                    glyphSets[k].Face.BackendHandle = entry;
                    fonts.Add(entry);
                }
                if (white is { } rect && !shapesInAtlas)
                {
                    originalShapesTexture = GetShapesTexture();
                    originalShapesRect = GetShapesTextureRectangle();
                    SetShapesTexture(texture, rect);
                    shapesInAtlas = true;
                }
            }
            finally
            {
                NativeMemory.Free(combined);
                if (recs is not null)
                    MemFree(recs);
            }
        }
        finally
        {
            foreach (var (_, glyphs) in glyphSets)
                UnloadFontData((GlyphInfo*)glyphs, count);
        }
    }

    /// <summary>
    /// The middle pixel of the white 3x3 block raylib leaves in an atlas's bottom-right corner for drawing shapes,
    /// or null when the atlas has none.
    /// </summary>
    private static Rectangle? WhiteCorner(RlImage atlas)
    {
        if (atlas.Data is null || atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Width < 3 || atlas.Height < 3)
            return null;
        var pixels = (byte*)atlas.Data;
        for (var y = atlas.Height - 3; y < atlas.Height; y++)
        {
            for (var x = atlas.Width - 3; x < atlas.Width; x++)
            {
                var at = ((y * atlas.Width) + x) * 2;
                if (pixels[at] != 255 || pixels[at + 1] != 255)
                    return null;
            }
        }
        return new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1);
    }

    public void Dispose()
    {
        if (shapesInAtlas)
        {
            SetShapesTexture(originalShapesTexture, originalShapesRect);
            shapesInAtlas = false;
        }
        foreach (var f in fonts)
        {
            if (!f.Failed)
            {
                if (f.OwnsFont)
                    UnloadFont(f.Font);
                else if (f.OwnsTexture)
                    UnloadTexture(f.Texture);
            }
            f.Disposed = true;
        }
        fonts.Clear();
    }

    /// <summary>A face ready to draw: where each glyph sits in its texture and how it is placed.</summary>
    private sealed class LoadedFont
    {
        /// <summary>The font raylib loaded on its own, unloaded with it; not set for a face in a shared atlas.</summary>
        public RlFont Font;
        public bool OwnsFont;

        /// <summary>The atlas; the first face of a shared atlas unloads it.</summary>
        public Texture2D Texture;
        public bool OwnsTexture;

        /// <summary>Per code point of the renderer's set, in its order.</summary>
        public Rectangle[] Recs = [];
        public Vector2[] Offsets = [];
        public int Padding;
        public int BaseSize;
        public int FallbackIndex;
        public bool Failed;

        /// <summary>Its renderer is gone; the font is loaded again when another renderer draws with it.</summary>
        public bool Disposed;
    }
}

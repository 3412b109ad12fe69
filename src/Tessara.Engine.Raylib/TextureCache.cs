using Raylib_cs;
using Tessara.Engine.Logging;
using Tessara.Engine.Ui;
using static Raylib_cs.Raylib;
using Texture = Tessara.Engine.Rendering.Texture;

namespace Tessara.Engine.Raylib;

/// <summary>
/// The renderer's pictures on the graphics card: each uploaded on first use, updated in place when its pixels
/// change, and kept until disposal.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly List<LoadedTexture> textures = [];

    /// <summary>The picture ready to draw, or null when it could not be loaded (reported once).</summary>
    public Texture2D? Upload(Texture texture)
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
    }

    private sealed class LoadedTexture
    {
        public Texture2D Texture;
        public int Version;
        public bool Failed;

        /// <summary>Its renderer is gone; the picture is uploaded again when another renderer draws it.</summary>
        public bool Disposed;
    }
}

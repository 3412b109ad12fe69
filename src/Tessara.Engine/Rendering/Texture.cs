using System.Buffers.Binary;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Rendering;

/// <summary>A picture: loaded from a PNG file or made from RGBA pixels. The backend uploads it when first drawn.</summary>
public sealed class Texture
{
    private Texture(string name, int width, int height, string? filePath, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        FilePath = filePath;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public string? FilePath { get; }

    /// <summary>RGBA bytes, row by row from the top, when the texture was made in memory.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Grows whenever <see cref="Pixels"/> change, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    public Rect FullRect => new(0, 0, Width, Height);

    /// <summary>The backend's uploaded copy; owned by the backend.</summary>
    internal object? BackendHandle { get; set; }

    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        return new Texture(name, width, height, null, rgba);
    }

    /// <summary>Opens a PNG file; its size is read from the header so layout works without a window.</summary>
    public static Texture FromPngFile(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using (var f = File.OpenRead(path))
        {
            f.ReadExactly(header);
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature))
            throw new InvalidDataException($"'{path}' is not a PNG file.");
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        return new Texture(System.IO.Path.GetFileNameWithoutExtension(path), width, height, path, null);
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void NotifyPixelsChanged() => Version++;

    public override string ToString() => $"{Name} {Width}x{Height}";
}

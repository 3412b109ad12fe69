using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Tessara.Engine.Rendering;

/// <summary>
/// Writes 8-bit RGB or RGBA pixels (rows from the top) as a PNG file: one header, the zlib-compressed rows with no
/// filter, and the end marker. Enough for screenshots and generated pictures; it reads nothing.
/// </summary>
public static class PngEncoder
{
    private const byte ColorTypeRgb = 2;
    private const byte ColorTypeRgba = 6;

    /// <summary>The eight bytes every PNG file starts with.</summary>
    public static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Encodes <paramref name="rgb"/>: three bytes a pixel.</summary>
    public static byte[] EncodeRgb(ReadOnlySpan<byte> rgb, int width, int height, CompressionLevel level = CompressionLevel.Optimal) =>
        Encode(rgb, width, height, 3, ColorTypeRgb, level);

    /// <summary>Encodes <paramref name="rgba"/>: four bytes a pixel, alpha not premultiplied.</summary>
    public static byte[] EncodeRgba(ReadOnlySpan<byte> rgba, int width, int height, CompressionLevel level = CompressionLevel.Optimal) =>
        Encode(rgba, width, height, 4, ColorTypeRgba, level);

    private static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int channels, byte colorType, CompressionLevel level)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var stride = (long)width * channels;
        if (stride + 1 > int.MaxValue || stride * height > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width}x{height} picture is too large to encode.");
        if (pixels.Length != stride * height)
            throw new ArgumentException($"Expected {stride * height} bytes for {width}x{height} with {channels} channels, got {pixels.Length}.", nameof(pixels));

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;          // bits per channel
        header[9] = colorType;
        header[10] = 0;         // deflate
        header[11] = 0;         // adaptive filtering, each row says its filter
        header[12] = 0;         // not interlaced
        WriteChunk(output, "IHDR"u8, header);

        using (var compressed = Compress(pixels, (int)stride, height, level))
            WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static MemoryStream Compress(ReadOnlySpan<byte> pixels, int stride, int height, CompressionLevel level)
    {
        var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, level, leaveOpen: true))
        {
            ReadOnlySpan<byte> noFilter = [0];
            for (var y = 0; y < height; y++)
            {
                zlib.Write(noFilter);
                zlib.Write(pixels.Slice(y * stride, stride));
            }
        }
        return compressed;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers the chunk's type and data, not its length.
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }
}

using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Tessara.Engine.Rendering;

namespace Tessara.Engine.Tests.Rendering;

/// <summary>
/// Reads back the PNG files the engine writes (8 bits per channel, RGB or RGBA, not interlaced), checking every
/// chunk's checksum. Only the "none" row filter is undone, since that is all the encoder writes.
/// </summary>
internal static class PngDecoder
{
    public sealed record Picture(int Width, int Height, int Channels, byte[] Pixels);

    public static Picture Decode(byte[] file)
    {
        Assert.True(file.AsSpan(0, 8).SequenceEqual(PngEncoder.Signature), "no PNG signature");
        var offset = 8;
        int width = 0, height = 0, channels = 0;
        var data = new MemoryStream();
        var seenEnd = false;
        while (offset < file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            var type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            var body = file.AsSpan(offset + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset + 8 + length));
            Assert.Equal(Crc32.HashToUInt32(file.AsSpan(offset + 4, 4 + length)), crc);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    Assert.Equal(8, body[8]);
                    channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]}") };
                    Assert.Equal(0, body[12]);
                    break;
                case "IDAT":
                    data.Write(body);
                    break;
                case "IEND":
                    seenEnd = true;
                    break;
            }
            offset += 12 + length;
        }
        Assert.True(seenEnd, "no end chunk");

        data.Position = 0;
        using var zlib = new ZLibStream(data, CompressionMode.Decompress);
        var stride = width * channels;
        var pixels = new byte[stride * height];
        var filter = new byte[1];
        for (var y = 0; y < height; y++)
        {
            zlib.ReadExactly(filter);
            Assert.Equal(0, filter[0]);
            zlib.ReadExactly(pixels, y * stride, stride);
        }
        Assert.Equal(0, zlib.Read(filter));
        return new Picture(width, height, channels, pixels);
    }
}

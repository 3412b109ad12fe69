using Tessara.Engine.Hosting;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;

namespace Tessara.Engine.Tests.Rendering;

public sealed class PngEncoderTests
{
    private static byte[] Pattern(int length)
    {
        var bytes = new byte[length];
        var random = new Random(7);
        random.NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(17, 5, 3)]
    [InlineData(3, 9, 4)]
    [InlineData(64, 64, 4)]
    public void Pixels_come_back_unchanged(int width, int height, int channels)
    {
        var pixels = Pattern(width * height * channels);

        var file = channels == 3 ? PngEncoder.EncodeRgb(pixels, width, height) : PngEncoder.EncodeRgba(pixels, width, height);
        var picture = PngDecoder.Decode(file);

        Assert.Equal((width, height, channels), (picture.Width, picture.Height, picture.Channels));
        Assert.Equal(pixels, picture.Pixels);
    }

    [Fact]
    public void A_buffer_that_does_not_match_the_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => PngEncoder.EncodeRgb(new byte[11], 2, 2));
        Assert.Throws<ArgumentException>(() => PngEncoder.EncodeRgba(new byte[12], 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.EncodeRgb([], 0, 1));
    }

    [Fact]
    public void The_null_renderer_captures_a_picture_of_its_clear_colour()
    {
        var renderer = new NullRenderer();
        renderer.BeginFrame(Color.FromBytes(10, 200, 30));
        renderer.EndFrame();

        Assert.True(renderer.TryCaptureWorld(5, 3, out var rgb));
        var picture = PngDecoder.Decode(PngEncoder.EncodeRgb(rgb, 5, 3));

        Assert.Equal((5, 3), (picture.Width, picture.Height));
        Assert.Equal(Enumerable.Repeat(new byte[] { 10, 200, 30 }, 15).SelectMany(p => p), picture.Pixels);
        Assert.False(renderer.TryCaptureWorld(0, 3, out var none));
        Assert.Empty(none);
        Assert.False(renderer.TryCaptureWorld(NullRenderer.MaximumCaptureSide + 1, 1, out _));
    }
}

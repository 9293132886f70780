using TetherGlide.Engine;
using TetherGlide.Platform.Media;

namespace TetherGlide.Platform.Tests;

/// <summary>The plain C# picture codec: what it writes reads back the same; what it cannot read it refuses with a reason.</summary>
public class ImageDecoderTests
{
    private readonly StbImageDecoder codec = new();

    private static Texture2D Painted(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, new Color32((byte)(x * 9), (byte)(y * 5), (byte)(x ^ y), (byte)(255 - x)));
        return t;
    }

    [Fact]
    public void APngItWritesReadsBackPixelForPixel_WithRowZeroAtTheBottom()
    {
        var source = Painted(23, 17);
        var image = codec.Decode(PngEncoder.Encode(source), out var error);
        Assert.Null(error);
        var back = Assert.Single(image!.frames);
        Assert.Equal((23, 17), (back.width, back.height));
        Assert.True(source.Pixels.SequenceEqual(back.Pixels));
    }

    public static TheoryData<string, byte[]> Refused => new()
    {
        { "empty", [] },
        { "text", "<html>404 Not Found</html>"u8.ToArray() },
        { "cut short", PngEncoder.Encode(Painted(8, 8))[..40] },
        { "too large", PngEncoder.Encode(new Texture2D(ImageLimits.MaximumSide + 1, 2)) },
        { "gif without frames", "GIF89a\u0002\0\u0002\0\0\0\0;"u8.ToArray() },
        { "mp4", [0, 0, 0, 0x18, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'m', (byte)'p', (byte)'4', (byte)'2'] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void WhatItCannotRead_IsRefusedWithAReason_NeverThrown(string what, byte[] data)
    {
        var image = codec.Decode(data, out var error);
        Assert.Null(image);
        Assert.False(string.IsNullOrEmpty(error), what);
    }
}

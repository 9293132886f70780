/*
 * Tests StbImageDecoder against pictures made in memory. Painted textures go through PngEncoder
 * and back, while Gif, PngHeader and PngUnpackingTo assemble files byte by byte, so that a test
 * can set a delay, a frame's place or a false size exactly. Readable pictures are compared pixel
 * by pixel, with rows counted from the bottom. Unreadable or oversized ones must give a null image
 * and a reason, and the oversized ones must do so with little memory and time.
 */
using StbImageWriteSharp;
using TetherGlide.Engine;
using TetherGlide.Platform.Media;

namespace TetherGlide.Platform.Tests;

/// <summary>The picture decoder and encoder: what is written reads back the same; what cannot be read is refused with a reason.</summary>
public class ImageDecoderTests
{
    private readonly StbImageDecoder codec = new();

    private static Texture2D Painted(int w, int h)
    {
        var t = new Texture2D(w, h);
        // Red follows the column and green the row, so a mirrored, flipped or transposed picture
        // no longer matches. Alpha falls with x, which also shows up lost or premultiplied
        // transparency.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, new Color32((byte)(x * 9), (byte)(y * 5), (byte)(x ^ y), (byte)(255 - x)));
        return t;
    }

    /// <summary>Sizes and offsets of a GIF's frame, with its colour indices (row by row, from the top) and its control block.</summary>
    private sealed record Frame(int left, int top, int w, int h, byte[] indices, int hundredths = 0, int disposal = 0, int transparent = -1);

    /// <summary>A GIF89a with a four-colour table (black, red, green, blue) whose frames are written with a clear code before every index.</summary>
    private static byte[] Gif(int width, int height, params Frame[] frames)
    {
        // The indices need not fill w x h; the oversized cases claim huge frames and supply a
        // single index.
        var gif = new List<byte>("GIF89a"u8.ToArray());
        // Sizes are little-endian. 0x81 announces a global table of four colours, and the zero
        // after it, at offset 11, is the background colour's index.
        gif.AddRange([(byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0x81, 0, 0]);
        gif.AddRange([0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255]);
        foreach (var f in frames)
        {
            // Disposal sits from bit 2 up and the transparency flag in bit 0: disposal 3 with a
            // transparent colour gives 3 << 2 | 1 = 13.
            byte packed = (byte)(f.disposal << 2 | (f.transparent >= 0 ? 1 : 0));
            gif.AddRange([0x21, 0xF9, 4, packed, (byte)f.hundredths, (byte)(f.hundredths >> 8), (byte)Math.Max(0, f.transparent), 0]);
            gif.AddRange([0x2C, (byte)f.left, (byte)(f.left >> 8), (byte)f.top, (byte)(f.top >> 8), (byte)f.w, (byte)(f.w >> 8), (byte)f.h, (byte)(f.h >> 8), 0]);
            // With two-bit colours, 4 is the clear code and 5 the end code. Clearing before every
            // index keeps the code table from growing, so codes stay three bits wide. The indices
            // 1, 2, 3, 0 become 4 1 4 2 4 3 4 0 5: 27 bits in 4 bytes.
            var codes = f.indices.SelectMany(i => new[] { 4, (int)i }).Append(5).ToArray();
            var lzw = new byte[(codes.Length * 3 + 7) / 8];
            // Codes are packed from the lowest bit up and may straddle bytes: 4, 1, 4 sets bits 2,
            // 3 and 8, so the first byte is 0x0C and the third code ends in the second byte.
            for (int c = 0; c < codes.Length; c++)
                for (int bit = 0; bit < 3; bit++)
                    if ((codes[c] >> bit & 1) != 0) lzw[(c * 3 + bit) / 8] |= (byte)(1 << ((c * 3 + bit) % 8));
            // The LZW minimum code size, from which a reader derives the clear and end codes and
            // the first code width.
            gif.Add(2);
            // Data goes in blocks of at most 255 bytes, each after its length; the zero length
            // that follows ends the frame's data.
            foreach (var chunk in lzw.Chunk(255)) { gif.Add((byte)chunk.Length); gif.AddRange(chunk); }
            gif.Add(0);
        }
        gif.Add(0x3B);
        return gif.ToArray();
    }

    private static readonly Color32 Clear = default, Black = new(0, 0, 0), Red = new(255, 0, 0), Green = new(0, 255, 0), Blue = new(0, 0, 255);

    [Fact]
    public void APngItWritesReadsBackPixelForPixel_WithRowZeroAtTheBottom()
    {
        // Unequal sides, so exchanged width and height would be noticed.
        var source = Painted(23, 17);
        var image = codec.Decode(PngEncoder.Encode(source), out var error);
        Assert.Null(error);
        var back = Assert.Single(image!.frames);
        Assert.Equal((23, 17), (back.width, back.height));
        Assert.True(source.Pixels.SequenceEqual(back.Pixels));
    }

    [Fact]
    public void AGifKeepsEveryFrameWithItsDelay_DrawnOverTheOneBefore_ThroughItsTransparency()
    {
        // The first frame has red and green above blue and black. The second covers the right
        // column with blue on top and a transparent pixel below, where black shows through;
        // disposal 3 then restores what was there before. The third puts green at the lower left.
        var data = Gif(2, 2,
            new Frame(0, 0, 2, 2, [1, 2, 3, 0], hundredths: 25),
            new Frame(1, 0, 1, 2, [3, 0], transparent: 0, disposal: 3),
            new Frame(0, 1, 1, 1, [2], hundredths: 1));
        var image = codec.Decode(data, out var error);
        Assert.Null(error);
        // 25 hundredths are kept as 0.25 s, while delays of 0 and 1 hundredth are replaced by the
        // default.
        Assert.Equal([0.25f, ImageLimits.DefaultFrameDelay, ImageLimits.DefaultFrameDelay], image!.delays);
        // Rows from the bottom: the picture's lower row first.
        Assert.Equal([Blue, Black, Red, Green], image.frames[0].Pixels.ToArray());
        Assert.Equal([Blue, Black, Red, Blue], image.frames[1].Pixels.ToArray());
        // The second frame is taken away again before the third is drawn.
        Assert.Equal([Green, Black, Red, Green], image.frames[2].Pixels.ToArray());
    }

    [Fact]
    public void AFirstFrameSmallerThanItsScreen_LeavesTheRestTransparent()
    {
        var data = Gif(2, 1, new Frame(0, 0, 1, 1, [1]));
        data[11] = 2; // a background colour, which browsers do not paint
        var frame = Assert.Single(codec.Decode(data, out _)!.frames);
        // Index 2 is green in the table, so a painted background would make the second pixel green
        // instead of transparent.
        Assert.Equal([Red, Clear], frame.Pixels.ToArray());
    }

    [Fact]
    public void AJpegIsReadAsAStill()
    {
        var rgb = Enumerable.Range(0, 16 * 8).SelectMany(_ => new byte[] { 200, 40, 40 }).ToArray();
        using var jpeg = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, 16, 8, ColorComponents.RedGreenBlue, jpeg, 95);
        var image = codec.Decode(jpeg.ToArray(), out var error);
        Assert.Null(error);
        var still = Assert.Single(image!.frames);
        Assert.Equal((16, 8), (still.width, still.height));
        var centre = still.GetPixel(8, 4);
        // JPEG is lossy, so the colour may be off by 10; it carries no alpha, so that must come
        // out as exactly 255.
        Assert.InRange(centre.r, 190, 210);
        Assert.InRange(centre.g, 30, 50);
        Assert.Equal(255, centre.a);
    }

    /// <summary>
    /// The cuts at 40 bytes fall at chosen depths: the PNG still has its signature and header
    /// chunk, 33 bytes together, and the GIF breaks off inside its frame's descriptor. BMP is a
    /// picture format too, yet it is refused like the text and the video.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "empty", [] },
        { "text", "<html>404 Not Found</html>"u8.ToArray() },
        { "cut short", PngEncoder.Encode(Painted(8, 8))[..40] },
        { "too large", PngEncoder.Encode(new Texture2D(ImageLimits.MaximumSide + 1, 2)) },
        { "gif without frames", "GIF89a\u0002\0\u0002\0\0\0\0;"u8.ToArray() },
        { "gif cut short", Gif(2, 2, new Frame(0, 0, 2, 2, [1, 2, 3, 0]))[..40] },
        { "bmp", [(byte)'B', (byte)'M', 0x3A, 0, 0, 0, 0, 0, 0, 0, 0x36, 0, 0, 0, 0x28, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 24, 0] },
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

    /// <summary>A PNG signature and header chunk claiming a size, with nothing after them.</summary>
    private static byte[] PngHeader(int width, int height) =>
    [
        137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        (byte)(width >> 24), (byte)(width >> 16), (byte)(width >> 8), (byte)width,
        (byte)(height >> 24), (byte)(height >> 16), (byte)(height >> 8), (byte)height, 8, 6, 0, 0, 0, 0, 0, 0, 0,
    ];

    /// <summary>A one-pixel PNG whose image data unpacks to <paramref name="zeros"/> bytes.</summary>
    private static byte[] PngUnpackingTo(int zeros)
    {
        using var packed = new MemoryStream();
        // The inner block closes the compressor, which writes out its last data, before the length
        // is read; leaveOpen keeps the memory stream usable after that. Zeros pack so well that a
        // small file unpacks to 32 MB, where one RGBA pixel needs 5 bytes with its filter byte.
        using (var deflate = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(new byte[zeros]);
        int n = (int)packed.Length;
        byte[] idat = [(byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n, (byte)'I', (byte)'D', (byte)'A', (byte)'T'];
        // The eight zeros after the data are its checksum field and the length of the empty end
        // chunk.
        return [.. PngHeader(1, 1), .. idat, .. packed.ToArray(), 0, 0, 0, 0, 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0, 0, 0, 0];
    }

    /// <summary>
    /// Several cases aim at size arithmetic: 65535 x 65535 overflows a 32-bit int, while 65535 x
    /// 32767 = 2,147,385,345 just fits and is still far too large. The 17 frames hold one pixel
    /// each, but every decoded frame is a full picture: 17 x 1024 x 1024 x 4 bytes is 68 MB.
    /// </summary>
    public static TheoryData<string, byte[]> TooLarge => new()
    {
        { "png of 1025 px a side", PngHeader(ImageLimits.MaximumSide + 1, 1) },
        { "png of 60000x60000", PngHeader(60000, 60000) },
        { "png of 1x1 unpacking to 32 MB", PngUnpackingTo(32 << 20) },
        { "gif screen of 1025 px a side", Gif(ImageLimits.MaximumSide + 1, 1, new Frame(0, 0, 1, 1, [1])) },
        { "gif frame of 65535x65535 on a 1x1 screen", Gif(1, 1, new Frame(0, 0, 65535, 65535, [1])) },
        { "gif frame outside its 1x1 screen", Gif(1, 1, new Frame(60000, 60000, 1, 1, [1])) },
        { "gif of 17 frames of 1024x1024", Gif(1024, 1024, Enumerable.Repeat(new Frame(0, 0, 1, 1, [1]), 17).ToArray()) },
        { "gif of 49 bytes: one 65535x32767 frame on a 1x1 screen", Gif(1, 1, new Frame(0, 0, 65535, 32767, [1])) },
        { "gif of 3.9 MB: 170,000 frames of 1x1", Gif(1, 1, Enumerable.Repeat(new Frame(0, 0, 1, 1, [1]), 170_000).ToArray()) },
        { $"gif of {ImageLimits.MaximumFrames + 1} frames of 1x1", Gif(1, 1, Enumerable.Repeat(new Frame(0, 0, 1, 1, [1]), ImageLimits.MaximumFrames + 1).ToArray()) },
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public void APictureAboveTheLimits_IsRefusedFromItsHeaders_BeforeItsPixelsAreMade(string what, byte[] data)
    {
        Assert.Null(codec.Decode(data, out _)); // the first call loads the library's tables
        // Counts this thread's allocations from here on, so neither the input nor the warm-up call
        // is included, and decoding has to stay on the calling thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var image = codec.Decode(data, out var error);
        var took = clock.Elapsed;
        // Read before the assertions, whose message strings would otherwise add to the count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(image);
        Assert.False(string.IsNullOrEmpty(error), what);
        Assert.True(allocated < 64 * 1024, $"{what}: {allocated} bytes allocated before refusing");
        Assert.True(took < TimeSpan.FromMilliseconds(100), $"{what}: refused after {took.TotalMilliseconds:0} ms");
    }
}

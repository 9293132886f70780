using System.Buffers.Binary;
using System.Runtime.InteropServices;
using StbImageSharp;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Media;

/// <summary>
/// Decodes PNG and JPEG stills and GIF animations (every frame, with its delay, transparency and disposal)
/// through StbImageSharp. Sizes are read from the headers and checked against <see cref="ImageLimits"/>
/// before any pixel is decoded. Other formats the library knows are refused: a download is one of these three.
/// </summary>
public sealed class StbImageDecoder : IImageDecoder
{
    private static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly byte[] JpegStart = [0xFF, 0xD8, 0xFF];

    public DecodedImage? Decode(byte[] data, out string? error)
    {
        try
        {
            if (GifLayout.IsGif(data)) return DecodeGif(data, out error);
            if (data.AsSpan().StartsWith(PngSignature)) return DecodeStill(data, "PNG", PngSize(data), out error);
            if (data.AsSpan().StartsWith(JpegStart)) return DecodeStill(data, "JPEG", JpegSize(data), out error);
            error = "not a PNG, JPEG or GIF picture";
            return null;
        }
        catch (Exception e)
        {
            // The library reports every fault in its input as a plain exception.
            error = $"broken picture ({e.Message})";
            return null;
        }
    }

    /// <summary>The size in a PNG's header chunk, which the format puts first.</summary>
    private static (int width, int height)? PngSize(byte[] data)
    {
        if (data.Length < 24 || !data.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return null;
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(20)));
    }

    /// <summary>The size in a JPEG's frame header, found by the library without decoding the scan.</summary>
    private static (int width, int height)? JpegSize(byte[] data)
    {
        using var header = new MemoryStream(data, writable: false);
        return ImageInfo.FromStream(header) is { } info ? (info.Width, info.Height) : null;
    }

    private static DecodedImage? DecodeStill(byte[] data, string format, (int width, int height)? size, out string? error)
    {
        if (size == null) { error = $"{format} without a readable header"; return null; }
        error = ImageLimits.Check(size.Value.width, size.Value.height, 1);
        if (error != null) return null;
        var decoded = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        var texture = new Texture2D(decoded.Width, decoded.Height, format);
        texture.SetPixels(BottomUp(decoded.Data, decoded.Width, decoded.Height, new Color32[decoded.Width * decoded.Height]));
        return new DecodedImage(decoded.Width, decoded.Height, [texture], [0f]);
    }

    private static DecodedImage? DecodeGif(byte[] data, out string? error)
    {
        var layout = GifLayout.Read(data, out error);
        if (layout == null) return null;
        var frames = new List<Texture2D>(layout.delays.Count);
        var canvas = new Color32[layout.width * layout.height];
        using (var input = new MemoryStream(layout.Normalised(data), writable: false))
            foreach (var frame in ImageResult.AnimatedGifFramesFromStream(input, ColorComponents.RedGreenBlueAlpha))
            {
                if (frames.Count == layout.delays.Count) break;
                var texture = new Texture2D(layout.width, layout.height, "GIF frame " + frames.Count);
                texture.SetPixels(BottomUp(frame.Data, layout.width, layout.height, canvas));
                frames.Add(texture);
            }
        // The library ends the frames early, without a word, at a frame it cannot read.
        if (frames.Count < layout.delays.Count)
        {
            error = $"broken picture (GIF frame {frames.Count} cannot be read)";
            return null;
        }
        return new DecodedImage(layout.width, layout.height, frames, layout.delays);
    }

    /// <summary>RGBA rows from the top, as decoded, into <paramref name="pixels"/>: engine textures keep row 0 at the bottom.</summary>
    private static Color32[] BottomUp(byte[] rgba, int width, int height, Color32[] pixels)
    {
        var source = MemoryMarshal.Cast<byte, Color32>(rgba.AsSpan(0, width * height * 4));
        for (int y = 0; y < height; y++)
            source.Slice(y * width, width).CopyTo(pixels.AsSpan((height - 1 - y) * width, width));
        return pixels;
    }
}

using System.Runtime.InteropServices;
using StbImageSharp;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Media;

/// <summary>
/// Decodes PNG and JPEG stills and GIF animations (every frame, with its delay, transparency and disposal)
/// through StbImageSharp. What a picture claims is read from its headers and checked against
/// <see cref="ImageLimits"/> before any pixel is decoded. Other formats the library knows are refused: a
/// download is one of these three.
/// </summary>
public sealed class StbImageDecoder : IImageDecoder
{
    private static readonly byte[] JpegStart = [0xFF, 0xD8, 0xFF];

    public DecodedImage? Decode(byte[] data, out string? error)
    {
        try
        {
            if (GifLayout.IsGif(data)) return DecodeGif(data, out error);
            if (data.AsSpan().StartsWith(PngLayout.Signature)) return DecodePng(data, out error);
            if (data.AsSpan().StartsWith(JpegStart)) return DecodeJpeg(data, out error);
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

    private static DecodedImage? DecodePng(byte[] data, out string? error)
    {
        error = PngLayout.Check(data);
        return error == null ? DecodeStill(data, "PNG") : null;
    }

    /// <summary>The library finds a JPEG's frame header without decoding its scans.</summary>
    private static DecodedImage? DecodeJpeg(byte[] data, out string? error)
    {
        using (var header = new MemoryStream(data, writable: false))
            error = ImageInfo.FromStream(header) is { } info ? ImageLimits.Check(info.Width, info.Height, 1) : "JPEG without a readable header";
        return error == null ? DecodeStill(data, "JPEG") : null;
    }

    /// <summary>Decodes a picture whose headers passed the limits.</summary>
    private static DecodedImage DecodeStill(byte[] data, string format)
    {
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

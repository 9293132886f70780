using TetherGlide.Engine;

namespace TetherGlide.Platform.Media;

/// <summary>A decoded picture: one frame for a still image, several for an animation, each shown for its delay.</summary>
public sealed class DecodedImage(int width, int height, IReadOnlyList<Texture2D> frames, IReadOnlyList<float> delays)
{
    public int width { get; } = width;
    public int height { get; } = height;
    public IReadOnlyList<Texture2D> frames { get; } = frames;
    /// <summary>Seconds each frame stays up.</summary>
    public IReadOnlyList<float> delays { get; } = delays;
}

/// <summary>
/// Turns downloaded bytes into textures: PNG stills and animated GIFs. Downloads are untrusted, so a decoder
/// refuses pictures above its pixel limit and anything it cannot read, answering null with the reason.
/// </summary>
public interface IImageDecoder
{
    DecodedImage? Decode(byte[] data, out string? error);
}

/// <summary>The limits every decoder applies to what it is given.</summary>
public static class ImageLimits
{
    /// <summary>Largest side of a promotion picture; thumbnails are shown a few hundred pixels wide.</summary>
    public const int MaximumSide = 1024;
    /// <summary>Pixels of all frames together, so a long animation cannot take the memory.</summary>
    public const long MaximumTotalPixels = 16L * 1024 * 1024;
    /// <summary>Frames of one animation: each costs a decode and a texture however small it is; a thumbnail loops a few dozen.</summary>
    public const int MaximumFrames = 256;
    /// <summary>A GIF frame delay of 0 or 1 hundredths is played at this rate, as browsers do.</summary>
    public const float DefaultFrameDelay = 0.1f;

    public static string? Check(int width, int height, int frames)
    {
        if (width <= 0 || height <= 0) return $"picture has no size ({width}x{height})";
        if (width > MaximumSide || height > MaximumSide) return $"picture of {width}x{height} is larger than {MaximumSide}x{MaximumSide}";
        if (frames > MaximumFrames) return $"animation of more than {MaximumFrames} frames";
        if ((long)width * height * Math.Max(1, frames) > MaximumTotalPixels) return $"animation of {frames} frames of {width}x{height} is too large";
        return null;
    }
}

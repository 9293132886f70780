namespace TetherGlide.Engine;

/// <summary>One RGBA pixel, a byte per channel (the layout GPUs upload as-is).</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override string ToString() => $"RGBA32({r}, {g}, {b}, {a})";
}

/// <summary>
/// A texture made in code. Pixels are row-major with row 0 at the bottom (y up, like the screen).
/// Every change bumps <see cref="version"/> so the renderer knows to upload it again.
/// </summary>
public sealed class Texture2D
{
    public string name;
    public int width { get; }
    public int height { get; }
    /// <summary>Sampling filter hint for the renderer: true = nearest (crisp grids), false = bilinear.</summary>
    public bool pointFilter;
    /// <summary>Raised on every change; compare with the uploaded version to know when to re-upload.</summary>
    public int version { get; private set; }

    readonly Color32[] pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size must be positive, got {width}x{height}");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color32[width * height];
    }

    /// <summary>The pixels, read-only, for the renderer's upload. Row 0 is the bottom row.</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    public Color32 GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 c)
    {
        pixels[Index(x, y)] = c;
        version++;
    }

    public void Fill(Color32 c)
    {
        Array.Fill(pixels, c);
        version++;
    }

    /// <summary>Fills a block, clipped to the texture; handy for window grids and checkers.</summary>
    public void FillRect(int x, int y, int w, int h, Color32 c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(width, x + w), y1 = Math.Min(height, y + h);
        for (int py = y0; py < y1; py++)
            Array.Fill(pixels, c, py * width + x0, Math.Max(0, x1 - x0));
        version++;
    }

    /// <summary>Replaces every pixel at once; the span must hold exactly width × height pixels.</summary>
    public void SetPixels(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length)
            throw new ArgumentException($"expected {pixels.Length} pixels, got {source.Length}", nameof(source));
        source.CopyTo(pixels);
        version++;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {width}x{height} texture '{name}'");
        return y * width + x;
    }

    public override string ToString() => $"Texture2D '{name}' {width}x{height}";
}

using TetherGlide.Engine;

namespace TetherGlide.Platform.Overlay;

/// <summary>
/// Pictures painted in code, pixel by pixel: a paint function gives the colour at a point measured in picture heights
/// (x right from 0 to width / height, y up from 0 to 1), sampled four times a pixel so edges come out soft at any size. Painted once, on first use.
/// </summary>
public static class PaintedSprite
{
    public static Sprite Paint(string name, int width, int height, Func<float, float, Color> paint)
    {
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            // Averaged premultiplied, so a soft edge over transparency keeps its own colour.
            float r = 0, g = 0, b = 0, a = 0;
            for (int s = 0; s < 4; s++)
            {
                var c = paint((x + 0.25f + 0.5f * (s & 1)) / height, (y + 0.25f + 0.5f * (s >> 1)) / height);
                r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
            }
            pixels[y * width + x] = a <= 0 ? default : (Color32)new Color(r / a, g / a, b / a, a / 4);
        }
        var texture = new Texture2D(width, height, name);
        texture.SetPixels(pixels);
        return new Sprite(texture, name: name);
    }

    /// <summary><paramref name="top"/> over <paramref name="under"/>, by its alpha times <paramref name="k"/>.</summary>
    public static Color Over(Color under, Color top, float k = 1)
    {
        float t = Math.Clamp(top.a * k, 0, 1);
        float a = under.a + (1 - under.a) * t;
        var mixed = Color.Lerp(under, top, t);
        return new Color(mixed.r, mixed.g, mixed.b, a);
    }

    /// <summary>1 inside a shape at signed distance <paramref name="d"/> (negative inside), soft over <paramref name="soft"/>.</summary>
    public static float Inside(float d, float soft = 0.004f) => Math.Clamp(0.5f - d / soft, 0, 1);

    public static float Circle(float x, float y, float cx, float cy, float r)
        => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>Signed distance to a box of half size (hx, hy) round (cx, cy) with corners rounded by <paramref name="round"/>.</summary>
    public static float Box(float x, float y, float cx, float cy, float hx, float hy, float round = 0)
    {
        float qx = MathF.Abs(x - cx) - hx + round, qy = MathF.Abs(y - cy) - hy + round;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - round;
    }
}

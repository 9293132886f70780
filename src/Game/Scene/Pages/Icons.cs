using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// White icon sprites drawn in code (tinted by their image's colour): the settings gear and the two faces
/// of the sound switch. Made once per process; textures hold no scene state.
/// </summary>
public static class Icons
{
    private const int Size = 128;
    private static Sprite? gear, soundOn, soundOff;

    public static Sprite Gear => gear ??= Draw("Gear", GearShape);
    public static Sprite SoundOn => soundOn ??= Draw("SoundOn", p => Math.Max(Speaker(p), Waves(p)));
    public static Sprite SoundOff => soundOff ??= Draw("SoundOff", p => Math.Max(Speaker(p), Cross(p)));

    /// <summary>Rasterises a coverage function over the unit square, four samples a pixel for soft edges.</summary>
    private static Sprite Draw(string name, Func<Vector2, float> coverage)
    {
        var texture = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float a = 0;
            for (int s = 0; s < 4; s++)
            {
                var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / Size, (y + 0.25f + 0.5f * (s >> 1)) / Size);
                a += coverage(p) > 0 ? 0.25f : 0;
            }
            texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
        }
        return new Sprite(texture, name: name);
    }

    private static float GearShape(Vector2 p)
    {
        var d = p - new Vector2(0.5f, 0.5f);
        float r = d.Length();
        float angle = MathF.Atan2(d.Y, d.X);
        // Eight square-ish teeth around a ring with a hole.
        float tooth = MathF.Cos(angle * 8) > 0.2f ? 0.46f : 0.36f;
        return r < tooth && r > 0.15f ? 1 : 0;
    }

    private static float Speaker(Vector2 p)
    {
        bool box = p.X > 0.14f && p.X < 0.32f && p.Y > 0.38f && p.Y < 0.62f;
        // The cone widens from the box to the right.
        float t = (p.X - 0.30f) / 0.22f;
        bool cone = t >= 0 && t <= 1 && MathF.Abs(p.Y - 0.5f) < 0.12f + 0.2f * t;
        return box || cone ? 1 : 0;
    }

    private static float Waves(Vector2 p)
    {
        var d = p - new Vector2(0.5f, 0.5f);
        if (d.X <= 0.04f || MathF.Abs(d.Y) > d.X * 1.3f) return 0;
        float r = d.Length();
        return (r > 0.12f && r < 0.19f) || (r > 0.27f && r < 0.34f) ? 1 : 0;
    }

    private static float Cross(Vector2 p)
    {
        var d = p - new Vector2(0.77f, 0.5f);
        if (MathF.Abs(d.X) > 0.15f || MathF.Abs(d.Y) > 0.15f) return 0;
        return MathF.Abs(d.X - d.Y) < 0.05f || MathF.Abs(d.X + d.Y) < 0.05f ? 1 : 0;
    }
}

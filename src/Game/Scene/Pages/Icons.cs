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
    private static Sprite? gear, soundOn, soundOff, shirt, legs, face, padlock, coin, arrowLeft, arrowRight;

    public static Sprite Gear => LazyInitializer.EnsureInitialized(ref gear, () => Draw("Gear", GearShape));
    public static Sprite SoundOn => LazyInitializer.EnsureInitialized(ref soundOn, () => Draw("SoundOn", p => Math.Max(Speaker(p), Waves(p))));
    public static Sprite SoundOff => LazyInitializer.EnsureInitialized(ref soundOff, () => Draw("SoundOff", p => Math.Max(Speaker(p), Cross(p))));

    // The shop's category icons are named as the wheel reads them: legs and face pick their category.
    public static Sprite Shirt => LazyInitializer.EnsureInitialized(ref shirt, () => Draw("purchase_shirt", ShirtShape));
    public static Sprite Legs => LazyInitializer.EnsureInitialized(ref legs, () => Draw("purchase_legs", LegsShape));
    public static Sprite Face => LazyInitializer.EnsureInitialized(ref face, () => Draw("purchase_face", FaceShape));
    public static Sprite Padlock => LazyInitializer.EnsureInitialized(ref padlock, () => Draw("Padlock", PadlockShape));
    public static Sprite Coin => LazyInitializer.EnsureInitialized(ref coin, () => Draw("Coin", p => Ring(p, 0.0f, 0.46f) - Ring(p, 0.3f, 0.36f)));
    public static Sprite ArrowLeft => LazyInitializer.EnsureInitialized(ref arrowLeft, () => Draw("ArrowLeft", p => Chevron(new Vector2(1 - p.X, p.Y))));
    public static Sprite ArrowRight => LazyInitializer.EnsureInitialized(ref arrowRight, () => Draw("ArrowRight", Chevron));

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

    private static float Ring(Vector2 p, float inner, float outer)
    {
        float r = (p - new Vector2(0.5f, 0.5f)).Length();
        return r >= inner && r <= outer ? 1 : 0;
    }

    private static float Box(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1 ? 1 : 0;

    private static float ShirtShape(Vector2 p)
    {
        float torso = Box(p, 0.3f, 0.12f, 0.7f, 0.78f);
        // Sleeves slant down and out from the shoulders.
        bool sleeve = p.Y > 0.5f && p.Y < 0.78f && MathF.Abs(p.X - 0.5f) < 0.2f + (p.Y - 0.5f) * 1.0f;
        float neck = Ring(new Vector2(p.X, p.Y - 0.3f), 0f, 0.1f);
        return MathF.Max(torso, sleeve ? 1 : 0) - neck > 0 ? 1 : 0;
    }

    private static float LegsShape(Vector2 p)
    {
        float waist = Box(p, 0.25f, 0.7f, 0.75f, 0.85f);
        float left = Box(p, 0.25f, 0.1f, 0.46f, 0.72f);
        float right = Box(p, 0.54f, 0.1f, 0.75f, 0.72f);
        return MathF.Max(waist, MathF.Max(left, right));
    }

    private static float FaceShape(Vector2 p)
    {
        float head = Ring(p, 0f, 0.42f);
        float eyes = MathF.Max(Ring(p - new Vector2(-0.15f, 0.08f), 0f, 0.06f), Ring(p - new Vector2(0.15f, 0.08f), 0f, 0.06f));
        var m = p - new Vector2(0.5f, 0.42f);
        bool smile = m.Y < 0 && MathF.Abs(m.Length() - 0.17f) < 0.035f;
        return head - MathF.Max(eyes, smile ? 1 : 0) > 0 ? 1 : 0;
    }

    private static float PadlockShape(Vector2 p)
    {
        float body = Box(p, 0.2f, 0.1f, 0.8f, 0.55f);
        var s = p - new Vector2(0.5f, 0.55f);
        bool shackle = s.Y >= 0 && s.Length() > 0.16f && s.Length() < 0.26f;
        float hole = Box(p, 0.46f, 0.22f, 0.54f, 0.38f);
        return MathF.Max(body, shackle ? 1 : 0) - hole > 0 ? 1 : 0;
    }

    private static float Chevron(Vector2 p)
    {
        // A thick ">" pointing right.
        float d = MathF.Abs(p.Y - 0.5f);
        float edge = 0.7f - d;
        return p.X > edge - 0.22f && p.X < edge && d < 0.36f ? 1 : 0;
    }
}

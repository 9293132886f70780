using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// White icon sprites drawn in code (tinted by their image's colour): the settings gear and the two faces
/// of the sound switch; and the coin, the one icon in its own colours (shown untinted). Made once per
/// process; textures hold no scene state.
/// </summary>
public static class Icons
{
    private const int Size = 128;
    private static Sprite? gear, soundOn, soundOff, shirt, legs, face, padlock, coin, halo, arrowLeft, arrowRight;

    public static Sprite Gear => LazyInitializer.EnsureInitialized(ref gear, () => Draw("Gear", GearShape));
    public static Sprite SoundOn => LazyInitializer.EnsureInitialized(ref soundOn, () => Draw("SoundOn", p => Math.Max(Speaker(p), Waves(p))));
    public static Sprite SoundOff => LazyInitializer.EnsureInitialized(ref soundOff, () => Draw("SoundOff", p => Math.Max(Speaker(p), Cross(p))));

    // The shop's category icons are named as the wheel reads them: legs and face pick their category.
    public static Sprite Shirt => LazyInitializer.EnsureInitialized(ref shirt, () => Draw("purchase_shirt", ShirtShape));
    public static Sprite Legs => LazyInitializer.EnsureInitialized(ref legs, () => Draw("purchase_legs", LegsShape));
    public static Sprite Face => LazyInitializer.EnsureInitialized(ref face, () => Draw("purchase_face", FaceShape));
    public static Sprite Padlock => LazyInitializer.EnsureInitialized(ref padlock, () => Draw("Padlock", PadlockShape));
    /// <summary>A gold coin with a darker rim and an embossed star: it reads as a game's coin, not as money.</summary>
    public static Sprite Coin => LazyInitializer.EnsureInitialized(ref coin, DrawCoin);
    /// <summary>A soft disc, opaque over its inner part and fading out to its edge: the halo behind a dialog.</summary>
    public static Sprite Halo => LazyInitializer.EnsureInitialized(ref halo, DrawHalo);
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
                // The two bits of s pick the sample: 0 to 3 give offsets (0.25, 0.25), (0.75,
                // 0.25), (0.25, 0.75) and (0.75, 0.75) within the pixel. Two hits of four give a =
                // 0.5 and an alpha of 127.
                var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / Size, (y + 0.25f + 0.5f * (s >> 1)) / Size);
                a += coverage(p) > 0 ? 0.25f : 0;
            }
            texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
        }
        return new Sprite(texture, name: name);
    }

    private static Sprite DrawHalo()
    {
        const string name = "Halo";
        var texture = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float r = 2 * (new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size) - new Vector2(0.5f, 0.5f)).Length();
            float t = Math.Clamp((1 - r) / 0.6f, 0, 1);
            texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(t * t * (3 - 2 * t) * 255)));
        }
        return new Sprite(texture, name: name);
    }

    private static readonly Color32 CoinRim = new(176, 110, 12, 255), CoinFace = new(255, 196, 46, 255),
        CoinGroove = new(214, 142, 20, 255), CoinStar = new(255, 236, 150, 255), CoinStarShade = new(196, 124, 14, 255);

    private static Sprite DrawCoin()
    {
        const string name = "Coin";
        var texture = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Four samples a pixel, each taking the colour of the topmost layer it falls in.
            int r = 0, g = 0, b = 0, a = 0;
            for (int s = 0; s < 4; s++)
            {
                var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / Size, (y + 0.25f + 0.5f * (s >> 1)) / Size);
                if (CoinLayer(p) is not { } c) continue;
                r += c.r; g += c.g; b += c.b; a += 255;
            }
            texture.SetPixel(x, y, a == 0 ? new Color32(0, 0, 0, 0) : new Color32((byte)(r * 255 / a), (byte)(g * 255 / a), (byte)(b * 255 / a), (byte)(a / 4)));
        }
        return new Sprite(texture, name: name);
    }

    private static Color32? CoinLayer(Vector2 p)
    {
        float r = (p - new Vector2(0.5f, 0.5f)).Length();
        if (r > 0.48f) return null;
        if (r > 0.40f) return CoinRim;
        if (Star(p - new Vector2(0.5f, 0.5f)) > 0) return CoinStar;
        // The star's shade falls down and right, so it reads as raised off the face.
        if (Star(p - new Vector2(0.5f + 0.025f, 0.5f - 0.025f)) > 0) return CoinStarShade;
        if (r > 0.33f && r < 0.355f) return CoinGroove;
        return CoinFace;
    }

    /// <summary>A five-pointed star about the origin, one point up (textures run bottom to top).</summary>
    private static float Star(Vector2 d)
    {
        const float outer = 0.25f, inner = 0.11f, half = MathF.PI / 5;
        float r = d.Length();
        if (r > outer) return 0;
        // Fold the angle from the nearest point into [0, 36°]; inside is the centre's side of the edge from that tip to the notch.
        float angle = MathF.Abs(MathF.Atan2(d.X, d.Y)) % (2 * half);
        if (angle > half) angle = 2 * half - angle;
        var p = new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        var tip = new Vector2(outer, 0);
        var edge = new Vector2(inner * MathF.Cos(half), inner * MathF.Sin(half)) - tip;
        float side = edge.X * (p.Y - tip.Y) - edge.Y * (p.X - tip.X);
        float centre = edge.X * -tip.Y - edge.Y * -tip.X;
        return side * centre >= 0 ? 1 : 0;
    }

    /// <summary>
    /// The cosine repeats every 45 degrees, which makes eight teeth; it exceeds 0.2 for about 20 of
    /// those degrees, so gaps are a little wider than teeth.
    /// </summary>
    private static float GearShape(Vector2 p)
    {
        var d = p - new Vector2(0.5f, 0.5f);
        float r = d.Length();
        float angle = MathF.Atan2(d.Y, d.X);
        // Eight square-ish teeth around a ring with a hole.
        float tooth = MathF.Cos(angle * 8) > 0.2f ? 0.46f : 0.36f;
        return r < tooth && r > 0.15f ? 1 : 0;
    }

    /// <summary>
    /// The cone's half-height goes from 0.12, matching the box, at X 0.30 to 0.32 at X 0.52; box
    /// and cone overlap up to 0.32, leaving no seam.
    /// </summary>
    private static float Speaker(Vector2 p)
    {
        bool box = p.X > 0.14f && p.X < 0.32f && p.Y > 0.38f && p.Y < 0.62f;
        // The cone widens from the box to the right.
        float t = (p.X - 0.30f) / 0.22f;
        bool cone = t >= 0 && t <= 1 && MathF.Abs(p.Y - 0.5f) < 0.12f + 0.2f * t;
        return box || cone ? 1 : 0;
    }

    /// <summary>
    /// Two arcs around the centre, kept to a wedge opening right; the X limit starts them just past
    /// the cone's end at 0.52.
    /// </summary>
    private static float Waves(Vector2 p)
    {
        var d = p - new Vector2(0.5f, 0.5f);
        if (d.X <= 0.04f || MathF.Abs(d.Y) > d.X * 1.3f) return 0;
        float r = d.Length();
        return (r > 0.12f && r < 0.19f) || (r > 0.27f && r < 0.34f) ? 1 : 0;
    }

    /// <summary>
    /// Centred at X 0.77 and cut to 0.15 each way, so it spans 0.62 to 0.92, clear of the speaker.
    /// </summary>
    private static float Cross(Vector2 p)
    {
        var d = p - new Vector2(0.77f, 0.5f);
        if (MathF.Abs(d.X) > 0.15f || MathF.Abs(d.Y) > 0.15f) return 0;
        return MathF.Abs(d.X - d.Y) < 0.05f || MathF.Abs(d.X + d.Y) < 0.05f ? 1 : 0;
    }

    /// <summary>
    /// An inner radius of 0 gives a filled disc. The centre is fixed, so callers move the ring by
    /// shifting p the opposite way.
    /// </summary>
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
        // Lowering the point by 0.3 puts this disc's centre at Y 0.8, just above the torso's top
        // edge, so only its lower part bites into the shirt.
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

    /// <summary>
    /// Eyes sit at (0.35, 0.58) and (0.65, 0.58); the smile is the lower half of a ring of radius
    /// 0.17. All are cut out as transparent holes.
    /// </summary>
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
        // Measured from the middle of the body's top edge, so the half ring stands on the body.
        var s = p - new Vector2(0.5f, 0.55f);
        bool shackle = s.Y >= 0 && s.Length() > 0.16f && s.Length() < 0.26f;
        float hole = Box(p, 0.46f, 0.22f, 0.54f, 0.38f);
        return MathF.Max(body, shackle ? 1 : 0) - hole > 0 ? 1 : 0;
    }

    private static float Chevron(Vector2 p)
    {
        // A thick ">" pointing right.
        float d = MathF.Abs(p.Y - 0.5f);
        // The right edge falls back as the point leaves the middle row: X 0.48 to 0.7 at the tip,
        // 0.12 to 0.34 at the arm ends.
        float edge = 0.7f - d;
        return p.X > edge - 0.22f && p.X < edge && d < 0.36f ? 1 : 0;
    }
}

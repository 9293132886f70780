using TetherGlide.Engine;
using static TetherGlide.Platform.Overlay.PaintedSprite;

namespace TetherGlide.Platform.Local;

/// <summary>The local test ads' pictures: small painted scenes in the manner of the promotion art, made once a process.</summary>
internal static class AdArt
{
    private static Sprite? skyline, track, kart, thumbnail;

    /// <summary>The interstitial: a dusk over two rows of rooftops, a runner in mid-leap between them.</summary>
    public static Sprite Skyline => LazyInitializer.EnsureInitialized(ref skyline, () => Paint("AdSkyline", 432, 768, SkylineAt));

    /// <summary>The rewarded video's track: a curving circuit at sunset, the grandstand behind (the kart drives over it).</summary>
    public static Sprite Track => LazyInitializer.EnsureInitialized(ref track, () => Paint("AdTrack", 500, 320, TrackAt));

    /// <summary>The kart that drives along the track, facing left, 1.6 wide for 1 high.</summary>
    public static Sprite Kart => LazyInitializer.EnsureInitialized(ref kart, () => Paint("AdKart", 160, 100, KartAt));

    /// <summary>The banner's square: the interstitial's scene in small.</summary>
    public static Sprite Thumbnail => LazyInitializer.EnsureInitialized(ref thumbnail, () => Paint("AdThumbnail", 128, 128, (x, y) => SkylineAt(x * 0.5625f, 0.2f + y * 0.5f)));

    private static readonly Color Dusk = Color.Hex(0xFF8A3D), Plum = Color.Hex(0x4A1F6B), Night = Color.Hex(0x1B1240);
    private static readonly Color FarRoof = Color.Hex(0x5B2E78), NearRoof = Color.Hex(0x1B2240), Window = Color.Hex(0xFFD23F);

    private static Color SkylineAt(float x, float y)
    {
        // Sky: warm at the horizon, plum above, night at the top.
        var sky = y < 0.55f ? Color.Lerp(Dusk, Plum, (y - 0.25f) / 0.3f) : Color.Lerp(Plum, Night, (y - 0.55f) / 0.45f);
        if (y < 0.25f) sky = Dusk;
        // A few stars in the dark part.
        float sx = x * 37, sy = y * 61;
        float star = Frac(MathF.Sin(MathF.Floor(sx) * 12.9898f + MathF.Floor(sy) * 78.233f) * 43758.5f);
        if (y > 0.7f && star > 0.985f && Circle(Frac(sx), Frac(sy), 0.5f, 0.5f, 0.12f) < 0) sky = Color.Lerp(sky, Color.white, 0.8f);
        // The sun, with a soft glow round it.
        float sun = Circle(x, y, 0.28f, 0.66f, 0.16f);
        sky = Color.Lerp(sky, Color.Hex(0xFFB35C), Math.Clamp(1 - sun / 0.18f, 0, 1) * 0.35f);
        sky = Over(sky, Color.Hex(0xFFC94D), Inside(sun, 0.003f));
        // Bands across the sun's lower half, as on a synthwave poster.
        if (sun < 0 && y < 0.64f && Frac((0.64f - y) * 40) < 0.22f + (0.64f - y) * 2.5f) sky = Color.Lerp(sky, Color.Hex(0xFF7A3D), 0.9f);
        var c = sky;
        // Far roofs, flat plum blocks.
        float far = 0.36f + 0.09f * Step(Frac(MathF.Sin(MathF.Floor(x * 9 + 0.3f) * 5.1f) * 91.7f));
        if (y < far) c = FarRoof;
        // Near roofs, dark, with lit windows.
        int block = (int)MathF.Floor(x * 7f);
        float roof = 0.22f + 0.08f * ((block * 37 + 11) % 4) / 3f;
        float bx = Frac(x * 7f);
        roof += block == 1 ? 0.04f : 0;
        bool gap = bx > 0.86f;
        if (y < roof && !gap)
        {
            c = NearRoof;
            float wx = Frac(bx * 4), wy = Frac(y * 34);
            bool lit = Frac(MathF.Sin(MathF.Floor(bx * 4) * 3.7f + MathF.Floor(y * 34) * 1.3f + block) * 917.3f) > 0.45f;
            if (bx > 0.08f && bx < 0.78f && y < roof - 0.02f && wx > 0.25f && wx < 0.75f && wy > 0.3f && wy < 0.75f)
                c = lit ? Window : Color.Hex(0x2C3560);
        }
        // The runner: a white figure leaping from the second roof to the third.
        const float k = 0.6f;
        float rx = (x - 0.276f) / k, ry = (y - 0.335f) / k;
        float body = Box(rx, ry, 0, 0, 0.012f, 0.03f, 0.012f);
        body = MathF.Min(body, Circle(rx, ry, 0.012f, 0.045f, 0.016f));
        body = MathF.Min(body, Limb(rx, ry, 0, -0.02f, -0.035f, -0.04f));
        body = MathF.Min(body, Limb(rx, ry, 0, -0.02f, 0.03f, -0.045f));
        body = MathF.Min(body, Limb(rx, ry, 0, 0.02f, -0.03f, 0.04f));
        body = MathF.Min(body, Limb(rx, ry, 0, 0.02f, 0.035f, 0.005f));
        return Over(c, Color.white, Inside(body * k, 0.003f));
    }

    private static readonly Color Asphalt = Color.Hex(0x2A2F45), Grass = Color.Hex(0x3FA34D), Kerb = Color.Hex(0xF04E5E);

    private static Color TrackAt(float x, float y)
    {
        float w = 500f / 320f;
        var sky = Color.Lerp(Color.Hex(0xFFB36B), Color.Hex(0x3A86FF), (y - 0.5f) / 0.5f);
        if (y < 0.5f) sky = Color.Hex(0xFFB36B);
        // Low hills on the horizon.
        float hill = 0.55f + 0.05f * MathF.Sin(x * 7) + 0.03f * MathF.Sin(x * 17 + 1);
        var c = y < hill ? Color.Hex(0x2F7D4A) : sky;
        // The grandstand: a long dark stand with a coloured crowd.
        if (y < 0.62f && y > 0.5f && x > 0.1f && x < w - 0.4f)
        {
            c = Color.Hex(0x39304F);
            if (y < 0.6f && Frac(x * 60) < 0.5f && Frac(y * 40) < 0.5f)
                c = (int)(x * 60 + y * 40) % 3 == 0 ? Color.Hex(0xFFD23F) : (int)(x * 60) % 2 == 0 ? Kerb : Color.white;
        }
        // Grass below the horizon and the track curving across it.
        if (y < 0.5f) c = Grass;
        float centre = 0.24f + 0.08f * MathF.Sin(x * 3.2f - 0.5f);
        float half = 0.11f + 0.02f * MathF.Sin(x * 3.2f);
        float off = MathF.Abs(y - centre);
        if (off < half + 0.025f && y < 0.5f)
            c = Frac(x * 14) < 0.5f ? Kerb : Color.white;
        if (off < half && y < 0.5f)
        {
            c = Asphalt;
            if (off < 0.006f && Frac(x * 8) < 0.5f) c = Color.white;
        }
        return c;
    }

    /// <summary>The middle of the track at <paramref name="x"/> (both in picture heights): where the kart drives.</summary>
    public static float TrackCentre(float x) => 0.24f + 0.08f * MathF.Sin(x * 3.2f - 0.5f);

    /// <summary>The kart, its wheels at the foot of its picture; <see cref="KartHeight"/> picture heights of the track tall.</summary>
    private static Color KartAt(float x, float y)
    {
        // In the track's units: the kart is 0.3 long and 0.17 high.
        float kx = (x - 0.8f) * KartHeight, ky = y * KartHeight - 0.04f;
        var c = new Color(1, 1, 1, 0);
        // Speed lines trailing behind it.
        if (kx > 0.12f && MathF.Abs(ky - 0.04f) < 0.05f && Frac(ky * 60) < 0.2f) c = Color.white.WithAlpha(0.5f * (0.16f - kx) / 0.04f);
        float kart = Box(kx, ky, 0, 0.03f, 0.12f, 0.03f, 0.02f);
        float cockpit = Box(kx, ky, 0.01f, 0.06f, 0.045f, 0.015f, 0.01f);
        float helmet = Circle(kx, ky, 0, 0.1f, 0.035f);
        float wheels = MathF.Min(Circle(kx, ky, -0.08f, 0, 0.03f), Circle(kx, ky, 0.08f, 0, 0.03f));
        c = Over(c, Kerb, Inside(kart, 0.003f));
        c = Over(c, Color.Hex(0x1B2240), Inside(cockpit, 0.003f));
        c = Over(c, Color.Hex(0xFFD23F), Inside(helmet, 0.003f));
        c = Over(c, Color.Hex(0x1B2240), Inside(Box(kx, ky, -0.012f, 0.105f, 0.02f, 0.01f, 0.005f), 0.003f));
        c = Over(c, Color.Hex(0x111522), Inside(wheels, 0.003f));
        return c;
    }

    public const float KartHeight = 0.2f;

    /// <summary>Distance to a thick stroke from (ax, ay) to (bx, by).</summary>
    private static float Limb(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - 0.007f;
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    private static float Step(float v) => v < 0.33f ? 0 : v < 0.66f ? 0.5f : 1;
}

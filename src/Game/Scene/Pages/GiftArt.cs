using TetherGlide.Engine;
using static TetherGlide.Platform.Overlay.PaintedSprite;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>The gift panels' pictures, painted once a process: the box and its lid (apart, so the lid can fly off), the van, the rays of a reveal.</summary>
public static class GiftArt
{
    private static Sprite? box, lid, van, rays;

    /// <summary>Paints them on a worker, so they are ready when a gift first opens (the panels put them in then: <see cref="LazySprite"/>).</summary>
    public static void PaintAhead()
    {
        if (rays != null) return;
        _ = Task.Run(() => { _ = Box; _ = Lid; _ = Van; _ = Rays; });
    }

    /// <summary>The box without its lid, 1.25 wide for 1 high.</summary>
    public static Sprite Box => LazyInitializer.EnsureInitialized(ref box, () => Paint("GiftBox", 250, 200, BoxAt));
    /// <summary>The lid and its bow, 2.14 wide for 1 high; the lid's band is the lower half.</summary>
    public static Sprite Lid => LazyInitializer.EnsureInitialized(ref lid, () => Paint("GiftLid", 300, 140, LidAt));
    /// <summary>A pickup facing left with a flat bed for the box, 2.15 wide for 1 high.</summary>
    public static Sprite Van => LazyInitializer.EnsureInitialized(ref van, () => Paint("GiftVan", 344, 160, VanAt));
    /// <summary>Soft white rays round a glow, to tint and turn behind a reveal.</summary>
    public static Sprite Rays => LazyInitializer.EnsureInitialized(ref rays, () => Paint("GiftRays", 256, 256, RaysAt));

    private static readonly Color Wrap = Color.Hex(0xF0466A), WrapDark = Color.Hex(0xB82A50), WrapLight = Color.Hex(0xFF7A93);
    private static readonly Color Ribbon = Color.Hex(0xFFD23F), RibbonDark = Color.Hex(0xE39B16), RibbonLight = Color.Hex(0xFFF0A8);
    private static readonly Color Clear = new(1, 1, 1, 0);

    private static Color BoxAt(float x, float y)
    {
        float d = Box(x, y, 0.625f, 0.5f, 0.6f, 0.48f, 0.05f);
        if (d > 0.01f) return Clear;
        // Lit from the left; the lid's shadow across the top.
        var c = Color.Lerp(WrapLight, WrapDark, x / 1.25f * 0.9f);
        if (y > 0.82f) c = Color.Lerp(c, WrapDark, 0.55f);
        if (x > 0.09f && x < 0.15f && y < 0.78f && y > 0.1f) c = Color.Lerp(c, Color.white, 0.3f);
        // Dots of the wrapping paper.
        float px = x * 7, py = y * 7 + (MathF.Floor(x * 7) % 2) * 0.5f;
        if (Circle(px - MathF.Floor(px), py - MathF.Floor(py), 0.5f, 0.5f, 0.13f) < 0 && y < 0.8f) c = Color.Lerp(c, WrapLight, 0.6f);
        c = RibbonBand(c, x - 0.625f, y > 0.82f);
        return Over(Clear, c, Inside(d, 0.006f));
    }

    private static Color LidAt(float x, float y)
    {
        const float mid = 1.07f;
        var c = Clear;
        // The bow: two loops with a shadowed inside, and a knot.
        for (int side = -1; side <= 1; side += 2)
        {
            float lx = (x - (mid + side * 0.3f)) / 1.4f, ly = y - 0.7f;
            float loop = MathF.Sqrt(lx * lx + ly * ly) - 0.21f;
            float hole = MathF.Sqrt(lx * lx * 2.2f + ly * ly * 2.2f) - 0.1f;
            c = Over(c, Color.Lerp(Ribbon, RibbonDark, 0.5f + 0.5f * side * lx * 3), Inside(loop, 0.012f));
            c = Over(c, RibbonDark, Inside(hole, 0.012f));
        }
        c = Over(c, RibbonDark, Inside(Circle(x, y, mid, 0.56f, 0.12f), 0.012f));
        c = Over(c, Ribbon, Inside(Circle(x, y, mid - 0.01f, 0.57f, 0.1f), 0.012f));
        // The lid's band, wider than the box, with a light top edge.
        float band = Box(x, y, mid, 0.25f, 1.05f, 0.23f, 0.06f);
        var lidColour = Color.Lerp(WrapLight, WrapDark, x / 2.14f * 0.8f);
        if (y > 0.4f) lidColour = Color.Lerp(lidColour, Color.white, 0.25f);
        if (y < 0.07f) lidColour = Color.Lerp(lidColour, WrapDark, 0.6f);
        // The ribbon as wide as on the box: the lid is 0.42 of the box's width high, the box 0.64.
        lidColour = RibbonBand(lidColour, (x - mid) * 0.42f / 0.64f, false);
        return Over(c, lidColour, Inside(band, 0.012f));
    }

    /// <summary>The ribbon down the middle: dark edges, a light stripe, in shade under the lid when asked.</summary>
    private static Color RibbonBand(Color c, float dx, bool shaded)
    {
        float a = MathF.Abs(dx);
        if (a > 0.1f) return c;
        var r = a > 0.085f ? RibbonDark : a < 0.025f && dx < 0 ? RibbonLight : Ribbon;
        return shaded ? Color.Lerp(r, RibbonDark, 0.6f) : r;
    }

    private static readonly Color Paint1 = Color.Hex(0x2EC4B6), Paint2 = Color.Hex(0x1E8C84), Glass = Color.Hex(0xBFEFFF), Tyre = Color.Hex(0x1B2240);

    private static Color VanAt(float x, float y)
    {
        var c = Clear;
        // Cab in front (left), with its window; the bed behind it, low and flat.
        float cab = Box(x, y, 0.46f, 0.6f, 0.36f, 0.34f, 0.12f);
        float bed = Box(x, y, 1.35f, 0.42f, 0.72f, 0.16f, 0.04f);
        float body = MathF.Min(cab, bed);
        var paint = y < 0.34f ? Paint2 : Paint1;
        if (y > 0.52f && y < 0.57f && x > 0.7f) paint = Color.white;
        c = Over(c, paint, Inside(body, 0.008f));
        c = Over(c, Color.white.WithAlpha(0.9f), Inside(Box(x, y, 1.35f, 0.44f, 0.66f, 0.02f), 0.008f));
        c = Over(c, Glass, Inside(Box(x, y, 0.42f, 0.72f, 0.22f, 0.16f, 0.06f), 0.008f));
        c = Over(c, Color.white.WithAlpha(0.5f), Inside(Box(x, y, 0.33f, 0.76f, 0.04f, 0.1f, 0.02f), 0.008f));
        c = Over(c, Ribbon, Inside(Box(x, y, 0.12f, 0.45f, 0.04f, 0.05f, 0.02f), 0.008f));
        c = Over(c, Color.Hex(0xF04E5E), Inside(Box(x, y, 2.05f, 0.45f, 0.03f, 0.04f, 0.01f), 0.008f));
        // Wheels with grey hubs.
        for (int i = 0; i < 2; i++)
        {
            float wx = i == 0 ? 0.5f : 1.7f;
            c = Over(c, Tyre, Inside(Circle(x, y, wx, 0.2f, 0.19f), 0.008f));
            c = Over(c, Color.Hex(0xC9CED8), Inside(Circle(x, y, wx, 0.2f, 0.08f), 0.008f));
        }
        return c;
    }

    private static Color RaysAt(float x, float y)
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2;
        if (r > 1) return Clear;
        float angle = MathF.Atan2(dy, dx);
        // Twelve rays, each soft at its sides, fading to the rim, over a round glow.
        float ray = MathF.Pow(MathF.Max(0, MathF.Cos(angle * 6)), 6);
        float fade = 1 - r;
        float glow = MathF.Max(0, 1 - r * 1.6f);
        float a = MathF.Min(1, ray * fade * 0.9f + glow * glow * 0.8f);
        return Color.white.WithAlpha(a);
    }
}

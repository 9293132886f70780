// dotnet run --project tools/icon-art -- src/Desktop/Assets/Icon
// The game's icon: the hero on its rope, swinging through a gold ring under a hook, on the menu's sky blue.
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Platform.Media;

string folder = args.Length > 0 ? args[0] : "icon";
Directory.CreateDirectory(folder);
foreach (int size in new[] { 256, 64 })
    File.WriteAllBytes(Path.Combine(folder, $"tetherglide-{size}.png"), ImageCodec.EncodePng(Paint(size)));

// Each pixel averages 4x4 samples of the art, drawn on a 256-unit square, so small sizes keep smooth edges.
static Texture2D Paint(int size)
{
    const int Grid = 4;
    var tex = new Texture2D(size, size, "Icon");
    float unit = 256f / size;
    for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var sum = Vector4.Zero;
            for (int sy = 0; sy < Grid; sy++)
                for (int sx = 0; sx < Grid; sx++)
                    sum += Art((x + (sx + 0.5f) / Grid) * unit, (y + (sy + 0.5f) / Grid) * unit);
            var c = sum / (Grid * Grid);
            // Back from premultiplied alpha; the texture's rows run bottom up.
            float a = c.W;
            tex.SetPixel(x, size - 1 - y, a <= 0 ? new Color32(0, 0, 0, 0)
                : new Color32(Byte(c.X / a), Byte(c.Y / a), Byte(c.Z / a), Byte(a)));
        }
    return tex;
}

static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

// Premultiplied "over".
static Vector4 Over(Vector4 below, Vector4 top) => top + below * (1 - top.W);

// One sample of the art at (x, y), top-down, premultiplied.
static Vector4 Art(float x, float y)
{
    var hook = new Vector2(118, 44);
    var hero = new Vector2(170, 166);
    var ringCentre = new Vector2(160, 178);
    var p = new Vector2(x, y);

    if (!InRoundedSquare(p, 8, 248, 52)) return Vector4.Zero;
    // The street's sky, light at the top; the two towers' faces at the sides.
    var c = Vector4.Lerp(Rgb(150, 208, 255), Rgb(44, 118, 232), y / 256f);
    if (x < 54 + y * 0.06f) c = Vector4.Lerp(Rgb(236, 214, 150), Rgb(196, 168, 110), y / 256f);
    if (x > 214 - y * 0.06f) c = Vector4.Lerp(Rgb(214, 170, 190), Rgb(166, 118, 150), y / 256f);
    if (InWindow(x, y)) c = Rgb(120, 160, 214);

    // The gold ring, tilted flat: its far half behind the hero, its near half in front.
    float ring = RingDistance(p, ringCentre, 70, 24);
    bool ringHere = ring < 7;
    if (ringHere && y < ringCentre.Y) c = Ring(c, ring);

    // The rope from the hook to the hero, and the hook.
    if (SegmentDistance(p, hook, hero) < 3.2f) c = Rgb(27, 34, 64);
    float toHook = Vector2.Distance(p, hook);
    if (toHook < 13) c = toHook < 5 && p.Y < hook.Y ? Rgb(140, 150, 180) : Rgb(27, 34, 64);

    // The hero: the menu's orange with a white rim.
    float toHero = Vector2.Distance(p, hero);
    if (toHero < 33) c = toHero > 27 ? Rgb(255, 255, 255) : Vector4.Lerp(Rgb(255, 150, 60), Rgb(240, 100, 16), (p.Y - hero.Y + 27) / 54);

    if (ringHere && y >= ringCentre.Y) c = Ring(c, ring);
    return c;
}

static Vector4 Ring(Vector4 below, float distance) =>
    distance > 5 ? Over(below, Rgb(120, 80, 0) * 0.6f) : Rgb(255, 204, 40);

static bool InWindow(float x, float y)
{
    bool left = x > 16 && x < 50 && y > 40 && y < 236;
    bool right = x > 218 && x < 244 && y > 40 && y < 236;
    return (left || right) && (int)(y / 20) % 2 == 0 && (int)(x / 12) % 2 == 0;
}

static bool InRoundedSquare(Vector2 p, float low, float high, float radius)
{
    float cx = Math.Clamp(p.X, low + radius, high - radius), cy = Math.Clamp(p.Y, low + radius, high - radius);
    return p.X >= low && p.X <= high && p.Y >= low && p.Y <= high && Vector2.Distance(p, new Vector2(cx, cy)) <= radius;
}

// About how far p is from the outline of an ellipse with half-axes a and b: its level function over its slope.
static float RingDistance(Vector2 p, Vector2 centre, float a, float b)
{
    var d = p - centre;
    float level = d.X * d.X / (a * a) + d.Y * d.Y / (b * b) - 1;
    var slope = new Vector2(2 * d.X / (a * a), 2 * d.Y / (b * b));
    return slope.LengthSquared() == 0 ? b : MathF.Abs(level) / slope.Length();
}

static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
{
    var ab = b - a;
    float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
    return Vector2.Distance(p, a + ab * t);
}

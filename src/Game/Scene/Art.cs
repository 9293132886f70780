using TetherGlide.Engine;

namespace TetherGlide.Game.Scene;

/// <summary>
/// The street's palette, textures and shared materials. Made once per process and shared by every load of
/// the scene, so a reload builds objects, not pixels.
/// </summary>
internal static class Art
{
    public static readonly Color Sky = Color.Hex(0x7EC8F5);
    public static readonly Color Horizon = Color.Hex(0xDCEFFB);
    public static readonly Color Asphalt = Color.Hex(0x4A5366);
    public static readonly Color Pavement = Color.Hex(0xC9CED8);
    public static readonly Color Steel = Color.Hex(0x3C4150);
    public static readonly Color HookOrange = Color.Hex(0xFF8A1F);
    public static readonly Color RingCyan = Color.Hex(0x27E8FF);
    public static readonly Color RingLast = Color.Hex(0xFF3FA4);
    public static readonly Color Gold = Color.Hex(0xFFC93C);
    public static readonly Color Danger = Color.Hex(0xFF3B30);
    public static readonly Color PopUpOutline = Color.Hex(0x1B2340);
    /// <summary>Tuned by looking: a pink laser read as a ladder and as a relative of the last ring; red reads as danger, like the mines.</summary>
    public static readonly Color Laser = Color.Hex(0xFF1E1E);

    /// <summary>Facade colours: warm and fresh pastels that read well against the blue sky.</summary>
    public static readonly Color[] Facades =
    [
        Color.Hex(0xFFB38A), Color.Hex(0xFF8F8F), Color.Hex(0x7ED9C3), Color.Hex(0xFFE08A),
        Color.Hex(0xB9A7F5), Color.Hex(0x9CCBFF), Color.Hex(0xF5F0E6),
    ];

    private static Material[]? facadeMaterials;
    private static Material? asphalt, pavement, steel, hook, ringNormal, ringLast, gold, danger, laser, rope, checker, white;

    public static Material Facade(int index)
    {
        LazyInitializer.EnsureInitialized(ref facadeMaterials, () => MakeFacades());
        return facadeMaterials[(index % facadeMaterials.Length + facadeMaterials.Length) % facadeMaterials.Length];
    }

    public static Material AsphaltMaterial => LazyInitializer.EnsureInitialized(ref asphalt, () => Textured("Asphalt", StreetTexture(), Color.white));
    public static Material PavementMaterial => LazyInitializer.EnsureInitialized(ref pavement, () => new Material(Pavement, "Pavement"));
    public static Material SteelMaterial => LazyInitializer.EnsureInitialized(ref steel, () => new Material(Steel, "Steel"));
    public static Material HookMaterial => LazyInitializer.EnsureInitialized(ref hook, () => Glowing("Hook", HookOrange, 0.25f));
    public static Material RingMaterial => LazyInitializer.EnsureInitialized(ref ringNormal, () => Glowing("Ring", RingCyan, 0.75f));
    public static Material LastRingMaterial => LazyInitializer.EnsureInitialized(ref ringLast, () => Glowing("LastRing", RingLast, 0.75f));
    public static Material GoldMaterial => LazyInitializer.EnsureInitialized(ref gold, () => Glowing("Gold", Gold, 0.45f));
    public static Material DangerMaterial => LazyInitializer.EnsureInitialized(ref danger, () => Glowing("Danger", Danger, 0.5f));
    public static Material LaserMaterial => LazyInitializer.EnsureInitialized(ref laser, () => Laserish());
    public static Material RopeMaterial => LazyInitializer.EnsureInitialized(ref rope, () => new Material(Color.Hex(0xFFF4D6), "Rope") { emissionColor = Color.Hex(0x40392A) });
    public static Material CheckerMaterial => LazyInitializer.EnsureInitialized(ref checker, () => Textured("Checker", CheckerTexture(), Color.white));
    /// <summary>White, so baked vertex colours show as authored.</summary>
    public static Material VertexColoured => LazyInitializer.EnsureInitialized(ref white, () => new Material(Color.white, "VertexColoured"));

    private static Material Glowing(string name, Color color, float glow)
        => new(color, name) { emissionColor = color * glow };

    private static Material Laserish()
    {
        var m = new Material(Laser.WithAlpha(0.8f), "Laser") { emissionColor = Laser, unlit = true };
        m.renderQueue = Material.TransparentQueue;
        return m;
    }

    private static Material Textured(string name, Texture2D texture, Color color)
        => new(color, name) { mainTexture = texture };

    private static Material[] MakeFacades()
    {
        // Every third colour has its windows lit, for variety. Two masks serve all the colours, so the
        // facades of a block with the same kind of window merge.
        Texture2D[] masks = [FacadeMask(windowsLit: false), FacadeMask(windowsLit: true)];
        var list = new Material[Facades.Length];
        for (int i = 0; i < Facades.Length; i++)
            list[i] = new Material(Facades[i], "Facade" + i) { mainTexture = masks[i % 3 == 1 ? 1 : 0], tintMask = true };
        return list;
    }

    /// <summary>
    /// One storey-high tile: wall, a framed window, a sill, as a tint mask (<see cref="Material.tintMask"/>)
    /// that the material's colour paints: the wall is that colour, the frame a quarter darker, the sill halfway
    /// to white; the glass is its own, lit or plain, whatever the wall.
    /// </summary>
    private static Texture2D FacadeMask(bool windowsLit)
    {
        const int size = 32;
        var t = new Texture2D(size, size, windowsLit ? "FacadeLitWindows" : "Facade");
        // rgb + wall × a
        Color32 wall = new Color(0f, 0f, 0f, 1f);
        Color32 frame = new Color(0f, 0f, 0f, 0.75f);
        Color32 sill = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        var glassLow = Color.Hex(0x5E88B8);
        var glassHigh = Color.Hex(0xA9D8FF);
        var lit = Color.Hex(0xFFE9A8);
        t.Fill(wall);
        t.FillRect(5, 7, 22, 20, frame);
        for (int y = 9; y < 25; y++)
        {
            float k = (y - 9) / 15f;
            Color32 glass = (windowsLit ? lit : Color.Lerp(glassLow, glassHigh, k)).WithAlpha(0f);
            t.FillRect(7, y, 18, 1, glass);
        }
        t.FillRect(15, 9, 2, 16, frame);
        t.FillRect(4, 5, 24, 2, sill);
        return t;
    }

    /// <summary>Asphalt with a dashed centre line and two edge lines, repeating along z.</summary>
    private static Texture2D StreetTexture()
    {
        const int w = 64, h = 64;
        var t = new Texture2D(w, h, "Street");
        t.Fill((Color32)Asphalt);
        Color32 line = Color.Hex(0xF3F3E8);
        Color32 dash = Color.Hex(0xFFD23F);
        t.FillRect(3, 0, 2, h, line);
        t.FillRect(w - 5, 0, 2, h, line);
        t.FillRect(w / 2 - 1, 8, 2, 30, dash);
        return t;
    }

    private static Texture2D CheckerTexture()
    {
        const int cells = 8, cell = 8;
        var t = new Texture2D(cells * cell, cells * cell, "Checker") { pointFilter = true };
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
                t.FillRect(x * cell, y * cell, cell, cell, (x + y) % 2 == 0 ? (Color32)Color.white : (Color32)Color.Hex(0x1C1C24));
        return t;
    }
}

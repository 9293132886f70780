using System.Numerics;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// One TrueType face baked into a glyph atlas at one pixel size, with the glyph metrics copied out so
/// layout and drawing need no native calls per character. Baking is CPU work that may run on any thread
/// (the window host bakes while the window opens); <see cref="Upload"/> puts the atlas on the GPU, on the
/// window's thread. The same steps and settings as Raylib's own font loading, so the atlas is the same.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's labels use.</summary>
    private static readonly int[] Codepoints = BuildCodepoints();
    /// <summary>Empty pixels around each glyph in the atlas, as Raylib leaves for TrueType faces.</summary>
    private const int GlyphPadding = 4;

    private RlFont font;
    private Image atlas;
    public readonly int pixelSize;
    private readonly Dictionary<int, int> indexOf = new();
    private readonly Rectangle[] recs;
    private readonly Vector2[] offsets;
    private readonly float[] advances;
    private readonly int fallback;

    /// <summary>Bakes the face in <paramref name="ttf"/> (the font file's bytes) at <paramref name="pixelSize"/>.</summary>
    public FontFace(byte[] ttf, int pixelSize, string name)
    {
        this.pixelSize = pixelSize;
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* codepoints = Codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, pixelSize, codepoints, Codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidOperationException($"The font '{name}' could not be loaded.");
        Rectangle* atlasRecs;
        atlas = Raylib.GenImageFontAtlas(glyphs, &atlasRecs, Codepoints.Length, pixelSize, GlyphPadding, 0);
        font = new RlFont { BaseSize = pixelSize, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = atlasRecs };
        if (atlas.Data == null) throw new InvalidOperationException($"The font '{name}' could not be baked.");
        recs = new Rectangle[font.GlyphCount];
        offsets = new Vector2[font.GlyphCount];
        advances = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            recs[i] = font.Recs[i];
            offsets[i] = new Vector2(glyph.OffsetX, glyph.OffsetY);
            advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : recs[i].Width;
            indexOf[glyph.Value] = i;
        }
        fallback = indexOf.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>Puts the baked atlas on the GPU; needs the window's GL context, on its thread.</summary>
    public void Upload()
    {
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        atlas = default;
        if (font.Texture.Id == 0 || font.Texture.Id == Rlgl.GetTextureIdDefault())
            throw new InvalidOperationException($"The atlas of a {pixelSize} px font could not be put on the GPU.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    public Texture2D texture => font.Texture;
    public bool uploaded => font.Texture.Id != 0;

    public int GlyphIndex(int codepoint) => indexOf.TryGetValue(codepoint, out var i) ? i : fallback;

    public Rectangle AtlasRect(int glyph) => recs[glyph];
    /// <summary>Where the glyph's box starts from the pen: x right, y down from the line's top, in atlas pixels.</summary>
    public Vector2 Offset(int glyph) => offsets[glyph];
    public float Advance(int glyph) => advances[glyph];

    /// <summary>Width of one line (up to a line break) in atlas pixels.</summary>
    public float LineWidth(ReadOnlySpan<char> line)
    {
        float width = 0;
        foreach (var c in line) width += c == '\t' ? Advance(GlyphIndex(' ')) * 4 : Advance(GlyphIndex(c));
        return width;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2665, 0x266A, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x25CF]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (font.Texture.Id != 0)
        {
            Raylib.UnloadFont(font);
        }
        else
        {
            // Never uploaded (the window did not open): no GL call, which would need a context.
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            if (font.Glyphs != null) Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            if (font.Recs != null) Raylib.MemFree(font.Recs);
        }
        atlas = default;
        font = default;
    }
}

using System.Numerics;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// One TrueType face baked into a glyph atlas at one pixel size, with the glyph metrics copied out so
/// layout and drawing need no native calls per character.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's labels use.</summary>
    private static readonly int[] Codepoints = BuildCodepoints();

    public readonly RlFont font;
    public readonly int pixelSize;
    private readonly Dictionary<int, int> indexOf = new();
    private readonly Rectangle[] recs;
    private readonly Vector2[] offsets;
    private readonly float[] advances;
    private readonly int fallback;

    public FontFace(string path, int pixelSize)
    {
        this.pixelSize = pixelSize;
        font = Raylib.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Rlgl.GetTextureIdDefault())
            throw new InvalidOperationException($"The font '{path}' could not be loaded.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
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

    public Texture2D texture => font.Texture;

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

    public void Dispose() => Raylib.UnloadFont(font);
}

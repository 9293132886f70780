using System.Runtime.InteropServices;
using TetherGlide.Engine;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// A texture's full mipmap chain made on the CPU: each level halves the one above (rounding down, never
/// below one pixel) and is the rounded mean of the 2 × 2 texels it covers, the last row or column repeated
/// on odd sides. The levels follow one another in one block of native memory, as the GL upload reads them.
/// Asking the GL driver for the mipmaps instead costs a software renderer a pipeline flush per texture and,
/// the first time, some 90 ms compiling its blit shaders: most of what the start-up's texture uploads took.
/// A stack-only value, so making one allocates nothing on the managed heap.
/// </summary>
internal readonly unsafe ref struct MipChain : IDisposable
{
    private readonly int width, height;
    public readonly int levels;
    public readonly Color32* data;

    public MipChain(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        this.width = width;
        this.height = height;
        levels = LevelCount(width, height);
        data = (Color32*)NativeMemory.Alloc((nuint)Offset(levels), (nuint)sizeof(Color32));
        pixels.CopyTo(Level(0));
        for (int l = 1; l < levels; l++) Halve(Level(l - 1), Width(l - 1), Height(l - 1), Level(l));
    }

    /// <summary>Levels down to 1 × 1, as GL counts them.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    public int Width(int level) => Math.Max(1, width >> level);
    public int Height(int level) => Math.Max(1, height >> level);

    /// <summary>The texels of one level, rows in the source's order.</summary>
    public Span<Color32> Level(int level) => new(data + Offset(level), Width(level) * Height(level));

    private long Offset(int level)
    {
        long offset = 0;
        for (int l = 0; l < level; l++) offset += (long)Width(l) * Height(l);
        return offset;
    }

    private static void Halve(ReadOnlySpan<Color32> source, int width, int height, Span<Color32> target)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(2 * y, height - 1) * width, y1 = Math.Min(2 * y + 1, height - 1) * width;
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                Color32 a = source[y0 + x0], b = source[y0 + x1], c = source[y1 + x0], d = source[y1 + x1];
                target[y * w + x] = new Color32(
                    (byte)((a.r + b.r + c.r + d.r + 2) >> 2), (byte)((a.g + b.g + c.g + d.g + 2) >> 2),
                    (byte)((a.b + b.b + c.b + d.b + 2) >> 2), (byte)((a.a + b.a + c.a + d.a + 2) >> 2));
            }
        }
    }

    public void Dispose() => NativeMemory.Free(data);
}

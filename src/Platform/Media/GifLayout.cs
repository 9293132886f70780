namespace TetherGlide.Platform.Media;

/// <summary>
/// The block structure of a GIF, read without decoding a pixel: its screen, each frame's rectangle and delay.
/// Everything the limits need is known from it, so a hostile picture is refused before anything is allocated
/// for its pixels.
/// </summary>
internal sealed class GifLayout
{
    public int width { get; private init; }
    public int height { get; private init; }
    /// <summary>Seconds each frame stays up.</summary>
    public List<float> delays { get; } = [];
    /// <summary>Offsets of the bytes that StbImageSharp reads differently from how a browser shows them (see <see cref="Normalised"/>).</summary>
    private readonly List<int> restoreToPrevious = [];
    private int backgroundIndex;

    public static bool IsGif(ReadOnlySpan<byte> data) =>
        data.Length >= 6 && (data[..6].SequenceEqual("GIF89a"u8) || data[..6].SequenceEqual("GIF87a"u8));

    /// <summary>The layout of <paramref name="data"/>, or null with the reason when it breaks a limit or is cut short.</summary>
    public static GifLayout? Read(byte[] data, out string? error)
    {
        if (data.Length < 13) { error = "GIF cut short"; return null; }
        var layout = new GifLayout { width = Word(data, 6), height = Word(data, 8), backgroundIndex = data[11] };
        error = ImageLimits.Check(layout.width, layout.height, 1);
        if (error != null) return null;
        int pos = 13;
        bool globalTable = (data[10] & 0x80) != 0;
        if (globalTable) pos += 3 << ((data[10] & 7) + 1);
        int disposalAt = -1;
        float delay = ImageLimits.DefaultFrameDelay;
        while (pos < data.Length)
        {
            byte block = data[pos++];
            if (block == 0x3B) break;
            if (block == 0x21)
            {
                if (pos >= data.Length) return CutShort(out error);
                byte label = data[pos++];
                if (label == 0xF9 && pos + 5 <= data.Length && data[pos] >= 4)
                {
                    disposalAt = pos + 1;
                    int hundredths = Word(data, pos + 2);
                    delay = hundredths <= 1 ? ImageLimits.DefaultFrameDelay : hundredths / 100f;
                }
                pos = SkipSubBlocks(data, pos);
                continue;
            }
            if (block != 0x2C) { error = $"GIF block 0x{block:X2} is unknown"; return null; }
            if (pos + 9 > data.Length) return CutShort(out error);
            int left = Word(data, pos), top = Word(data, pos + 2), w = Word(data, pos + 4), h = Word(data, pos + 6);
            byte flags = data[pos + 8];
            pos += 9;
            if (left + w > layout.width || top + h > layout.height)
            {
                error = $"GIF frame {layout.delays.Count} of {w}x{h} at {left},{top} lies outside its {layout.width}x{layout.height} screen";
                return null;
            }
            error = ImageLimits.Check(layout.width, layout.height, layout.delays.Count + 1);
            if (error != null) return null;
            if ((flags & 0x80) != 0) pos += 3 << ((flags & 7) + 1);
            else if (!globalTable) { error = "GIF frame without colours"; return null; }
            if (pos >= data.Length) return CutShort(out error);
            int minimumCodeSize = data[pos++];
            if (minimumCodeSize is < 2 or > 8) { error = $"GIF code size {minimumCodeSize} is invalid"; return null; }
            pos = SkipSubBlocks(data, pos);
            if (pos > data.Length) return CutShort(out error);
            if (disposalAt >= 0 && ((data[disposalAt] >> 2) & 7) == 3) layout.restoreToPrevious.Add(disposalAt);
            layout.delays.Add(delay);
            disposalAt = -1;
            delay = ImageLimits.DefaultFrameDelay;
        }
        if (pos > data.Length) return CutShort(out error);
        if (layout.delays.Count == 0) { error = "GIF without frames"; return null; }
        return layout;
    }

    /// <summary>
    /// The bytes to hand to StbImageSharp so that it shows what a browser does: its frame reader restores a
    /// frame marked "restore to previous" from memory it does not own, while its "restore to background" puts
    /// back what was under the frame, which is that meaning; and it paints the first frame's uncovered pixels
    /// with the background colour, which browsers leave transparent.
    /// </summary>
    public byte[] Normalised(byte[] data)
    {
        if (restoreToPrevious.Count == 0 && backgroundIndex == 0) return data;
        var copy = (byte[])data.Clone();
        copy[11] = 0;
        foreach (int at in restoreToPrevious) copy[at] = (byte)((copy[at] & ~0x1C) | 2 << 2);
        return copy;
    }

    private static GifLayout? CutShort(out string error)
    {
        error = "GIF cut short";
        return null;
    }

    private static int Word(byte[] data, int at) => data[at] | data[at + 1] << 8;

    /// <summary>The position after a run of sub-blocks; past the end when the data stops inside it.</summary>
    private static int SkipSubBlocks(byte[] data, int pos)
    {
        while (pos < data.Length && data[pos] != 0) pos += data[pos] + 1;
        return pos + 1;
    }
}

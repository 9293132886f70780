/*
 * Turns PNG or GIF bytes into engine textures, and a texture back into PNG bytes. Decode picks the
 * parser by the leading bytes and turns the exceptions it lists into an error text, so the parsers
 * lean on bounds checks instead of testing each read. A PNG is gathered chunk by chunk, inflated,
 * unfiltered and mapped to colours. A GIF is read block by block, with Lzw unpacking each frame's
 * indices, which are painted on one canvas carried from frame to frame. Both formats store rows
 * top down while textures start at the bottom, so each path flips them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Media;

/// <summary>
/// A decoder written in plain C# for hosts without a native one (headless runs, tests): 8-bit PNG
/// (grey, grey-alpha, RGB, RGBA, palette; not interlaced) and GIF (every frame, with its delay, transparency
/// and disposal). Also encodes PNG for screenshots.
/// </summary>
public sealed class ImageCodec : IImageDecoder
{
    private static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Returns null with a reason in error, or a picture with error set to null.
    /// </summary>
    public DecodedImage? Decode(byte[] data, out string? error)
    {
        try
        {
            if (data.AsSpan().StartsWith(PngSignature)) return DecodePng(data, out error);
            // The length test comes first because slicing six bytes from shorter data would throw
            // and be reported as a broken picture, not as an unknown format.
            if (data.Length >= 6 && (data.AsSpan(0, 6).SequenceEqual("GIF89a"u8) || data.AsSpan(0, 6).SequenceEqual("GIF87a"u8)))
                return DecodeGif(data, out error);
            error = "not a PNG or GIF picture";
            return null;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidDataException or EndOfStreamException or IOException)
        {
            // A truncated file usually ends here: a read or slice past the end of the data throws,
            // and the message becomes the error.
            error = $"broken picture ({e.Message})";
            return null;
        }
    }

    // ---- PNG ----

    private static DecodedImage? DecodePng(byte[] data, out string? error)
    {
        // Chunks start after the 8 signature bytes. A colour type of -1 means no IHDR has been
        // seen yet.
        int pos = 8, width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        // The IDAT bodies are pieces of one zlib stream, cut at arbitrary points, so they are
        // joined before inflating.
        using var compressed = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos)));
            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            // A chunk is 4 bytes of length, 4 of type, the body and 4 of CRC; the CRC is stepped
            // over. The 13-byte IHDR body moves pos from 8 to 33.
            pos += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                int depth = body[8];
                colorType = body[9];
                if (depth != 8 || body[12] != 0 || colorType is not (0 or 2 or 3 or 4 or 6))
                {
                    error = $"PNG of depth {depth}, colour type {colorType}, interlace {body[12]} is not supported";
                    return null;
                }
                // Checked before the buffers further down are allocated from these sizes.
                error = ImageLimits.Check(width, height, 1);
                if (error != null) return null;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(body);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        if (colorType < 0) { error = "PNG without a header"; return null; }
        // Bytes per pixel at 8 bits a sample; a palette pixel is a single index.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each stored row has a filter byte in front: 10 RGB pixels make a stride of 30 and take
        // 31 bytes.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, and inflating reads from the current position.
        compressed.Position = 0;
        // Throws when the stream holds fewer bytes than the header promises, which Decode reports
        // as a broken picture.
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress)) inflate.ReadExactly(raw);
        var pixels = new Color32[width * height];
        // Filters look at the row above, which counts as zeros for the first row. The two buffers
        // swap after each row, so the finished one becomes the row above without a copy.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            Unfilter(raw[start], raw.AsSpan(start + 1, stride), row, previous, channels);
            // PNG rows run top to bottom; engine textures keep row 0 at the bottom.
            int target = (height - 1 - y) * width;
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                pixels[target + x] = colorType switch
                {
                    0 => new Color32(row[i], row[i], row[i]),
                    4 => new Color32(row[i], row[i], row[i], row[i + 1]),
                    2 => new Color32(row[i], row[i + 1], row[i + 2]),
                    6 => new Color32(row[i], row[i + 1], row[i + 2], row[i + 3]),
                    _ => PaletteColor(palette, paletteAlpha, row[i]),
                };
            }
            (previous, row) = (row, previous);
        }
        var texture = new Texture2D(width, height, "PNG");
        texture.SetPixels(pixels);
        error = null;
        // A still picture is one frame with a delay of 0.
        return new DecodedImage(width, height, [texture], [0f]);
    }

    /// <summary>
    /// The alpha table may be shorter than the palette, and colours beyond its end are opaque. An
    /// index outside the palette throws, which fails the whole decode.
    /// </summary>
    private static Color32 PaletteColor(byte[]? palette, byte[]? alpha, int index)
    {
        if (palette == null || index * 3 + 2 >= palette.Length) throw new InvalidDataException("palette index outside the palette");
        byte a = alpha != null && index < alpha.Length ? alpha[index] : (byte)255;
        return new Color32(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
    }

    /// <summary>
    /// Undoes one row's filter from left to right, since each byte may need the already restored
    /// byte one pixel (bpp bytes) before it. Left of the first pixel counts as 0.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> source, byte[] row, byte[] above, int bpp)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"PNG filter {filter} is unknown"),
            };
            // The sum wraps at 256, as the filters require: 200 + 100 is stored as 44.
            row[i] = (byte)(source[i] + predicted);
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For a = 10, b = 20, c = 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b wins. Ties go to a, then b; another order would restore
    /// wrong bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>PNG bytes of a texture (RGBA, no filtering).</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        int w = texture.width, h = texture.height;
        var raw = new byte[(w * 4 + 1) * h];
        var pixels = texture.Pixels;
        for (int y = 0; y < h; y++)
        {
            // Starts one byte into the row: the skipped filter byte stays 0, meaning no filter.
            int o = y * (w * 4 + 1) + 1;
            int source = (h - 1 - y) * w;
            for (int x = 0; x < w; x++)
            {
                var c = pixels[source + x];
                raw[o++] = c.r; raw[o++] = c.g; raw[o++] = c.b; raw[o++] = c.a;
            }
        }
        using var output = new MemoryStream();
        output.Write(PngSignature);
        // 8 bits a sample and colour type 6 (RGBA); the last three bytes stay 0 for standard
        // compression, standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)h);
        header[8] = 8;
        header[9] = 6;
        Chunk(output, "IHDR"u8, header);
        using (var packed = new MemoryStream())
        {
            // Disposing the ZLibStream writes out its last data and checksum, so it must end
            // before packed is read.
            using (var deflate = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(raw);
            Chunk(output, "IDAT"u8, packed.ToArray());
        }
        Chunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    /// <summary>
    /// The length counts the body alone, while the CRC covers type and body, so those two are
    /// joined in one array first.
    /// </summary>
    private static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(number, (uint)body.Length);
        output.Write(number);
        var typed = new byte[4 + body.Length];
        type.CopyTo(typed);
        body.CopyTo(typed.AsSpan(4));
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        output.Write(number);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Precomputes the CRC-32 of each byte value, lowest bit first. Entry 128 shifts down to 1 in
    /// seven steps, and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// PNG's CRC starts from all ones and is inverted at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    // ---- GIF ----

    private static DecodedImage? DecodeGif(byte[] data, out string? error)
    {
        // GIF numbers are little-endian: bytes 0x40, 0x01 make 320.
        int width = data[6] | data[7] << 8, height = data[8] | data[9] << 8;
        error = ImageLimits.Check(width, height, 1);
        if (error != null) return null;
        // 6 signature bytes and 7 bytes of screen description come before the colour table.
        int pos = 13;
        byte[]? globalTable = null;
        if ((data[10] & 0x80) != 0)
        {
            // Three bytes for each of 2^(n+1) colours: n = 7 gives 256 colours in 768 bytes.
            int size = 3 << ((data[10] & 7) + 1);
            globalTable = data.AsSpan(pos, size).ToArray();
            pos += size;
        }
        var canvas = new Color32[width * height];
        var frames = new List<Texture2D>();
        var delays = new List<float>();
        // These three hold what a graphic control extension says about the next frame. A
        // transparent value of -1 matches no index, so nothing is transparent.
        int transparent = -1, disposal = 0;
        float delay = ImageLimits.DefaultFrameDelay;
        while (pos < data.Length)
        {
            byte block = data[pos++];
            if (block == 0x3B) break;
            if (block == 0x21)
            {
                byte label = data[pos++];
                if (label == 0xF9 && data[pos] >= 4)
                {
                    byte packed = data[pos + 1];
                    disposal = (packed >> 2) & 7;
                    int hundredths = data[pos + 2] | data[pos + 3] << 8;
                    // Delays of 0 or 1 hundredths are replaced by the default; 10 becomes 0.1
                    // seconds.
                    delay = hundredths <= 1 ? ImageLimits.DefaultFrameDelay : hundredths / 100f;
                    transparent = (packed & 1) != 0 ? data[pos + 4] : -1;
                }
                // pos still stands on the first size byte, so extensions that were read and those
                // of no interest are skipped alike.
                pos = SkipSubBlocks(data, pos);
                continue;
            }
            if (block != 0x2C) { error = $"GIF block 0x{block:X2} is unknown"; return null; }
            int left = data[pos] | data[pos + 1] << 8, top = data[pos + 2] | data[pos + 3] << 8;
            int w = data[pos + 4] | data[pos + 5] << 8, h = data[pos + 6] | data[pos + 7] << 8;
            byte flags = data[pos + 8];
            pos += 9;
            // A frame's own table replaces the global one for that frame only.
            var table = globalTable;
            if ((flags & 0x80) != 0)
            {
                int size = 3 << ((flags & 7) + 1);
                table = data.AsSpan(pos, size).ToArray();
                pos += size;
            }
            if (table == null) { error = "GIF frame without colours"; return null; }
            // Counts the coming frame before unpacking it, so a file over the limit stops without
            // decoding more.
            error = ImageLimits.Check(width, height, frames.Count + 1);
            if (error != null) return null;
            int minimumCodeSize = data[pos++];
            if (minimumCodeSize is < 2 or > 8) { error = $"GIF code size {minimumCodeSize} is invalid"; return null; }
            // Codes can straddle sub-blocks, so the blocks are joined up to the zero-length one
            // that ends them.
            var packedData = new MemoryStream();
            while (data[pos] != 0)
            {
                packedData.Write(data, pos + 1, data[pos]);
                pos += data[pos] + 1;
            }
            pos++;
            var indices = Lzw(packedData.ToArray(), minimumCodeSize, w * h);
            // Disposal 3 puts back the picture from before this frame, so the copy must be taken
            // before painting.
            var before = disposal == 3 ? (Color32[])canvas.Clone() : null;
            bool interlaced = (flags & 0x40) != 0;
            for (int i = 0; i < w * h; i++)
            {
                int index = indices[i];
                // A skipped pixel keeps what earlier frames left on the canvas; indices beyond the
                // table are treated the same way.
                if (index == transparent || index * 3 + 2 >= table.Length) continue;
                int fy = interlaced ? InterlacedRow(i / w, h) : i / w;
                int x = left + i % w, y = top + fy;
                // Parts of a frame that reach past the canvas are clipped.
                if (x >= width || y >= height) continue;
                canvas[(height - 1 - y) * width + x] = new Color32(table[index * 3], table[index * 3 + 1], table[index * 3 + 2]);
            }
            var frame = new Texture2D(width, height, "GIF frame " + frames.Count);
            frame.SetPixels(canvas);
            frames.Add(frame);
            delays.Add(delay);
            // Disposal happens after the frame's texture is filled and shapes only what the next
            // frame starts from: 2 clears this frame's rectangle, 3 restores the saved canvas,
            // other values leave it as painted.
            if (disposal == 2)
                for (int y = top; y < Math.Min(height, top + h); y++)
                    for (int x = left; x < Math.Min(width, left + w); x++) canvas[(height - 1 - y) * width + x] = default;
            else if (before != null) canvas = before;
            // Control values apply to one frame, so a frame without its own extension gets the
            // defaults.
            transparent = -1;
            disposal = 0;
            delay = ImageLimits.DefaultFrameDelay;
        }
        if (frames.Count == 0) { error = "GIF without frames"; return null; }
        error = null;
        return new DecodedImage(width, height, frames, delays);
    }

    /// <summary>
    /// Expects pos on a size byte and returns the position after the closing zero: with 2, a, b, 0
    /// starting at 10 it returns 14.
    /// </summary>
    private static int SkipSubBlocks(byte[] data, int pos)
    {
        while (data[pos] != 0) pos += data[pos] + 1;
        return pos + 1;
    }

    /// <summary>Row of the picture that the <paramref name="n"/>-th stored row of an interlaced frame fills.</summary>
    private static int InterlacedRow(int n, int height)
    {
        // Rows are stored in four passes: each 8th from 0, each 8th from 4, each 4th from 2, then
        // the odd ones. At height 10 the first three hold 2, 1 and 2 rows, so n = 3 gives row 2
        // and n = 5 gives row 1.
        int pass1 = (height + 7) / 8, pass2 = (height + 3) / 8, pass3 = (height + 1) / 4;
        if (n < pass1) return n * 8;
        n -= pass1;
        if (n < pass2) return 4 + n * 8;
        n -= pass2;
        if (n < pass3) return 2 + n * 4;
        return 1 + (n - pass3) * 2;
    }

    /// <summary>The colour indices of one frame; a short stream leaves the rest at 0, as viewers show it.</summary>
    private static byte[] Lzw(byte[] packed, int minimumCodeSize, int count)
    {
        var output = new byte[count];
        // With a minimum size of 2, colours are codes 0 to 3, clear is 4, end is 5, and the first
        // table entry is 6, read with 3-bit codes.
        int clear = 1 << minimumCodeSize, end = clear + 1;
        // Each entry is a string kept as the code of its beginning (prefix) plus its last byte
        // (suffix).
        var prefix = new short[4096];
        var suffix = new byte[4096];
        var stack = new byte[4097];
        for (int i = 0; i < clear; i++) suffix[i] = (byte)i;
        int codeSize = minimumCodeSize + 1, next = clear + 2, previous = -1, first = 0, written = 0;
        int bits = 0, buffer = 0, at = 0;
        while (written < count)
        {
            // Codes are packed lowest bit first, so new bytes go in above the bits still waiting.
            while (bits < codeSize && at < packed.Length)
            {
                buffer |= packed[at++] << bits;
                bits += 8;
            }
            if (bits < codeSize) break;
            int code = buffer & ((1 << codeSize) - 1);
            buffer >>= codeSize;
            bits -= codeSize;
            if (code == clear)
            {
                codeSize = minimumCodeSize + 1;
                next = clear + 2;
                previous = -1;
                continue;
            }
            if (code == end) break;
            // The first code after a clear must be a plain colour, and it adds no entry because
            // there is no string before it to extend.
            if (previous < 0)
            {
                if (code >= clear) break;
                output[written++] = (byte)code;
                previous = first = code;
                continue;
            }
            int current = code, top = 0;
            // A code equal to next names the entry about to be made: the previous string plus its
            // own first byte. With minimum size 2, codes 1, 6 give 1, then 1 1. Anything higher is
            // damage and ends decoding with the pixels so far.
            if (code >= next)
            {
                if (code > next) break;
                stack[top++] = (byte)first;
                current = previous;
            }
            // Following prefixes yields the string from its end, so the stack turns it round. Each
            // prefix is lower than its entry, so the walk reaches a plain colour.
            while (current >= clear)
            {
                stack[top++] = suffix[current];
                current = prefix[current];
            }
            first = current;
            stack[top++] = (byte)first;
            while (top > 0 && written < count) output[written++] = stack[--top];
            // A full table takes no more entries; codes stay 12 bits wide until a clear.
            if (next < 4096)
            {
                // The new entry is the previous string plus the first byte of the current one.
                prefix[next] = (short)previous;
                suffix[next] = (byte)first;
                next++;
                // The width grows once the next entry needs another bit: when next reaches 8,
                // codes go from 3 bits to 4.
                if (next == 1 << codeSize && codeSize < 12) codeSize++;
            }
            previous = code;
        }
        return output;
    }
}

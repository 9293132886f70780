// dotnet run --project tools/promo-art -- src/PromoServer/PromoSite/media
// The MP4 clips need ffmpeg with libx264 on PATH (Debian: apt-get install ffmpeg).
using System.Diagnostics;
using TetherGlide.Engine;
using TetherGlide.Platform.Media;

// Without an argument the art goes to "media" under the current directory. Files from an earlier
// run are overwritten.
string folder = args.Length > 0 ? args[0] : "media";
Directory.CreateDirectory(folder);
// The clip lasts 72 / 24 = 3 seconds; the GIF lasts 16 frames of 8 hundredths, 1.28 seconds.
const int Still = 256, Anim = 160, Frames = 16, Clip = 240, ClipFrames = 72, ClipRate = 24;
foreach (var (id, paint) in new (string, Func<int, int, float, int, Color32>)[] { ("rooftopdash", Rooftop), ("paperpilot", Paper), ("neonkoi", Koi) })
{
    File.WriteAllBytes(Path.Combine(folder, id + ".png"), PngEncoder.Encode(Paint(Still, 0, paint)));
    // The time t runs from 0 to 15/16 and never reaches 1. The still above is the picture at t =
    // 0.
    var frames = Enumerable.Range(0, Frames).Select(f => Paint(Anim, f / (float)Frames, paint)).ToList();
    File.WriteAllBytes(Path.Combine(folder, id + ".gif"), Gif.Encode(frames, 8));
    // Three seconds that loop without a seam: the last frame leads back into the first.
    var clip = Enumerable.Range(0, ClipFrames).Select(f => Paint(Clip, f / (float)ClipFrames, paint)).ToList();
    Mp4.Encode(clip, ClipRate, Path.Combine(folder, id + ".mp4"));
}

static Texture2D Paint(int size, float t, Func<int, int, float, int, Color32> paint)
{
    // Painters work on a 256-unit square whatever the picture's size: at 160 pixels, x = 159
    // becomes 159 * 256 / 160 = 254. Row 0 is the bottom, so y grows upwards in all of them.
    var tex = new Texture2D(size, size);
    for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++) tex.SetPixel(x, y, paint(x * 256 / size, y * 256 / size, t, size));
    return tex;
}

// Needs k from 0 to 1; beyond that a channel could leave the byte range and wrap in the cast.
static Color32 Mix(Color32 a, Color32 b, float k) => new((byte)(a.r + (b.r - a.r) * k), (byte)(a.g + (b.g - a.g) * k), (byte)(a.b + (b.b - a.b) * k));

// An orange dusk over a row of rooftops that slides by, a runner's dot leaping between them.
static Color32 Rooftop(int x, int y, float t, int size)
{
    var sky = Mix(new Color32(255, 122, 26), new Color32(120, 40, 110), y / 255f);
    // The row is 256 units of four 64-unit blocks, and the remainder wraps it round. Over t from 0
    // to 1 it slides by one block.
    int shifted = (x + (int)(t * 64)) % 256;
    int block = shifted / 64;
    // Gives blocks 0 to 3 the heights 60, 82, 104 and 126.
    int roof = 60 + (block * 37 % 4) * 22;
    if (y < roof) return (shifted % 64 > 8 && shifted % 64 < 56 && y % 14 < 7 && y > 10) ? new Color32(255, 210, 63) : new Color32(27, 34, 64);
    // The absolute value turns one sine wave into two leaps, each 60 units high.
    float hop = MathF.Abs(MathF.Sin(t * MathF.PI * 2)) * 60;
    float dx = x - 96, dy = y - (roof + 20 + hop);
    if (dx * dx + dy * dy < 144) return new Color32(255, 255, 255);
    return sky;
}

// A white paper plane bobbing across a blue sky with soft stripes of cloud.
static Color32 Paper(int x, int y, float t, int size)
{
    var sky = Mix(new Color32(58, 134, 255), new Color32(170, 220, 255), y / 255f);
    // Every third band of 24 units carries cloud, broken into slanted pieces 70 units long in each
    // 160.
    if (((y + (int)(t * 32)) / 24) % 3 == 0 && (x + y * 2 + (int)(t * 256)) % 160 < 70) sky = Mix(sky, new Color32(255, 255, 255), 0.35f);
    float cx = 128, cy = 128 + MathF.Sin(t * MathF.PI * 2) * 24;
    // Position relative to the plane's centre. The half-height shrinks from 54 at the tail (px =
    // -60) to 0 at the nose (px = 60).
    float px = x - cx, py = y - cy;
    // A triangle pointing right.
    if (px > -60 && px < 60 && MathF.Abs(py) < (60 - px) * 0.45f) return py < 0 ? new Color32(220, 228, 240) : new Color32(255, 255, 255);
    return sky;
}

// A glowing koi circling in dark water.
static Color32 Koi(int x, int y, float t, int size)
{
    // Adding 1 and halving brings the sine from -1..1 into the 0..1 that Mix needs.
    var water = Mix(new Color32(10, 20, 40), new Color32(20, 60, 90), (MathF.Sin((x + y) * 0.05f + t * 6.28f) + 1) / 2);
    float angle = t * MathF.PI * 2;
    float fx = 128 + MathF.Cos(angle) * 70, fy = 128 + MathF.Sin(angle) * 70;
    float dx = x - fx, dy = y - fy;
    if (dx * dx + dy * dy < 22 * 22) return (dx > 0) ? new Color32(255, 80, 140) : new Color32(255, 160, 60);
    // The tail follows 0.45 radians behind on the same circle, about 31 units away. The radii 22
    // and 12 add up to 34, so the two overlap slightly, and the body wins because it is tested
    // first.
    float tx = 128 + MathF.Cos(angle - 0.45f) * 70, ty = 128 + MathF.Sin(angle - 0.45f) * 70;
    dx = x - tx; dy = y - ty;
    if (dx * dx + dy * dy < 12 * 12) return new Color32(35, 240, 200);
    return water;
}

static class Mp4
{
    /// <summary>An H.264 clip in an MP4 with its index up front, encoded by ffmpeg from raw RGBA frames on its input.</summary>
    public static void Encode(List<Texture2D> frames, int rate, string file)
    {
        // Raw video has no header, so ffmpeg cuts the stream by this size alone: every frame must
        // be as large as the first. The yuv420p output also needs even sides.
        int w = frames[0].width, h = frames[0].height;
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, UseShellExecute = false };
        // One thread, no copied metadata and the bitexact flags keep details that vary between
        // runs out of the file.
        foreach (var a in new[]
        {
            "-y", "-hide_banner", "-loglevel", "error",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{w}x{h}", "-r", rate.ToString(), "-i", "pipe:0",
            "-c:v", "libx264", "-preset", "veryslow", "-crf", "26", "-pix_fmt", "yuv420p", "-threads", "1",
            "-movflags", "+faststart", "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:v", "+bitexact", file,
        }) start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start");
        var input = ffmpeg.StandardInput.BaseStream;
        var row = new byte[w * 4];
        foreach (var f in frames)
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    // Textures count rows from the bottom and ffmpeg expects the top row first,
                    // hence the flip.
                    var c = f.GetPixel(x, h - 1 - y);
                    row[x * 4] = c.r; row[x * 4 + 1] = c.g; row[x * 4 + 2] = c.b; row[x * 4 + 3] = 255;
                }
                input.Write(row);
            }
        // Must come before the wait: ffmpeg finishes the file only once its input ends, so the two
        // would otherwise wait for each other.
        input.Close();
        ffmpeg.WaitForExit();
        if (ffmpeg.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed on {file} (exit {ffmpeg.ExitCode})");
    }
}

static class Gif
{
    /// <summary>A looping GIF with one shared palette of 6×6×6 colours; <paramref name="delay"/> in hundredths of a second.</summary>
    public static byte[] Encode(List<Texture2D> frames, int delay)
    {
        int w = frames[0].width, h = frames[0].height;
        var o = new MemoryStream();
        o.Write("GIF89a"u8);
        Short(o, w); Short(o, h);
        o.WriteByte(0xF7); o.WriteByte(0); o.WriteByte(0);
        for (int i = 0; i < 256; i++)
        {
            // Entry i stands for 36r + 6g + b with levels 0 to 5, spaced 51 apart: 215 is 5, 5, 5,
            // which is white. The header promises 256 entries, so the 40 left over are filled with
            // black.
            int r = i / 36 % 6, g = i / 6 % 6, b = i % 6;
            if (i >= 216) { o.WriteByte(0); o.WriteByte(0); o.WriteByte(0); continue; }
            o.WriteByte((byte)(r * 51)); o.WriteByte((byte)(g * 51)); o.WriteByte((byte)(b * 51));
        }
        o.Write([0x21, 0xFF, 11]); o.Write("NETSCAPE2.0"u8); o.Write([3, 1, 0, 0, 0]);
        foreach (var f in frames)
        {
            o.Write([0x21, 0xF9, 4, 0]); Short(o, delay); o.Write([0, 0]);
            o.WriteByte(0x2C); Short(o, 0); Short(o, 0); Short(o, w); Short(o, h); o.WriteByte(0);
            var indices = new byte[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = f.GetPixel(x, h - 1 - y);
                    // Rounds each channel to its nearest level: 127 gives 762 / 255 = 2, and 128
                    // gives 767 / 255 = 3.
                    indices[y * w + x] = (byte)((c.r * 5 + 127) / 255 * 36 + (c.g * 5 + 127) / 255 * 6 + (c.b * 5 + 127) / 255);
                }
            o.WriteByte(8);
            var packed = Lzw(indices);
            // GIF data travels in blocks of at most 255 bytes, each led by its length; the zero
            // written after the loop ends them.
            for (int i = 0; i < packed.Length; i += 255)
            {
                int n = Math.Min(255, packed.Length - i);
                o.WriteByte((byte)n);
                o.Write(packed, i, n);
            }
            o.WriteByte(0);
        }
        o.WriteByte(0x3B);
        return o.ToArray();
    }

    /// <summary>
    /// GIF stores 16-bit numbers low byte first: 160 becomes A0 00.
    /// </summary>
    static void Short(Stream o, int v) { o.WriteByte((byte)v); o.WriteByte((byte)(v >> 8)); }

    /// <summary>
    /// Needs at least one index, since the first is read before the loop. Codes 0 to 255 are the
    /// colours, 256 clears the table and 257 ends the data, so new sequences start at 258.
    /// </summary>
    static byte[] Lzw(byte[] data)
    {
        var o = new MemoryStream();
        int bits = 0, buffer = 0, size = 9;
        void Emit(int code)
        {
            // Codes are packed from the low bit up. At most 7 bits wait from the last call, so
            // with a 12-bit code the buffer holds no more than 19.
            buffer |= code << bits; bits += size;
            while (bits >= 8) { o.WriteByte((byte)buffer); buffer >>= 8; bits -= 8; }
        }
        var table = new Dictionary<(int, byte), int>();
        int next = 258;
        Emit(256);
        int current = data[0];
        for (int i = 1; i < data.Length; i++)
        {
            if (table.TryGetValue((current, data[i]), out int code)) { current = code; continue; }
            Emit(current);
            if (next < 4096)
            {
                table[(current, data[i])] = next++;
                // The decoder builds its table one entry behind, so the width grows only after
                // code 512 is assigned (next = 513), not when 511 is. At 12 bits it stays put
                // until the table is full and cleared.
                if (next > (1 << size) && size < 12) size++;
            }
            else { Emit(256); table.Clear(); next = 258; size = 9; }
            current = data[i];
        }
        Emit(current);
        Emit(257);
        // Writes the last, partly filled byte; without it the end code could be cut off.
        if (bits > 0) o.WriteByte((byte)buffer);
        return o.ToArray();
    }
}

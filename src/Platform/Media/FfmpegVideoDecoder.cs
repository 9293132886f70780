using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Media;

/// <summary>
/// Decodes an MP4 file into frames through an ffmpeg child process, started directly (no shell) with the file
/// as one argument. ffmpeg is told to read that file only, as MP4 (a download named .mp4 may hold a playlist
/// that points elsewhere), and to write its first video stream as PAM pictures (a short text header with the
/// size, then RGBA rows) at a fixed rate, scaled to fit <see cref="MaximumSide"/>. The clip is cut at
/// <see cref="MaximumSeconds"/> and at <see cref="ImageLimits.MaximumTotalPixels"/> (the frames kept loop);
/// a decode that outlasts its deadline is stopped and refused. Decoding blocks: it runs on a worker.
/// </summary>
public sealed class FfmpegVideoDecoder(Func<string?> locate, TimeSpan? deadline = null)
{
    /// <summary>Largest side of the frames kept: the thumbnail is shown a couple of hundred pixels wide.</summary>
    public const int MaximumSide = 384;
    public const int FramesPerSecond = 24;
    public const int MaximumSeconds = 10;
    /// <summary>Largest picture ffmpeg decodes before scaling (a 1440p clip); beyond it the clip is refused.</summary>
    public const int MaximumSourcePixels = 2560 * 1440;
    /// <summary>Longest a PAM header may be: it has seven short lines.</summary>
    private const int MaximumHeader = 256;
    private const int KeptErrorText = 300;

    private readonly Lazy<string?> program = new(locate);
    /// <summary>A thumbnail clip decodes in a tenth of a second here, the largest taken in about one.</summary>
    private readonly TimeSpan limit = deadline ?? TimeSpan.FromSeconds(5);

    /// <summary>A decoder of the ffmpeg on this machine's PATH, looked for at its first video.</summary>
    public static FfmpegVideoDecoder OnPath() => new(FfmpegLocator.OnPath);

    /// <summary>Whether a file starts as an MP4 (an ISO media file: its first box is "ftyp").</summary>
    public static bool IsVideoFile(string path)
    {
        Span<byte> head = stackalloc byte[8];
        using var file = File.OpenRead(path);
        return IsVideo(head[..file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false)]);
    }

    /// <summary>Whether <paramref name="content"/> starts as an MP4 does (its first box is "ftyp").</summary>
    public static bool IsVideo(ReadOnlySpan<byte> content) => content.Length >= 8 && content[4..8].SequenceEqual("ftyp"u8);

    public DecodedImage? Decode(string path, out string? error)
    {
        if (program.Value is not { } ffmpeg)
        {
            error = "no video decoder: ffmpeg was not found on PATH";
            return null;
        }
        var start = new ProcessStartInfo(ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in Arguments(Path.GetFullPath(path))) start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process was started");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            error = $"ffmpeg could not be started ({e.Message})";
            return null;
        }
        using (process)
        {
            process.StandardInput.Close();
            var complaints = Tail(process.StandardError);
            using var timer = new CancellationTokenSource(limit);
            using var stopOnDeadline = timer.Token.Register(() => Stop(process));
            var frames = ReadFrames(new BufferedStream(process.StandardOutput.BaseStream, 1 << 16), out error, out bool cut);
            // Once the stop on the deadline is undone (or has run), whether it ran is settled.
            stopOnDeadline.Dispose();
            bool late = timer.IsCancellationRequested;
            Stop(process);
            process.WaitForExit();
            string said = complaints.GetAwaiter().GetResult();
            if (late)
            {
                error = $"decoding took longer than {limit.TotalSeconds:0.#} s";
                return null;
            }
            if (error == null && !cut && process.ExitCode != 0) error = $"ffmpeg failed ({LastLine(said)})";
            if (error == null && frames.Count == 0) error = $"no video frame in the file ({LastLine(said)})";
            if (error != null) return null;
            var delays = Enumerable.Repeat(1f / FramesPerSecond, frames.Count).ToArray();
            return new DecodedImage(frames[0].width, frames[0].height, frames, delays);
        }
    }

    private static IEnumerable<string> Arguments(string file) =>
    [
        "-nostdin", "-hide_banner", "-loglevel", "error",
        "-protocol_whitelist", "file", "-threads", "1", "-max_pixels", MaximumSourcePixels.ToString(CultureInfo.InvariantCulture),
        "-f", "mp4", "-i", "file:" + file,
        "-map", "0:v:0", "-an", "-sn", "-dn",
        "-t", MaximumSeconds.ToString(CultureInfo.InvariantCulture),
        "-frames:v", (MaximumSeconds * FramesPerSecond).ToString(CultureInfo.InvariantCulture),
        "-vf", $"fps={FramesPerSecond},scale=w='min({MaximumSide},iw)':h='min({MaximumSide},ih)':force_original_aspect_ratio=decrease",
        "-pix_fmt", "rgba", "-c:v", "pam", "-f", "image2pipe", "pipe:1",
    ];

    /// <summary>
    /// The frames until the output ends or a bound is reached (then <paramref name="cut"/>); on a fault,
    /// those read so far with <paramref name="error"/> set.
    /// </summary>
    private static List<Texture2D> ReadFrames(Stream output, out string? error, out bool cut)
    {
        var frames = new List<Texture2D>();
        cut = false;
        var header = new byte[MaximumHeader];
        byte[] rgba = [];
        Color32[] pixels = [];
        int width = 0, height = 0, most = 0;
        while (true)
        {
            if (!ReadHeader(output, header, out int w, out int h, out error)) return frames;
            if (frames.Count == 0)
            {
                if ((error = ImageLimits.Check(w, h, 1)) != null) return frames;
                (width, height) = (w, h);
                most = (int)Math.Min(MaximumSeconds * FramesPerSecond, ImageLimits.MaximumTotalPixels / ((long)w * h));
                rgba = new byte[w * h * 4];
                pixels = new Color32[w * h];
            }
            else if (w != width || h != height)
            {
                error = $"the frames change size ({width}x{height}, then {w}x{h})";
                return frames;
            }
            if (output.ReadAtLeast(rgba, rgba.Length, throwOnEndOfStream: false) < rgba.Length)
            {
                error = "the last frame ended early";
                return frames;
            }
            var frame = new Texture2D(width, height, "Video frame " + frames.Count);
            frame.SetPixels(BottomUp(rgba, width, height, pixels));
            frames.Add(frame);
            if (frames.Count == most)
            {
                cut = true;
                return frames;
            }
        }
    }

    /// <summary>
    /// Reads one PAM header: false with no error at the end of the output, false with one for a header that
    /// is not the RGBA frame asked for.
    /// </summary>
    private static bool ReadHeader(Stream output, byte[] header, out int width, out int height, out string? error)
    {
        width = height = 0;
        error = null;
        int length = 0;
        while (length < 8 || !header.AsSpan(length - 8, 8).SequenceEqual("\nENDHDR\n"u8))
        {
            int b = output.ReadByte();
            if (b < 0)
            {
                if (length > 0) error = "the output ended inside a frame header";
                return false;
            }
            if (length == header.Length)
            {
                error = "a frame header is too long";
                return false;
            }
            header[length++] = (byte)b;
        }
        var lines = Encoding.ASCII.GetString(header, 0, length).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var fields = new Dictionary<string, string>();
        foreach (var line in lines.Skip(1))
            if (line.Split(' ', 2) is [var key, var value]) fields[key] = value;
        bool rgba = lines[0] == "P7" && fields.GetValueOrDefault("DEPTH") == "4" && fields.GetValueOrDefault("MAXVAL") == "255";
        bool sized = int.TryParse(fields.GetValueOrDefault("WIDTH"), NumberStyles.None, CultureInfo.InvariantCulture, out width);
        sized &= int.TryParse(fields.GetValueOrDefault("HEIGHT"), NumberStyles.None, CultureInfo.InvariantCulture, out height);
        if (rgba && sized) return true;
        error = "a frame is not an RGBA picture";
        return false;
    }

    /// <summary>RGBA rows from the top, as ffmpeg writes them, into <paramref name="pixels"/>: engine textures keep row 0 at the bottom.</summary>
    private static Color32[] BottomUp(byte[] rgba, int width, int height, Color32[] pixels)
    {
        var source = MemoryMarshal.Cast<byte, Color32>(rgba.AsSpan());
        for (int y = 0; y < height; y++)
            source.Slice(y * width, width).CopyTo(pixels.AsSpan((height - 1 - y) * width, width));
        return pixels;
    }

    /// <summary>What ffmpeg said on its error output, its last <see cref="KeptErrorText"/> characters only.</summary>
    private static async Task<string> Tail(StreamReader errors)
    {
        var buffer = new char[1024];
        string kept = "";
        int read;
        while ((read = await errors.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            kept += new string(buffer, 0, read);
            if (kept.Length > KeptErrorText) kept = kept[^KeptErrorText..];
        }
        return kept;
    }

    private static string LastLine(string said)
    {
        var lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "it said nothing" : lines[^1];
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // It ended on its own meanwhile.
        }
    }
}

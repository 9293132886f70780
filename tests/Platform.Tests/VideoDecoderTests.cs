/*
 * Checks the ffmpeg-based decoder from three sides: real clips that must come out as the right
 * frames, malformed files that must be refused, and scripts that replace ffmpeg to misbehave on
 * its output. Tests that need real ffmpeg build their input in a temporary folder with Ffmpeg or
 * TestClip, then hand it to the decoder from Real. The others pass their own locator function, so
 * they run without ffmpeg. A refusal means a null video plus an error text, and the tests compare
 * both. The last tests cover the search for the program on PATH and the check of a file's first
 * bytes.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using TetherGlide.Engine;
using TetherGlide.Platform.Media;

namespace TetherGlide.Platform.Tests;

/// <summary>MP4 files into frames through ffmpeg: what comes out, and the bounds on what a hostile file can make it do.</summary>
public sealed class VideoDecoderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets an empty
    /// folder and fixed names such as "hostile.mp4" cannot collide between cases.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("video-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static FfmpegVideoDecoder Real() => new(() => FfmpegForTests.Program);

    /// <summary>Runs ffmpeg on the given arguments (no shell), writing <paramref name="input"/> to it; fails the test when it fails.</summary>
    private static void Ffmpeg(byte[]? input, params string[] arguments)
    {
        // Falls back to the bare name, which the system looks up on PATH, when no program was
        // located. ArgumentList passes each argument whole, so paths with spaces need no quoting.
        var start = new ProcessStartInfo(FfmpegForTests.Program ?? "ffmpeg") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-y", "-hide_banner", "-loglevel", "error" }.Concat(arguments)) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading starts before the input is written: if nobody drained the error pipe, ffmpeg
        // could block on a full one while this method blocks on writing to it.
        var said = process.StandardError.ReadToEndAsync();
        if (input != null) process.StandardInput.BaseStream.Write(input);
        // Closing the input is what tells ffmpeg that the raw frames have ended; without it, a run
        // reading pipe:0 would wait for more and WaitForExit would not return.
        process.StandardInput.Close();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "ffmpeg: " + said.Result);
    }

    /// <summary>A clip of ffmpeg's moving test picture.</summary>
    private string TestClip(int width, int height, double seconds, int rate = 24, string name = "clip.mp4")
    {
        string file = Path.Combine(folder, name);
        // The invariant culture keeps 0.5 written as "0.5"; a culture with a decimal comma would
        // give "0,5", which is not the number ffmpeg expects.
        Ffmpeg(null, "-f", "lavfi", "-i", $"testsrc=size={width}x{height}:rate={rate}", "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", file);
        return file;
    }

    private static readonly Color32 Red = new(230, 30, 30), Blue = new(30, 30, 230), White = new(255, 255, 255);

    /// <summary>
    /// Sums the differences of the three channels, leaving room for rounding in the colour
    /// conversion. The test colours stay far apart: Red and Blue differ by 400, White and Red by
    /// 475, against a limit of 90.
    /// </summary>
    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 90;

    [FfmpegFact]
    public void AClip_DecodesIntoItsFrames_AtTheFixedRate_TheRightWayUp_AndMoving()
    {
        // 48 frames of 64x48: red above blue, and a white column that steps right one pixel a frame.
        const int w = 64, h = 48, frames = 48;
        var raw = new byte[w * h * 4 * frames];
        for (int f = 0; f < frames; f++)
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = x == 8 + f ? White : y < h / 2 ? Red : Blue;
                    // Frames lie one after another, rows top down, four bytes a pixel: the first
                    // pixel of frame 1 is at 48 * 64 * 4 = 12288.
                    int i = ((f * h + y) * w + x) * 4;
                    (raw[i], raw[i + 1], raw[i + 2], raw[i + 3]) = (c.r, c.g, c.b, 255);
                }
        string file = Path.Combine(folder, "columns.mp4");
        // Quantiser 0 with yuv444p keeps a colour for each pixel. In yuv420p, 2x2 pixels share
        // their colour, which would smear a column one pixel wide into its neighbours.
        Ffmpeg(raw, "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{w}x{h}", "-r", "24", "-i", "pipe:0",
            "-c:v", "libx264", "-qp", "0", "-pix_fmt", "yuv444p", file);

        var video = Real().Decode(file, out var error);

        Assert.True(video != null, error);
        Assert.Equal((w, h, frames), (video.width, video.height, video.frames.Count));
        Assert.All(video.delays, d => Assert.Equal(1f / 24, d));
        var first = video.frames[0];
        // GetPixel counts rows from the bottom, while the raw frames were written from the top, so
        // red belongs at h - 1 and blue at 0. Column 40 is clear of the white one, which stands at
        // 8 in the first frame.
        Assert.True(Near(first.GetPixel(40, h - 1), Red) && Near(first.GetPixel(40, 0), Blue), $"top {first.GetPixel(40, h - 1)}, bottom {first.GetPixel(40, 0)}");
        // The first, a middle and the last frame: the column must be at 8, 28 and 55. A repeated
        // or skipped frame would put it elsewhere, and the look 3 pixels further right catches a
        // picture that is white all over.
        foreach (int f in new[] { 0, 20, 47 })
        {
            Assert.True(Near(video.frames[f].GetPixel(8 + f, 10), White), $"frame {f}: column at {8 + f}");
            Assert.False(Near(video.frames[f].GetPixel(8 + f + 3, 10), White), $"frame {f}: only one column");
        }
    }

    /// <summary>Sizes are fitted into the largest side kept, and a clip is cut at its length or its pixel budget.</summary>
    public static TheoryData<int, int, double, int, int, int> Bounds => new()
    {
        { 64, 48, 1.5, 64, 48, 36 },
        { 800, 400, 0.5, FfmpegVideoDecoder.MaximumSide, FfmpegVideoDecoder.MaximumSide / 2, 12 },
        { 64, 48, 12, 64, 48, FfmpegVideoDecoder.MaximumSeconds * FfmpegVideoDecoder.FramesPerSecond },
        { 384, 384, 6, 384, 384, (int)(ImageLimits.MaximumTotalPixels / (384 * 384)) },
    };

    [FfmpegTheory]
    [MemberData(nameof(Bounds))]
    public void AClip_IsFittedAndCut_WithinTheLimits(int width, int height, double seconds, int keptWidth, int keptHeight, int keptFrames)
    {
        // The source runs at 24 frames a second, so 1.5 s gives 36 frames and 0.5 s gives 12. The
        // 384x384 clip offers 144 frames of 147456 pixels each, and the expected count is how many
        // whole ones fit the budget.
        var video = Real().Decode(TestClip(width, height, seconds), out var error);

        Assert.True(video != null, error);
        Assert.Equal((keptWidth, keptHeight, keptFrames), (video.width, video.height, video.frames.Count));
        // The cast to long comes first so that the whole product is computed in 64 bits and cannot
        // wrap round to a small number that passes.
        Assert.True((long)video.width * video.height * video.frames.Count <= ImageLimits.MaximumTotalPixels);
    }

    /// <summary>Files a promotion site could send under the video's name; each is refused with the reason.</summary>
    public static TheoryData<string, string> HostileFiles => new()
    {
        { "a first box only", "ffmpeg failed" },
        { "a playlist naming a local file", "ffmpeg failed" },
        { "noise after an MP4 header", "ffmpeg failed" },
        { "a picture larger than decoded", "ffmpeg failed" },
    };

    [FfmpegTheory]
    [MemberData(nameof(HostileFiles))]
    public void AHostileFile_IsRefused_WithTheReason(string kind, string reason)
    {
        string file = Path.Combine(folder, "hostile.mp4");
        // A complete 24-byte box, as its length field 0x18 says: 4 bytes of length, 4 of type, 4
        // of brand, 4 of version and 8 of compatible brands.
        byte[] ftyp = [0, 0, 0, 0x18, .."ftypmp42"u8, 0, 0, 0, 0, .."mp42isom"u8];
        switch (kind)
        {
            case "a first box only": File.WriteAllBytes(file, ftyp); break;
            case "a playlist naming a local file":
                // Text in the form of a streaming playlist under an .mp4 name. A reader that chose
                // the format by content and followed the entry would open a file outside the
                // test's folder.
                File.WriteAllText(file, "#EXTM3U\n#EXT-X-MEDIA-SEQUENCE:0\n#EXTINF:10.0,\nfile:///etc/passwd\n#EXT-X-ENDLIST\n");
                break;
            case "noise after an MP4 header":
                // The bytes follow from a formula rather than a random source, so a failure
                // repeats exactly. The largest product, 49999 * 7919, still fits an int.
                File.WriteAllBytes(file, [.. ftyp, .. Enumerable.Range(0, 50_000).Select(i => (byte)(i * 7919 >> 3))]);
                break;
            case "a picture larger than decoded":
                // A valid clip with one frame (0.1 s at 10 a second), so only its 2600x1500 size
                // can be the cause of the refusal. It is moved because the decoder is always given
                // hostile.mp4.
                File.Move(TestClip(2600, 1500, 0.1, rate: 10, name: "huge.mp4"), file);
                break;
        }
        // Started after the file is built, so that encoding the huge clip does not count towards
        // the 10 seconds.
        var clock = Stopwatch.StartNew();

        var video = Real().Decode(file, out var error);

        Assert.Null(video);
        Assert.Contains(reason, error);
        Assert.True(clock.Elapsed.TotalSeconds < 10, $"answered in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [FfmpegFact]
    public void ATruncatedClip_PlaysTheFramesBeforeTheCut()
    {
        string whole = TestClip(64, 48, 4);
        string cut = Path.Combine(folder, "cut.mp4");
        // ffmpeg's own MP4s keep their index at the end: a cut one has none, so move it up front first.
        string indexed = Path.Combine(folder, "indexed.mp4");
        // Copies the encoded stream unchanged; only the place of the index differs from the first
        // file.
        Ffmpeg(null, "-i", whole, "-c", "copy", "-movflags", "+faststart", indexed);
        File.WriteAllBytes(cut, File.ReadAllBytes(indexed)[..(int)(new FileInfo(indexed).Length * 0.3)]);

        var video = Real().Decode(cut, out var error);

        Assert.True(video != null, error);
        // The whole clip has 96 frames. At least 1 shows that the start survived, and at most 95
        // shows that the cut really cost something.
        Assert.InRange(video.frames.Count, 1, 4 * 24 - 1);
    }

    [Fact]
    public void WithoutFfmpeg_EveryVideoIsRefusedWithTheReason_AndItIsLookedForOnce()
    {
        int looked = 0;
        // The counter shows how often the decoder asks for the program. A null answer must be
        // remembered like a path, so three refusals still make one lookup.
        var decoder = new FfmpegVideoDecoder(() => { looked++; return null; });
        string file = Path.Combine(folder, "any.mp4");
        File.WriteAllBytes(file, [0, 0, 0, 8, .."ftyp"u8]);

        for (int i = 0; i < 3; i++)
        {
            Assert.Null(decoder.Decode(file, out var error));
            Assert.Equal("no video decoder: ffmpeg was not found on PATH", error);
        }
        Assert.Equal(1, looked);
    }

    /// <summary>What a program standing in for ffmpeg does, and the refusal it must meet.</summary>
    public static TheoryData<string, string> StandIns => new()
    {
        { "exec sleep 30", "decoding took longer than 0.5 s" },
        { "echo 'Invalid data found when processing input' >&2; exit 1", "ffmpeg failed (Invalid data found when processing input)" },
        { @"printf 'P7\nWIDTH 100000\nHEIGHT 100000\nDEPTH 4\nMAXVAL 255\nTUPLTYPE RGB_ALPHA\nENDHDR\n'; exec sleep 30", "is larger than 1024x1024" },
        { @"printf 'P7\nWIDTH 2\nHEIGHT 2\nDEPTH 3\nMAXVAL 255\nTUPLTYPE RGB\nENDHDR\n'", "a frame is not an RGBA picture" },
        { "exec yes", "a frame header is too long" },
        { @"printf 'P7\nWIDTH 2\nHEIGHT 2\nDEPTH 4\nMAXVAL 255\nTUPLTYPE RGB_ALPHA\nENDHDR\nabc'", "the last frame ended early" },
        { @"printf 'P7\nWIDTH 1\nHEIGHT 1\nDEPTH 4\nMAXVAL 255\nTUPLTYPE RGB_ALPHA\nENDHDR\nabcdP7\nWIDTH 2\nHEIGHT 1\nDEPTH 4\nMAXVAL 255\nTUPLTYPE RGB_ALPHA\nENDHDR\nabcdefgh'", "the frames change size (1x1, then 2x1)" },
        { "exit 0", "no video frame in the file (it said nothing)" },
    };

    /// <summary>The output of ffmpeg is read within bounds too: a stand-in script in its place (a POSIX shell).</summary>
    [Theory]
    [MemberData(nameof(StandIns))]
    [UnsupportedOSPlatform("windows")]
    public void WhatTheDecoderWrites_IsReadWithinBounds_AndInTime(string script, string refusal)
    {
        string program = Path.Combine(folder, "ffmpeg");
        // The script sets its own PATH so that sleep and yes are found whatever environment it
        // inherits. Where a case uses exec, the command replaces the shell, so ending the process
        // ends the command too and leaves no child holding the pipe.
        File.WriteAllText(program, "#!/bin/sh\nPATH=/usr/bin:/bin\n" + script + "\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string file = Path.Combine(folder, "any.mp4");
        File.WriteAllBytes(file, [0, 0, 0, 8, .."ftyp"u8]);
        var clock = Stopwatch.StartNew();

        // The limit of 0.5 s is far below the 30 s sleeps. The case with a 100000x100000 header
        // sends no pixels before it sleeps, so its size message can only come from judging the
        // header itself.
        var video = new FfmpegVideoDecoder(() => program, TimeSpan.FromSeconds(0.5)).Decode(file, out var error);

        Assert.Null(video);
        Assert.Contains(refusal, error);
        Assert.True(clock.Elapsed.TotalSeconds < 5, $"answered in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void Ffmpeg_IsFoundInTheFullyQualifiedFoldersOfPath_AsAProgram()
    {
        string plain = Directory.CreateDirectory(Path.Combine(folder, "plain")).FullName;
        string tools = Directory.CreateDirectory(Path.Combine(folder, "tools")).FullName;
        // Has the right name but no execute permission, so the search must pass over it and go on
        // to the next folder.
        File.WriteAllText(Path.Combine(plain, "ffmpeg"), "not a program");
        File.WriteAllText(Path.Combine(tools, "ffmpeg"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(tools, "ffmpeg"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, tools);

        // The list holds an unusable file, a missing folder and the good folder with spaces around
        // it, so a match needs skipping as well as trimming.
        Assert.Equal(Path.Combine(tools, "ffmpeg"), FfmpegLocator.Find($"{plain}:{folder}/none: {tools} ", windows: false, macOS: false));
        // The relative entry leads to the same working program, yet it must not count: what it
        // names depends on the current directory.
        Assert.Null(FfmpegLocator.Find($"{plain}:{relative}", windows: false, macOS: false));
        Assert.Null(FfmpegLocator.Find("", windows: false, macOS: false));
        Assert.Null(FfmpegLocator.Find(null, windows: false, macOS: false));
    }

    [Fact]
    public void OnlyAFileThatStartsAsAnMp4_IsTakenForAVideo()
    {
        // An MP4 has its box length in bytes 0 to 3 and "ftyp" in bytes 4 to 7. Hence "ftyp" at
        // the very start is refused, and so is a file of 3 bytes, too short to hold the mark.
        var cases = new (byte[] bytes, bool video)[]
        {
            ([0, 0, 0, 0x18, .."ftypisom"u8], true),
            ([.."GIF89a"u8, 1, 0, 1, 0], false),
            ([0x89, .."PNG"u8, 13, 10, 26, 10], false),
            ([.."ftyp"u8, 0, 0, 0, 0], false),
            ([0, 0, 0], false),
        };
        foreach (var (bytes, video) in cases)
        {
            string file = Path.Combine(folder, "sniffed");
            File.WriteAllBytes(file, bytes);
            Assert.Equal(video, FfmpegVideoDecoder.IsVideoFile(file));
        }
    }
}

using TetherGlide.Platform.Media;

namespace TetherGlide.Platform.Tests;

/// <summary>Whether the tests that decode real video run: they need ffmpeg on PATH.</summary>
internal static class FfmpegForTests
{
    public const string RequireVariable = "REQUIRE_FFMPEG";

    public static readonly string? Program = FfmpegLocator.OnPath();

    /// <summary>Why such a test is skipped here; null when it runs (ffmpeg is there, or REQUIRE_FFMPEG=1 makes its absence a failure).</summary>
    public static string? SkipReason =>
        Program != null || Environment.GetEnvironmentVariable(RequireVariable) == "1"
            ? null
            : "ffmpeg is not on PATH, so video decoding is not tested (install ffmpeg, or set REQUIRE_FFMPEG=1 to fail instead).";
}

/// <summary>A test that decodes real video with ffmpeg; see <see cref="FfmpegForTests"/>.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute() => Skip = FfmpegForTests.SkipReason;
}

/// <summary>A table of cases decoded with ffmpeg; see <see cref="FfmpegForTests"/>.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute() => Skip = FfmpegForTests.SkipReason;
}

using System.Diagnostics;
using System.Text.Json;
using TetherGlide.Engine;

namespace TetherGlide.Desktop;

/// <summary>
/// The frame loop without a window or audio device, on a virtual clock of <see cref="FrameSeconds"/> per frame.
/// Tests, benchmarks and CI run the game through it.
/// </summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;
    public const int DefaultFrames = 600;

    public static int FramesToRun(Options options)
    {
        if (options.frames is int frames) return frames;
        // The small allowance keeps 10 s at 600 frames despite float rounding of the frame length.
        if (options.seconds is double seconds) return (int)Math.Ceiling(seconds / FrameSeconds - 1e-6);
        return DefaultFrames;
    }

    public static int Run(Options options, TextWriter stdout)
    {
        int frames = FramesToRun(options), ran;
        Stopwatch clock;
        double simSeconds;
        try
        {
            var engine = AppSetup.Start(options);
            clock = Stopwatch.StartNew();
            // A quit (the exit question's YES, a scenario that has settled) or a stop signal ends the run early.
            for (ran = 0; ran < frames && !Application.isQuitRequested && !ShutdownSignals.requested; ran++) engine.Frame(FrameSeconds);
            clock.Stop();
            simSeconds = GameTime.realtimeAsDouble;
        }
        finally
        {
            AppSetup.Shutdown();
        }
        if (options.report == "json") WriteReport(stdout, ran, simSeconds, clock.Elapsed.TotalSeconds);
        return 0;
    }

    private static void WriteReport(TextWriter stdout, int frames, double simSeconds, double wallSeconds)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", frames);
            json.WriteNumber("simSeconds", Math.Round(simSeconds, 6));
            json.WriteNumber("wallSeconds", Math.Round(wallSeconds, 6));
            json.WriteEndObject();
        }
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}

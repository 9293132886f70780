using System.Diagnostics;
using TetherGlide.Engine;

namespace TetherGlide.App;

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

    public static int Run(Options options, TextWriter stdout, ShutdownSignals signals)
    {
        int frames = FramesToRun(options), ran;
        Stopwatch clock;
        double simSeconds;
        using (var app = GameApp.Start(options))
        {
            var engine = app.engine;
            signals.Serve(engine);
            clock = Stopwatch.StartNew();
            // A quit (the exit question's YES, a scenario that has settled) or a stop signal ends the run early.
            for (ran = 0; ran < frames && !Application.isQuitRequested && !signals.requested; ran++) engine.Frame(FrameSeconds);
            clock.Stop();
            simSeconds = GameTime.realtimeAsDouble;
        }
        if (options.report == "json")
            new JsonReport()
                .Add("frames", ran)
                .Add("simSeconds", simSeconds, 6)
                .Add("wallSeconds", clock.Elapsed.TotalSeconds, 6)
                .WriteTo(stdout);
        return 0;
    }
}

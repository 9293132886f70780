using System.Diagnostics;
using System.Runtime;

namespace TetherGlide.App.Bench;

/// <summary>
/// Tells when the hot code has been optimised. The runtime first runs a method as compiled ahead of time (or
/// compiles it quickly), then, once it has run often enough, compiles it again optimised on one background
/// thread; code that runs once per run or per scene load crosses that line only after dozens of runs, so on
/// the game the compiler stays busy for several seconds (the autoplay bench: 100–600 methods per half second
/// for some 10 s), and frames timed meanwhile measure it. The warm-up lasts at least <c>minimumFrames</c>,
/// then until fewer than <see cref="QuietMethods"/> methods were compiled in each of the last
/// <see cref="QuietWindows"/> windows of <see cref="WindowSeconds"/> (one quiet window came by chance in the
/// middle of that work: a bench timed 1,169 methods' compilation at 24.6k frames per second, against 50 and
/// 41–46k), and never longer than <see cref="LongestSeconds"/> (another thread that keeps compiling, as in a
/// test run, must not hold a bench up for ever). The report says how long it took and how many methods were
/// still compiled while the frames were timed.
/// </summary>
internal sealed class WarmUp(int minimumFrames)
{
    public const int QuietMethods = 10;
    public const double WindowSeconds = 0.5;
    public const int QuietWindows = 2;
    public const double LongestSeconds = 20;

    private readonly Stopwatch total = Stopwatch.StartNew();
    private double windowStartedAt;
    private int quietInARow;
    private long compiledAtWindowStart = JitInfo.GetCompiledMethodCount(), compiledAtEnd;

    public int frames { get; private set; }
    public bool done { get; private set; }
    public double seconds => total.Elapsed.TotalSeconds;

    /// <summary>
    /// Call after every frame of the warm-up; true from the frame that ends it. <paramref name="mayEnd"/> false
    /// holds it on until whatever the caller waits for has happened (or the longest warm-up has passed).
    /// </summary>
    public bool FrameEnded(bool mayEnd = true)
    {
        if (done) return true;
        frames++;
        double now = seconds;
        if (now - windowStartedAt < WindowSeconds) return false;
        long compiled = JitInfo.GetCompiledMethodCount();
        quietInARow = compiled - compiledAtWindowStart < QuietMethods ? quietInARow + 1 : 0;
        windowStartedAt = now;
        compiledAtWindowStart = compiled;
        done = (frames >= minimumFrames && mayEnd && quietInARow >= QuietWindows) || now >= LongestSeconds;
        if (!done) return false;
        total.Stop();
        compiledAtEnd = compiled;
        return true;
    }

    public void AddTo(JsonReport report) => report
        .Add("warmUpFrames", frames)
        .Add("warmUpSeconds", seconds, 2)
        .Add("methodsCompiledWhileTimed", JitInfo.GetCompiledMethodCount() - compiledAtEnd);
}

using System.Diagnostics;

namespace TetherGlide.App.Bench;

/// <summary>The measured frames' times (and draw calls), kept in arrays sized up front so measuring allocates nothing.</summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly double[] milliseconds = new double[capacity];
    private readonly int[] drawCalls = new int[capacity];
    private long startedAt;
    private TimeSpan cpuAtStart;

    public int count { get; private set; }
    public bool full => count == milliseconds.Length;

    public void Start()
    {
        cpuAtStart = Environment.CpuUsage.TotalTime;
        startedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame begun at the last <see cref="Start"/> (or the last end) and starts the next.</summary>
    public void Lap(int calls = 0)
    {
        long now = Stopwatch.GetTimestamp();
        if (!full)
        {
            milliseconds[count] = Stopwatch.GetElapsedTime(startedAt, now).TotalMilliseconds;
            drawCalls[count++] = calls;
        }
        startedAt = now;
    }

    /// <summary>The last frame's time.</summary>
    public double last => count == 0 ? 0 : milliseconds[count - 1];

    /// <summary>Records a time measured elsewhere.</summary>
    public void Add(double ms)
    {
        if (!full) milliseconds[count++] = ms;
    }

    public double totalMs
    {
        get
        {
            double sum = 0;
            for (int i = 0; i < count; i++) sum += milliseconds[i];
            return sum;
        }
    }

    public double Percentile(double fraction)
    {
        if (count == 0) return 0;
        var sorted = milliseconds[..count];
        Array.Sort(sorted);
        return sorted[Math.Min(count - 1, (int)(count * fraction))];
    }

    public int MedianDrawCalls()
    {
        if (count == 0) return 0;
        var sorted = drawCalls[..count];
        Array.Sort(sorted);
        return sorted[count / 2];
    }

    /// <summary>
    /// frames, medianMs, p95Ms, p99Ms, meanMs, cpuMsPerFrame: the render benches' shared fields. The last is the
    /// process's processor time (every thread, the software rasteriser's included) per timed frame, read at the
    /// report: the work a frame costs, which on a shared machine varies far less than the frame's wall time.
    /// </summary>
    public void AddTo(JsonReport report) => report
        .Add("frames", count)
        .Add("medianMs", Percentile(0.5))
        .Add("p95Ms", Percentile(0.95))
        .Add("p99Ms", Percentile(0.99))
        .Add("meanMs", count == 0 ? 0 : totalMs / count)
        .Add("cpuMsPerFrame", count == 0 ? 0 : (Environment.CpuUsage.TotalTime - cpuAtStart).TotalMilliseconds / count);
}

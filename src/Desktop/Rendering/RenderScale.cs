namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// The share of the view's width and height that the 3D world is drawn at. Fixed when the command line asks
/// for one (--render-scale); otherwise automatic for views of over <see cref="LargeViewPixels"/>, chosen once
/// from the first frames: after <see cref="SkippedFrames"/> (uploads and first compiles) it times
/// <see cref="ProbeFrames"/> frames drawn at <see cref="ProbeHigh"/> and as many at <see cref="ProbeLow"/>, each
/// to the end of its rasterising, fits the quicker quarter's edge of each to a fixed part and a part that grows
/// with the pixels, and takes the largest step whose predicted frame leaves half the budget to spare (the slowest
/// frame in a hundred ran some 1.5 times the median at 1080 × 1920). That is done within the first second; rising
/// on quiet seconds and dropping on misses a step at a
/// time, as the scale first did, ended at 1.0 in some runs and at 0.5 in others. It then holds that step: only a
/// lasting overload (more than <see cref="MissesToDrop"/> of <see cref="Window"/> frames over the budget; the first
/// frames may be a menu, cheaper than play) times the frames again and chooses anew, at least a step lower; it
/// never rises by itself, which made it hunt between two steps. Smaller views stay at full
/// resolution: there the pixels are not what a slow frame is made of, so lowering it would only blur. The
/// canvases are always drawn at full resolution.
/// </summary>
internal sealed class RenderScale(float? fixedScale)
{
    public const float Smallest = 0.5f;
    public const float ProbeHigh = 1f, ProbeLow = Smallest;
    public const int SkippedFrames = 20, ProbeFrames = 20;
    private const float Step = 0.1f;
    /// <summary>60 frames per second, with a little room for the clock's jitter.</summary>
    private const double BudgetMs = 1000.0 / 60.0 * 1.05;
    /// <summary>The predicted frame may take this share of the budget: the slowest in a hundred take half as long again or more.</summary>
    private const double FrameShare = 0.5;
    private const int Window = 120;
    private const int MissesToDrop = 2;
    /// <summary>About 1280 × 720: above it the 3D view's pixels dominate a software-rendered frame.</summary>
    public const int LargeViewPixels = 1280 * 720;

    private readonly double[] high = new double[ProbeFrames], low = new double[ProbeFrames];
    private int probed = -1, frames, misses;
    private long probedPixels;
    private float ceiling = 1f;
    /// <summary>Frames left untimed after a switch to the probe's scale when timing again: its target is made anew.</summary>
    private const int RetimeSettleFrames = 3;

    public float value { get; private set; } = fixedScale is float f ? Math.Clamp(f, Smallest, 1f) : 1f;
    public bool automatic { get; } = fixedScale == null;

    /// <summary>Whether this frame's render time is wanted (<see cref="RenderTook"/>): the first frames of a large view.</summary>
    public bool timing => automatic && probed >= SkippedFrames && probed < SkippedFrames + 2 * ProbeFrames;

    /// <summary>Called once a frame, before it is drawn, with the time since the last one and the size of the view in pixels.</summary>
    public void FrameTook(double milliseconds, long viewPixels)
    {
        if (!automatic) return;
        if (viewPixels <= LargeViewPixels)
        {
            value = 1f;
            probed = -1;
            return;
        }
        if (viewPixels != probedPixels || probed < 0)
        {
            // A new size: choose again.
            probedPixels = viewPixels;
            probed = 0;
            ceiling = 1f;
            value = ProbeHigh;
            return;
        }
        if (probed < SkippedFrames + 2 * ProbeFrames)
        {
            if (probed < SkippedFrames) probed++;
            return;
        }
        Hold(milliseconds);
    }

    /// <summary>The time from the start of a frame's drawing to the end of its rasterising, while <see cref="timing"/>.</summary>
    public void RenderTook(double milliseconds)
    {
        if (!timing) return;
        int i = probed - SkippedFrames;
        if (i < ProbeFrames) high[i] = milliseconds;
        else low[i - ProbeFrames] = milliseconds;
        probed++;
        if (probed == SkippedFrames + ProbeFrames) value = ProbeLow;
        if (probed < SkippedFrames + 2 * ProbeFrames) return;
        double highMs = LowerQuartile(high), lowMs = LowerQuartile(low);
        value = MathF.Min(ceiling, Choose(highMs, lowMs));
        frames = misses = 0;
        // Once per start or resize: what the choice was made from.
        TetherGlide.Engine.Log.Info($"Render scale {value:0.0} for the 3D view, from its first frames: {highMs:0.0} ms at {ProbeHigh:0.0}, {lowMs:0.0} ms at {ProbeLow:0.0}.");
    }

    /// <summary>The largest step whose frame, by the fit of the two probes' medians, takes at most its share of the budget.</summary>
    private static float Choose(double highMs, double lowMs)
    {
        // ms = fixed + perPixels · scale²
        double perPixels = Math.Max(0, (highMs - lowMs) / (ProbeHigh * ProbeHigh - ProbeLow * ProbeLow));
        double fixedMs = lowMs - perPixels * ProbeLow * ProbeLow;
        for (float s = 1f; s > Smallest; s = MathF.Round((s - Step) * 10f) / 10f)
            if (fixedMs + perPixels * s * s <= BudgetMs * FrameShare) return s;
        return Smallest;
    }

    /// <summary>
    /// After the choice: a lasting overload (what the first frames showed may be a menu, cheaper than play) times
    /// the frames again and chooses anew, at least a step lower.
    /// </summary>
    private void Hold(double milliseconds)
    {
        frames++;
        if (milliseconds > BudgetMs) misses++;
        if (misses > MissesToDrop && value > Smallest)
        {
            ceiling = MathF.Max(Smallest, MathF.Round((value - Step) * 10f) / 10f);
            probed = SkippedFrames - RetimeSettleFrames;
            value = ProbeHigh;
            return;
        }
        if (frames >= Window) frames = misses = 0;
    }

    /// <summary>
    /// The quicker quarter's edge: what the frame costs, less most of what other programs took from it, which only
    /// ever adds time and differs from run to run; a median of 20 frames still moved by a step between runs.
    /// </summary>
    private static double LowerQuartile(double[] times)
    {
        Span<double> sorted = stackalloc double[times.Length];
        times.CopyTo(sorted);
        sorted.Sort();
        return sorted[sorted.Length / 4];
    }
}

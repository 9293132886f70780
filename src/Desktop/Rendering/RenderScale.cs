namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// The share of the view's width and height that the 3D world is drawn at. Fixed when the command line
/// asks for one (--render-scale); otherwise automatic for views of over <see cref="LargeViewPixels"/>: the
/// scale drops by a step when more than <see cref="MissesToDrop"/> of the last <see cref="Window"/> frames
/// missed the frame budget (more than a frame in sixty: a hitch now and then is a scene load, more is a view
/// too large for the machine; allowing one frame in ten, as it first did, kept the slowest frame in a hundred
/// over the budget at 1080 × 1920), and tries a step up again after some seconds without a miss (not soon
/// after a drop), and only when the slowest of those frames would still fit the budget, with some to spare, at
/// the step's larger share of pixels: rising on quiet seconds alone made it hunt between two steps at
/// 1080 × 1920, every rise paid for in missed frames until the next drop. Smaller views stay at full
/// resolution: there the pixels are not what a slow frame is made of (in the render bench at 540 × 960 half
/// the resolution made no frame faster), so lowering it would only blur. The canvases are always drawn at full
/// resolution.
/// </summary>
internal sealed class RenderScale(float? fixedScale)
{
    public const float Smallest = 0.5f;
    private const float Step = 0.1f;
    /// <summary>60 frames per second, with a little room for the clock's jitter.</summary>
    private const double BudgetMs = 1000.0 / 60.0 * 1.05;
    private const int Window = 120;
    private const int MissesToDrop = 2;
    private const int QuietFramesToRise = 600;
    private const int HoldAfterDrop = 600;
    /// <summary>
    /// A rise must leave this share of the budget to spare: the slowest of ten seconds of frames is not the
    /// slowest of the next minute. At 1080 × 1920 a step up that only just fitted kept the slowest frame in a
    /// hundred at the budget's edge, and with a tenth to spare it still rose to 0.7, where the slowest frame
    /// in a hundred took 16.8 ms against 14.7 at 0.6.
    /// </summary>
    private const double RiseHeadroom = 0.75;
    /// <summary>About 1280 × 720: above it the 3D view's pixels dominate a software-rendered frame.</summary>
    public const int LargeViewPixels = 1280 * 720;

    private int frames, misses, quietFrames, hold;
    private double slowestQuietMs;

    public float value { get; private set; } = fixedScale is float f ? Math.Clamp(f, Smallest, 1f) : 1f;
    public bool automatic { get; } = fixedScale == null;

    /// <summary>Called once a frame with the time since the last one and the size of the view in pixels.</summary>
    public void FrameTook(double milliseconds, long viewPixels)
    {
        if (!automatic) return;
        if (viewPixels <= LargeViewPixels)
        {
            value = 1f;
            frames = misses = quietFrames = hold = 0;
            return;
        }
        frames++;
        if (hold > 0) hold--;
        if (milliseconds > BudgetMs)
        {
            misses++;
            quietFrames = 0;
            slowestQuietMs = 0;
        }
        else
        {
            quietFrames++;
            slowestQuietMs = Math.Max(slowestQuietMs, milliseconds);
        }
        if (misses > MissesToDrop && value > Smallest)
        {
            value = MathF.Max(Smallest, MathF.Round((value - Step) * 10f) / 10f);
            hold = HoldAfterDrop;
            frames = misses = quietFrames = 0;
            slowestQuietMs = 0;
            return;
        }
        if (quietFrames >= QuietFramesToRise && hold == 0 && value < 1f)
        {
            float next = MathF.Min(1f, MathF.Round((value + Step) * 10f) / 10f);
            // As if the whole frame grew with the pixels: an upper bound, since the canvases and the rest do not.
            if (slowestQuietMs * (next / value) * (next / value) <= BudgetMs * RiseHeadroom) value = next;
            quietFrames = 0;
            slowestQuietMs = 0;
        }
        if (frames >= Window) frames = misses = 0;
    }
}

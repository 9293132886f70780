using TetherGlide.Desktop.Rendering;

namespace TetherGlide.Desktop.Tests;

public class RenderScaleTests
{
    private const long Large = 1080 * 1920, Small = 540 * 960;

    /// <summary>Frames as the renderer gives them: the interval, then the render time while the scale asks for it.</summary>
    private static void Frames(RenderScale scale, int count, double ms, long pixels)
    {
        for (int i = 0; i < count; i++)
        {
            scale.FrameTook(ms, pixels);
            if (scale.timing) scale.RenderTook(ms);
        }
    }

    /// <summary>The first frames of a large view, each taking <paramref name="fixedMs"/> and <paramref name="perPixelsMs"/> · scale².</summary>
    private static int Probe(RenderScale scale, double fixedMs, double perPixelsMs)
    {
        int frames = 0;
        bool timed = false;
        for (; frames < 200 && (!timed || scale.timing); frames++)
        {
            double ms = fixedMs + perPixelsMs * scale.value * scale.value;
            scale.FrameTook(ms, Large);
            if (!scale.timing) continue;
            timed = true;
            scale.RenderTook(fixedMs + perPixelsMs * scale.value * scale.value);
        }
        return frames;
    }

    [Theory]
    [InlineData(2.0, 6.0, 1.0f)]   // 8 ms at full scale: within half the budget
    [InlineData(4.0, 12.0, 0.6f)]  // 4 + 12 · 0.36 = 8.3 ms fits, 0.7 would take 9.9
    [InlineData(3.0, 30.0, 0.5f)]  // even 0.6 would take 13.8 ms: the smallest
    [InlineData(9.0, 0.0, 0.5f)]   // frames that do not shrink with the pixels and still take too long: the smallest
    [InlineData(1.0, -3.0, 1.0f)]  // noise that makes the larger scale look quicker: no share grows with the pixels
    public void TheFirstFramesChooseTheLargestStepWhosePredictedFrameLeavesHalfTheBudget(double fixedMs, double perPixelsMs, float expected)
    {
        var scale = new RenderScale(null);
        int frames = Probe(scale, fixedMs, perPixelsMs);
        Assert.False(scale.timing);
        Assert.Equal(expected, scale.value);
        // A second's frames at 60 per second.
        Assert.True(frames <= 60, $"{frames} frames to choose");
    }

    [Fact]
    public void TheChoiceHolds_ALastingOverloadChoosesAgainAtLeastAStepLower_AndAQuietWhileNeverRisesAboveIt()
    {
        var scale = new RenderScale(null);
        Probe(scale, 4.0, 12.0);
        Assert.Equal(0.6f, scale.value);
        // A miss now and then is a load or a hitch elsewhere: it holds, and quick frames do not raise it.
        for (int i = 0; i < 20; i++)
        {
            Frames(scale, 100, 8, Large);
            Frames(scale, 1, 30, Large);
        }
        Frames(scale, 2000, 3, Large);
        Assert.Equal(0.6f, scale.value);
        // Three misses in a row: the frames are timed again, and by the same frames it would choose 0.6 again.
        Frames(scale, 3, 25, Large);
        Assert.True(scale.timing || scale.value == RenderScale.ProbeHigh);
        Probe(scale, 4.0, 12.0);
        Assert.Equal(0.5f, scale.value);
        Frames(scale, 3000, 3, Large);
        Assert.Equal(0.5f, scale.value);
    }

    [Fact]
    public void ANewSizeChoosesAgain()
    {
        var scale = new RenderScale(null);
        Probe(scale, 3.0, 30.0);
        Assert.Equal(0.5f, scale.value);
        scale.FrameTook(8, Large + 1080);
        Assert.Equal(RenderScale.ProbeHigh, scale.value);
        Frames(scale, 60, 5, Large + 1080);
        Assert.Equal(1f, scale.value);
    }

    [Fact]
    public void ItNeverGoesBelowHalf_AndASmallViewOrAFixedScaleDoesNotMove()
    {
        var scale = new RenderScale(null);
        Frames(scale, 2000, 40, Large);
        Assert.Equal(RenderScale.Smallest, scale.value);
        Frames(scale, 1, 40, Small);
        Assert.Equal(1f, scale.value);
        Frames(scale, 200, 40, Small);
        Assert.Equal(1f, scale.value);

        var fixedScale = new RenderScale(0.75f);
        Frames(fixedScale, 2000, 40, Large);
        Assert.Equal(0.75f, fixedScale.value);
    }
}

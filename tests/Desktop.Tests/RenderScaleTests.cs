using TetherGlide.Desktop.Rendering;

namespace TetherGlide.Desktop.Tests;

public class RenderScaleTests
{
    private const long Large = 1080 * 1920, Small = 540 * 960;

    private static void Frames(RenderScale scale, int count, double ms, long pixels)
    {
        for (int i = 0; i < count; i++) scale.FrameTook(ms, pixels);
    }

    [Fact]
    public void ALargeViewThatMissesFramesDropsAStep_ThenRisesOnlyAfterAQuietWhile()
    {
        var scale = new RenderScale(null);
        Frames(scale, 60, 10, Large);
        Frames(scale, 2, 25, Large);
        Assert.Equal(1f, scale.value);
        Frames(scale, 1, 25, Large);
        Assert.Equal(0.9f, scale.value);
        // Right after a drop it holds, even when frames are quick.
        Frames(scale, 400, 10, Large);
        Assert.Equal(0.9f, scale.value);
        Frames(scale, 400, 10, Large);
        Assert.Equal(1f, scale.value);
    }

    [Theory]
    [InlineData(9.0, 0.6f)]   // 9 ms × (0.6 / 0.5)² ≈ 13 ms still fits: up a step
    [InlineData(10.0, 0.5f)]  // 10 ms × 1.44 ≈ 14.4 ms would fit, but with less than a quarter of the budget to spare: stays
    [InlineData(11.5, 0.5f)]  // 11.5 ms × 1.44 ≈ 16.6 ms would only just fit: stays
    [InlineData(14.0, 0.5f)]  // 14 ms × 1.44 ≈ 20 ms would miss: stays, instead of rising into misses and dropping back
    public void AfterAQuietWhileItRisesOnlyWhenTheSlowestFrameWouldStillFitAtTheLargerShare(double ms, float expected)
    {
        var scale = new RenderScale(null);
        Frames(scale, 20, 40, Large);
        Frames(scale, 2000, 30, Large);
        Assert.Equal(RenderScale.Smallest, scale.value);
        Frames(scale, 700, ms, Large);
        Assert.Equal(expected, scale.value);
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

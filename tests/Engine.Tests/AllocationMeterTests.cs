namespace TetherGlide.Engine.Tests;

[Collection(ProcessWide.Name)]
public class AllocationMeterTests
{
    /// <summary>The steady-play checks leave out only frames a background collection paused; a frame's own garbage, and a collection it set off, still count.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStretchThatAllocatesIsMeasured_EvenWhenItCollects(bool collects)
    {
        var meter = AllocationMeter.Start();
        var garbage = new byte[4000];
        if (collects) GC.Collect();
        Assert.True(meter.TryRead(out long allocated));
        Assert.InRange(allocated, garbage.Length, garbage.Length + 1024);

        meter = AllocationMeter.Start();
        Assert.True(meter.TryRead(out allocated));
        Assert.Equal(0, allocated);
    }
}

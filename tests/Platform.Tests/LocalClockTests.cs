using TetherGlide.Platform.Local;

namespace TetherGlide.Platform.Tests;

public class LocalClockTests
{
    [Fact]
    public void WithoutAStartItIsTheMachinesLocalClock()
    {
        var before = DateTime.Now;
        var now = new LocalClock().now;
        Assert.Equal(DateTimeKind.Local, now.Kind);
        Assert.InRange(now, before, DateTime.Now);
    }

    [Fact]
    public void AChosenStartRunsOnWithRealTime()
    {
        var start = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Local);
        var clock = new LocalClock(start);
        var first = clock.now;
        Thread.Sleep(20);
        var later = clock.now;

        Assert.InRange(first, start, start.AddSeconds(5));
        Assert.True(later > first);
        Assert.Equal(DateTimeKind.Local, later.Kind);
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    [InlineData(DateTimeKind.Utc)]
    public void SetStandsStillAtThatMoment_InLocalTime(DateTimeKind kind)
    {
        var moment = new DateTime(2023, 12, 31, 23, 59, 59, kind);
        var clock = new LocalClock(new DateTime(2030, 1, 1));

        clock.Set(moment);
        Thread.Sleep(20);

        var local = kind == DateTimeKind.Utc ? moment.ToLocalTime() : DateTime.SpecifyKind(moment, DateTimeKind.Local);
        Assert.Equal(local, clock.now);
        Assert.Equal(DateTimeKind.Local, clock.now.Kind);
    }
}

/*
 * Takes GameTime through overlapping holds, then makes a second Runtime to show that this clears
 * the static state.
 */
using TetherGlide.Engine;

namespace TetherGlide.Engine.Tests;

/// <summary>The one time scale: the pace times every hold.</summary>
public class TimeScaleTests
{
    private static readonly object pause = new(), ad = new();

    [Fact]
    public void EveryHoldStopsTime_AndTheLastToLetGoGivesBackThePaceAsItWas()
    {
        var engine = new Runtime();
        GameTime.pace = 0.3f;
        GameTime.Hold(pause);
        GameTime.Hold(ad);
        // A second hold by the same owner does not add up: one Release(pause) is enough below.
        GameTime.Hold(pause);
        engine.Frame(0.05f);
        Assert.Equal(0f, GameTime.timeScale);
        Assert.Equal(0.0, GameTime.timeAsDouble);

        GameTime.Release(pause);
        Assert.Equal(0f, GameTime.timeScale);
        // A pace set during a hold only shows after the last release.
        GameTime.pace = 1f;
        GameTime.Release(ad);
        Assert.Equal(1f, GameTime.timeScale);
        engine.Frame(0.05f);
        Assert.Equal(0.05, GameTime.timeAsDouble, 6);

        GameTime.Hold(ad);
        new Runtime();
        Assert.False(GameTime.isHeld);
        Assert.Equal(1f, GameTime.pace);
    }
}

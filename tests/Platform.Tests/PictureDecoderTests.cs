using TetherGlide.Engine;
using System.Diagnostics;
using TetherGlide.Platform.Media;

namespace TetherGlide.Platform.Tests;

/// <summary>The window's side of decoding on a worker: a slow picture never holds up a frame, and is given up at the deadline.</summary>
public class PictureDecoderTests
{
    private readonly PictureDecoder window = new(new StbImageDecoder(), virtualClock: false);

    [Fact]
    public void TheWindowNeverWaitsForTheWorker_AndTakesItsAnswerOnceItIsThere()
    {
        _ = new Runtime(); // the decoding reads its engine's clock and logs to it
        using var release = new ManualResetEventSlim();
        var decoding = window.Begin(() => { release.Wait(); return "decoded"; });
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < 30; frame++) Assert.False(decoding.Poll());
        Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(200), $"30 polls took {clock.ElapsedMilliseconds} ms");
        release.Set();
        clock.Restart();
        while (!decoding.Poll()) Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the answer never came");
        Assert.Equal("decoded", decoding.result);
        Assert.False(decoding.timedOut);
    }

    [Fact]
    public void AWorkerSlowerThanTheDeadline_IsGivenUp()
    {
        _ = new Runtime(); // the decoding reads its engine's clock and logs to it
        using var release = new ManualResetEventSlim();
        var decoding = window.Begin(() => { release.Wait(); return "late"; });
        var clock = Stopwatch.StartNew();
        while (!decoding.Poll()) Thread.Sleep(10);
        release.Set();
        Assert.True(decoding.timedOut);
        Assert.Null(decoding.result);
        Assert.InRange(clock.Elapsed, PictureDecoder.Deadline - TimeSpan.FromMilliseconds(100), PictureDecoder.Deadline + TimeSpan.FromSeconds(1));
    }
}

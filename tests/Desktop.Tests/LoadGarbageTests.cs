/*
 * Counts collections through the injected callback while feeding frames as a load number and a
 * frame time. A changed load number starts a new wait.
 */
namespace TetherGlide.Desktop.Tests;

public class LoadGarbageTests
{
    private const double Quiet = 5, Slow = 12;

    [Fact]
    public void AfterEachLoadItCollectsOnce_InTheFirstQuietFrameOnceTheSceneHasSettled()
    {
        int collections = 0;
        var garbage = new LoadGarbage(() => collections++);
        garbage.FrameShown(1, 40);
        // Starts at 1 because the 40 ms frame above already counts, making SettleFrames frames in
        // all, still one short of a collection.
        for (int i = 1; i < LoadGarbage.SettleFrames; i++) garbage.FrameShown(1, Quiet);
        Assert.Equal(0, collections);
        // Frames without half the budget to spare put it off.
        for (int i = 0; i < 30; i++) garbage.FrameShown(1, Slow);
        Assert.Equal(0, collections);
        garbage.FrameShown(1, Quiet);
        Assert.Equal(1, collections);
        for (int i = 0; i < 100; i++) garbage.FrameShown(1, Quiet);
        Assert.Equal(1, collections);
        // The next load asks for one again.
        garbage.FrameShown(2, 20);
        for (int i = 0; i < LoadGarbage.SettleFrames; i++) garbage.FrameShown(2, Quiet);
        Assert.Equal(2, collections);
    }
}

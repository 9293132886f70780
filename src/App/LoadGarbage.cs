namespace TetherGlide.App;

/// <summary>
/// Keeps garbage collections out of scene loads. Play allocates nothing, so the young generation fills only
/// from loads (some 1.5 MB each, most of it the new scene itself), and about every eighth load a collection
/// fell into the load's frame and made it 8–15 ms longer, past the frame budget. Collecting the young
/// generation once after each load, when the scene has settled and in a frame that left half the budget to
/// spare, starts every load with it empty; that collection moves the new scene into the older generation, a
/// few milliseconds in a frame that has them.
/// </summary>
internal sealed class LoadGarbage(Action? collect = null)
{
    private readonly Action collect = collect ?? (() => GC.Collect(0, GCCollectionMode.Forced, blocking: true));

    /// <summary>The new scene's first frames run its starts and are the slow ones.</summary>
    public const int SettleFrames = 10;
    /// <summary>Half of a frame at 60 per second: the collection's few milliseconds still fit beside it.</summary>
    public const double QuietFrameMs = 1000.0 / 60.0 / 2;

    private int loadSeen = -1, framesSinceLoad;
    private bool due;

    /// <summary>
    /// Called once a frame after it is on screen, with the scenes loaded so far and how long the frame's own work
    /// took (not the wait for a capped frame rate, which would make every frame look full).
    /// </summary>
    public void FrameShown(int loadCount, double frameMs)
    {
        if (loadCount != loadSeen)
        {
            loadSeen = loadCount;
            framesSinceLoad = 0;
            due = true;
            return;
        }
        if (!due || ++framesSinceLoad < SettleFrames || frameMs > QuietFrameMs) return;
        due = false;
        collect();
    }
}

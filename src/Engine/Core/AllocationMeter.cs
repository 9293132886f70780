namespace TetherGlide.Engine;

/// <summary>
/// The managed bytes a stretch of code (one frame) allocates on this thread: what the steady-play checks count.
/// The runtime's per-thread count has one flaw: when a background collection that started earlier pauses the
/// thread, the count rises by a few kilobytes although nothing was allocated (seen in every frame of play
/// that such a pause fell into, 1–6 KB, while the runtime's own allocation events showed no object made on
/// the thread; never with background collection switched off). A stretch that such a pause fell into is
/// therefore unmeasured. One in which a collection started still counts: this thread's allocation may have
/// started it, and every collection moves generation 0's count.
/// </summary>
public readonly struct AllocationMeter
{
    private readonly long bytes;
    private readonly int collections;
    private readonly TimeSpan paused;

    private AllocationMeter(long bytes, int collections, TimeSpan paused)
    {
        this.bytes = bytes;
        this.collections = collections;
        this.paused = paused;
    }

    public static AllocationMeter Start() =>
        new(GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0), GC.GetTotalPauseDuration());

    /// <summary>The bytes allocated since <see cref="Start"/>; false when a background collection's pause made the count meaningless.</summary>
    public bool TryRead(out long allocated)
    {
        allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return GC.GetTotalPauseDuration() == paused || GC.CollectionCount(0) != collections;
    }
}

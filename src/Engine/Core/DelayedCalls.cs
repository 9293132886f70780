namespace TetherGlide.Engine;

/// <summary>
/// Calls made in a later frame, right after every behaviour's Update (step 4), in the order they were queued:
/// in the next frame, or once some seconds of real time have passed (an outside service's answer does not wait
/// for the game's time scale). A call queued during a frame is first looked at in the next one. Calls outlive
/// scene loads and die with their engine; none needs a scene object.
/// </summary>
public sealed class DelayedCalls
{
    private struct Call
    {
        public Action action;
        public double dueAt;
        public int queuedInFrame;
    }

    private readonly List<Call> calls = new();
    private readonly GameClock clock;

    internal DelayedCalls(GameClock clock) => this.clock = clock;

    public int Count => calls.Count;

    /// <summary>Runs <paramref name="action"/> in the next frame's update.</summary>
    public void NextFrame(Action action) => After(0f, action);

    /// <summary>Runs <paramref name="action"/> in the first frame's update at least <paramref name="realSeconds"/> of real time from now.</summary>
    public void After(float realSeconds, Action action)
        => calls.Add(new Call { action = action, dueAt = clock.realtimeAsDouble + realSeconds, queuedInFrame = clock.frameCount });

    internal void Run()
    {
        if (calls.Count == 0) return;
        int frame = clock.frameCount;
        double now = clock.realtimeAsDouble;
        // Calls queued while these run wait for the next frame: only the ones there now are looked at.
        int count = calls.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var call = calls[i];
            if (call.queuedInFrame >= frame || now < call.dueAt) { calls[kept++] = call; continue; }
            try { call.action(); }
            catch (Exception e) { Log.Error($"A delayed call threw: {e}"); }
        }
        // What the calls queued sits past the ones looked at; keep it, in order.
        for (int i = count; i < calls.Count; i++) calls[kept++] = calls[i];
        calls.RemoveRange(kept, calls.Count - kept);
    }
}

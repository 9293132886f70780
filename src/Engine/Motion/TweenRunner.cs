namespace TetherGlide.Engine;

/// <summary>Advances the running tweens once per frame, after the routines. Nothing is allocated while tweens run.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> running = new();
    private readonly GameClock clock;

    internal TweenRunner(GameClock clock) => this.clock = clock;

    /// <summary>Tweens and sequences running on their own (parts of a sequence are counted with it).</summary>
    public int activeCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].isActive && running[i].owner == null && !running[i].byRoutine) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.registered = true;
        running.Add(tween);
    }

    internal void Advance(float dt)
    {
        // Tweens made during this pass (by completion callbacks) wait for the next frame.
        int count = running.Count;
        int frame = clock.frameCount;
        for (int i = 0; i < count; i++)
        {
            var tween = running[i];
            if (!tween.isActive || tween.owner != null || tween.byRoutine || tween.createdFrame == frame) continue;
            try { tween.Run(tween.unscaled ? clock.unscaledDeltaTime : dt); }
            catch (Exception e)
            {
                Log.Error($"Tween failed and was killed: {e}");
                tween.Kill();
            }
        }
        Compact();
    }

    internal int KillAll(Transform transform, bool complete)
    {
        int killed = 0;
        int count = running.Count; // completion callbacks may start new tweens: those are not killed
        for (int i = 0; i < count; i++)
        {
            var tween = running[i];
            if (!tween.isActive || tween.owner != null || tween.byRoutine || !tween.Moves(transform)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (!tween.isActive || tween.owner != null || tween.byRoutine)
            {
                tween.registered = false;
                continue;
            }
            running[kept++] = tween;
        }
        if (kept < running.Count) running.RemoveRange(kept, running.Count - kept);
    }
}

namespace TetherGlide.Engine;

/// <summary>
/// Tweens, pauses and callbacks played on one timeline. <see cref="Append"/> adds after everything so far,
/// <see cref="Join"/> starts together with the part appended last. Build it right after creating it: the
/// parts are taken over by the sequence (they no longer run on their own) and their length is read when added.
/// When a part's transform is destroyed, the whole sequence ends silently.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Part
    {
        public Tween? tween;
        public Action? callback;
        public float start;
        public float end;
        public bool done;
    }

    private readonly List<Part> parts = new();
    private float length;
    private float lastStart;
    private float elapsed;

    internal Sequence() { }

    public override float duration => length;

    public Sequence Append(Tween tween)
    {
        lastStart = length;
        Add(tween, lastStart);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Add(tween, lastStart);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f) length += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        lastStart = length;
        parts.Add(new Part { callback = callback, start = length, end = length });
        return this;
    }

    private void Add(Tween tween, float start)
    {
        if (tween == this || tween.owner != null || !tween.isActive)
        {
            Log.Warn("A tween can join one sequence once, while it has not run.");
            return;
        }
        tween.owner = this;
        float end = start + tween.delay + tween.duration;
        parts.Add(new Part { tween = tween, start = start, end = end });
        if (end > length) length = end;
    }

    internal override bool TargetAlive => true;

    internal override bool Moves(Transform transform)
    {
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].tween is { } t && t.Moves(transform)) return true;
        return false;
    }

    protected override float Step(float dt)
    {
        float from = elapsed;
        elapsed += dt;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.done || part.start > elapsed) continue;
            if (part.tween is { } tween)
            {
                // The part's last slice carries it past its end, so float drift cannot leave it short of the target.
                float slice = elapsed >= part.end ? float.PositiveInfinity : elapsed - MathF.Max(from, part.start);
                if (tween.isActive && !tween.TargetAlive)
                {
                    MarkLost();
                    return dt;
                }
                if (tween.Run(slice) >= 0f || !tween.isActive) part.done = true;
            }
            else
            {
                part.done = true;
                Invoke(part.callback!);
            }
            parts[i] = part;
            if (!isActive) return dt;
        }
        return elapsed >= length ? elapsed - length : -1f;
    }

    protected override void JumpToEnd()
    {
        elapsed = length;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.done) continue;
            part.done = true;
            parts[i] = part;
            if (part.tween is { } tween) tween.FinishNow();
            else Invoke(part.callback!);
        }
    }

    private static void Invoke(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Error($"Sequence callback threw: {e}"); }
    }
}

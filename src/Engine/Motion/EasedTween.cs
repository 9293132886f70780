namespace TetherGlide.Engine;

/// <summary>
/// A tween from a start value to an end value over a duration, shaped by an <see cref="Ease"/>. It is the one
/// way the engine and the game animate a value over time: the tween runner plays it, or a routine does
/// (<see cref="Tween.AsRoutine"/>), and an owner may replay it with a new goal, so moves made again and
/// again allocate nothing.
/// </summary>
public abstract class EasedTween : Tween
{
    private float length;
    private float progress;
    private bool started;
    internal Ease ease = Ease.OutQuad;

    protected EasedTween(float duration) => length = Length(duration);

    private static float Length(float duration) => float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;

    public override float duration => length;

    /// <summary>Reads the start value; called once, when the tween starts.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at eased progress p (0 = start, 1 = end; an overshooting ease goes past 1). At the end, writes the end value exactly.</summary>
    protected abstract void Apply(float p, bool atEnd);

    protected override float Step(float dt)
    {
        if (!started)
        {
            started = true;
            Begin();
        }
        progress = Progress.Advance(progress, dt, length);
        if (progress >= 1f)
        {
            Apply(1f, true);
            return length > 0f ? (progress - 1f) * length : dt;
        }
        Apply(Easing.Evaluate(ease, progress), false);
        return -1f;
    }

    protected override void JumpToEnd()
    {
        if (!started)
        {
            started = true;
            Begin();
        }
        progress = 1f;
        Apply(1f, true);
    }

    /// <summary>From the start again over <paramref name="seconds"/>: the start value is read anew, from the next frame.</summary>
    private protected void Restart(float seconds)
    {
        length = Length(seconds);
        progress = 0f;
        started = false;
        Revive();
    }
}

/// <summary>Progress through a duration, summed frame by frame.</summary>
public static class Progress
{
    /// <summary>
    /// Progress sums frame fractions in floats, and fifty 0.02 s steps add up to 0.99999 rather than 1. A sum
    /// that falls short of 1 by rounding alone counts as complete, so a duration that is a whole number of
    /// steps takes exactly that many writes.
    /// </summary>
    public const float Complete = 1f - 1e-4f;

    /// <summary>The progress after <paramref name="delta"/> more seconds: at least 1 once the duration is done (at once for a duration of 0).</summary>
    public static float Advance(float progress, float delta, float duration)
    {
        if (!(duration > 0)) return 1f;
        progress += delta / duration;
        return progress >= Complete ? MathF.Max(progress, 1f) : progress;
    }
}

public static class EasedTweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : EasedTween
    {
        tween.ease = ease;
        return tween;
    }
}

namespace TetherGlide.Engine;

/// <summary>A tween from a start value to an end value over a duration, shaped by an <see cref="Ease"/>.</summary>
public abstract class EasedTween : Tween
{
    private readonly float length;
    private float elapsed;
    private bool started;
    internal Ease ease = Ease.OutQuad;

    protected EasedTween(float duration)
    {
        length = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
    }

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
        elapsed += dt;
        if (elapsed >= length)
        {
            Apply(1f, true);
            return elapsed - length;
        }
        Apply(Easing.Evaluate(ease, elapsed / length), false);
        return -1f;
    }

    protected override void JumpToEnd()
    {
        if (!started)
        {
            started = true;
            Begin();
        }
        elapsed = length;
        Apply(1f, true);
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

using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>Moves, turns or scales one transform. Rotations take the shortest arc to the target.</summary>
public sealed class TransformTween : EasedTween
{
    internal enum Channel { Position, LocalPosition, LocalX, LocalY, LocalZ, Rotation, LocalRotation, Scale }

    private readonly Channel channel;
    private Vector3 end;
    private Quaternion endRotation;
    private Vector3 start;
    private Quaternion startRotation;
    /// <summary>Each step starts from where the value is now (easing out), not from where it was at the start.</summary>
    internal bool chase;
    /// <summary>For a rotation: the end is the start's Euler angles plus <see cref="end"/>.</summary>
    internal bool byEulerOffset;

    public Transform target { get; }

    internal TransformTween(Transform target, Channel channel, Vector3 end, float duration) : base(duration)
    {
        this.target = target;
        this.channel = channel;
        this.end = end;
        endRotation = MathX.Euler(end);
    }

    internal TransformTween(Transform target, Channel channel, Quaternion end, float duration) : base(duration)
    {
        this.target = target;
        this.channel = channel;
        endRotation = end;
    }

    /// <summary>A move its owner plays again and again with <see cref="Replay"/>; it does nothing until then.</summary>
    internal static TransformTween Reusable(Transform target, Channel channel)
    {
        var tween = new TransformTween(target, channel, Vector3.Zero, 0f);
        tween.Idle();
        return tween;
    }

    /// <summary>
    /// Starts over toward a new goal from wherever the value is (read at the next frame), replacing the move
    /// under way; with 0 seconds the goal is set at once. Allocates nothing.
    /// </summary>
    public void Replay(Vector3 goal, float seconds)
    {
        end = goal;
        endRotation = MathX.Euler(goal);
        if (!(seconds > 0f))
        {
            Kill();
            Begin();
            Apply(1f, true);
            return;
        }
        Restart(seconds);
    }

    internal override bool TargetAlive => target.IsAlive;

    internal override bool Moves(Transform transform) => target == transform;

    protected override void Begin()
    {
        switch (channel)
        {
            case Channel.Position: start = target.position; break;
            case Channel.Rotation: startRotation = target.rotation; break;
            case Channel.LocalRotation: startRotation = target.localRotation; break;
            case Channel.Scale: start = target.localScale; break;
            default: start = target.localPosition; break;
        }
        if (byEulerOffset) endRotation = MathX.Euler(MathX.ToEuler(startRotation) + end);
    }

    protected override void Apply(float p, bool atEnd)
    {
        if (chase && !atEnd) Begin();
        switch (channel)
        {
            case Channel.Position:
                target.position = atEnd ? end : Vector3.Lerp(start, end, p);
                break;
            case Channel.LocalPosition:
                target.localPosition = atEnd ? end : Vector3.Lerp(start, end, p);
                break;
            case Channel.LocalX:
            {
                var v = target.localPosition;
                v.X = atEnd ? end.X : start.X + (end.X - start.X) * p;
                target.localPosition = v;
                break;
            }
            case Channel.LocalY:
            {
                var v = target.localPosition;
                v.Y = atEnd ? end.Y : start.Y + (end.Y - start.Y) * p;
                target.localPosition = v;
                break;
            }
            case Channel.LocalZ:
            {
                var v = target.localPosition;
                v.Z = atEnd ? end.Z : start.Z + (end.Z - start.Z) * p;
                target.localPosition = v;
                break;
            }
            case Channel.Rotation:
                target.rotation = atEnd ? endRotation : Quaternion.Slerp(startRotation, endRotation, p);
                break;
            case Channel.LocalRotation:
                target.localRotation = atEnd ? endRotation : Quaternion.Slerp(startRotation, endRotation, p);
                break;
            case Channel.Scale:
                target.localScale = atEnd ? end : Vector3.Lerp(start, end, p);
                break;
        }
    }
}

/// <summary>A float carried from one value to another and handed to a callback each frame.</summary>
public sealed class ValueTween : EasedTween
{
    private readonly float from, to;
    private readonly Action<float> apply;
    private readonly IAlive? target;

    internal ValueTween(float from, float to, float duration, Action<float> apply, IAlive? target = null) : base(duration)
    {
        this.from = from;
        this.to = to;
        this.apply = apply;
        this.target = target;
    }

    internal override bool TargetAlive => target == null || target.IsAlive;
    internal override bool Moves(Transform transform) => false;
    protected override void Begin() { }
    protected override void Apply(float p, bool atEnd) => apply(atEnd ? to : from + (to - from) * p);
}

/// <summary>
/// A colour of something (a UI graphic, a material, a sprite, a particle system's start colour), read and
/// written through the two given functions. A fade keeps the start colour's red, green and blue and moves only
/// its alpha; a recolour chases the colour from where it is at each step.
/// </summary>
public sealed class ColorTween<T> : EasedTween where T : class, IAlive
{
    private readonly T target;
    private readonly Func<T, Color?> read;
    private readonly Action<T, Color> write;
    private readonly float alpha;
    private readonly bool fade;
    private Color start, end;

    internal ColorTween(T target, Func<T, Color?> read, Action<T, Color> write, Color end, float alpha, bool fade, float duration)
        : base(duration)
    {
        this.target = target;
        this.read = read;
        this.write = write;
        this.end = end;
        this.alpha = alpha;
        this.fade = fade;
    }

    // The colour's owner may be looked up at each step (a sprite on an object): without it the tween ends.
    internal override bool TargetAlive => target.IsAlive && read(target) != null;
    internal override bool Moves(Transform transform) => false;

    protected override void Begin()
    {
        start = read(target) ?? default;
        if (fade) end = start.WithAlpha(alpha);
    }

    protected override void Apply(float p, bool atEnd)
    {
        var from = fade ? start : read(target) ?? start;
        write(target, atEnd ? end : Color.Lerp(from, end, p));
    }
}

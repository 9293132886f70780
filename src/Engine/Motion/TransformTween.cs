using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>Moves, turns or scales one transform. Rotations take the shortest arc to the target.</summary>
public sealed class TransformTween : EasedTween
{
    internal enum Channel { Position, LocalPosition, LocalX, LocalY, LocalZ, Rotation, LocalRotation, Scale }

    private readonly Channel channel;
    private readonly Vector3 end;
    private readonly Quaternion endRotation;
    private Vector3 start;
    private Quaternion startRotation;

    public Transform target { get; }

    internal TransformTween(Transform target, Channel channel, Vector3 end, float duration) : base(duration)
    {
        this.target = target;
        this.channel = channel;
        this.end = end;
        endRotation = MathX.Euler(end);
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
    }

    protected override void Apply(float p, bool atEnd)
    {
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

    internal ValueTween(float from, float to, float duration, Action<float> apply) : base(duration)
    {
        this.from = from;
        this.to = to;
        this.apply = apply;
    }

    internal override bool TargetAlive => true;
    internal override bool Moves(Transform transform) => false;
    protected override void Begin() { }
    protected override void Apply(float p, bool atEnd) => apply(atEnd ? to : from + (to - from) * p);
}

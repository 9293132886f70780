using System.Collections;

namespace TetherGlide.Engine;

/// <summary>Something a routine can yield to be resumed later. Waits are immutable and may be shared.</summary>
public abstract class Yield
{
}

/// <summary>Resume after this many seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds) : Yield
{
    public float seconds { get; } = seconds;
}

/// <summary>Resume after this many seconds of real (unscaled) time.</summary>
public sealed class WaitRealSeconds(float seconds) : Yield
{
    public float seconds { get; } = seconds;
}

/// <summary>Resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Yield
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>Resume at the end of the frame, after rendering.</summary>
public sealed class WaitEndOfFrame : Yield
{
    public static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}

/// <summary>
/// A running routine. Yield null for the next frame, a <see cref="Yield"/>, another <see cref="Routine"/>
/// (wait for it to finish) or a nested <see cref="IEnumerator"/> (run it on the same behaviour, then go on).
/// </summary>
public sealed class Routine
{
    private enum WaitKind { NextFrame, Scaled, Real, Other, Condition, EndOfFrame }

    internal readonly Behaviour owner;
    private readonly IEnumerator body;
    private WaitKind kind;
    private double resumeAt;
    private Routine? other;
    private Func<bool>? condition;
    internal int lastStepFrame = -1;
    private readonly GameClock clock;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
        clock = owner.gameObject.engine.time;
    }

    public bool IsDone { get; private set; }
    internal bool WaitsForEndOfFrame => kind == WaitKind.EndOfFrame;

    internal void Finish() => IsDone = true;

    internal bool IsReady()
    {
        switch (kind)
        {
            case WaitKind.NextFrame: return clock.frameCount > lastStepFrame;
            case WaitKind.Scaled: return clock.timeAsDouble >= resumeAt;
            case WaitKind.Real: return clock.realtimeAsDouble >= resumeAt;
            case WaitKind.Other: return other!.IsDone;
            case WaitKind.Condition: return condition!();
            default: return false;
        }
    }

    internal void Step()
    {
        if (IsDone) return;
        if (!owner.IsAlive || !owner.isActiveAndEnabled) { Finish(); return; }
        lastStepFrame = clock.frameCount;
        bool more;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Routine on '{owner.name}' failed: {e}");
            Finish();
            return;
        }
        if (!more || IsDone) { Finish(); return; }
        Await(body.Current);
    }

    private void Await(object? value)
    {
        other = null;
        condition = null;
        switch (value)
        {
            case null:
                kind = WaitKind.NextFrame;
                break;
            case WaitSeconds w:
                kind = WaitKind.Scaled;
                resumeAt = clock.timeAsDouble + w.seconds;
                break;
            case WaitRealSeconds w:
                kind = WaitKind.Real;
                resumeAt = clock.realtimeAsDouble + w.seconds;
                break;
            case WaitUntil w:
                kind = WaitKind.Condition;
                condition = w.condition;
                break;
            case WaitEndOfFrame:
                kind = WaitKind.EndOfFrame;
                break;
            case Routine r:
                kind = WaitKind.Other;
                other = r;
                break;
            case IEnumerator nested:
                kind = WaitKind.Other;
                other = owner.StartRoutine(nested);
                break;
            default:
                Log.Warn($"Routine on '{owner.name}' yielded an unknown value {value.GetType().Name}; waiting one frame.");
                kind = WaitKind.NextFrame;
                break;
        }
    }
}

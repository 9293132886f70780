using System.Collections;
using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// A change over time: a transform tween, a value tween or a <see cref="Sequence"/>. Made by the static
/// factories below, it starts on the frame after it is made (a tween made during a frame does not also take
/// that frame's time) and reads its start value when it starts, after its delay.
/// Tweens run in scaled time unless <see cref="TweenSettings.SetUnscaledTime{T}"/> is used, keep running while
/// their object is inactive, and end silently (no completion callback) once their transform is destroyed.
/// A finished or killed tween is dropped by the runner; keeping a reference to it is harmless.
/// </summary>
public abstract class Tween
{
    private enum State { Running, Completed, Killed }

    private State state;
    internal float delay;
    internal bool unscaled;
    internal Action? onComplete;
    internal Sequence? owner;
    /// <summary>Played by a routine (<see cref="AsRoutine"/>), not by the runner.</summary>
    internal bool byRoutine;
    /// <summary>In the runner's list; a replayed tween joins it again only when it has left.</summary>
    internal bool registered;
    internal int createdFrame;

    protected Tween()
    {
        createdFrame = GameTime.frameCount;
    }

    /// <summary>Running or waiting to run: neither completed nor killed.</summary>
    public bool isActive => state == State.Running;
    public bool isComplete => state == State.Completed;

    /// <summary>Length after the delay, in seconds.</summary>
    public abstract float duration { get; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and calls its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (state != State.Running) return;
        if (complete && TargetAlive)
        {
            FinishNow();
            return;
        }
        state = State.Killed;
    }

    internal abstract bool TargetAlive { get; }

    /// <summary>Whether this tween (or, for a sequence, one of its parts) moves that transform.</summary>
    internal abstract bool Moves(Transform transform);

    /// <summary>Advances by dt. Returns the time left over once the tween has ended (completed, or lost its target), or a negative number while it runs.</summary>
    internal float Run(float dt)
    {
        if (state != State.Running) return dt;
        if (!TargetAlive)
        {
            state = State.Killed;
            return dt;
        }
        if (delay > 0f)
        {
            if (dt < delay)
            {
                delay -= dt;
                return -1f;
            }
            dt -= delay;
            delay = 0f;
        }
        float left = Step(dt);
        if (state == State.Running && left >= 0f) Complete();
        return state == State.Running ? -1f : MathF.Max(left, 0f);
    }

    /// <summary>Plays dt of the tween proper. Returns the time left over once it reached its end, or a negative number.</summary>
    protected abstract float Step(float dt);

    /// <summary>Jumps to the end state without playing the time in between.</summary>
    protected abstract void JumpToEnd();

    internal void FinishNow()
    {
        if (state != State.Running) return;
        delay = 0f;
        JumpToEnd();
        if (state == State.Running) Complete();
    }

    private void Complete()
    {
        state = State.Completed;
        if (onComplete == null) return;
        try { onComplete(); }
        catch (Exception e) { Log.Error($"Tween completion callback threw: {e}"); }
    }

    internal void MarkLost() => state = State.Killed;

    /// <summary>Running again from the next frame, back with the runner unless a routine or a sequence plays it.</summary>
    private protected void Revive()
    {
        state = State.Running;
        createdFrame = GameTime.frameCount;
        if (!registered && !byRoutine && owner == null) Runner.Add(this);
    }

    /// <summary>
    /// Hands the tween to a routine instead of the runner: the routine's first step (when it is started) plays
    /// that frame's time and writes, every later step one frame more; the routine ends on the step after the
    /// tween's last write, or at once, writing nothing, once the tween's target is gone. It cannot be rewound.
    /// </summary>
    public IEnumerator AsRoutine(TweenClock clock = TweenClock.Scaled)
    {
        byRoutine = true;
        return new TweenRoutine(this, clock);
    }

    private sealed class TweenRoutine(Tween tween, TweenClock clock) : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext()
        {
            if (!tween.isActive) return false;
            tween.Run(clock switch
            {
                TweenClock.Unscaled => GameTime.unscaledDeltaTime,
                TweenClock.PhysicsStep => GameTime.fixedDeltaTime,
                _ => GameTime.deltaTime,
            });
            return tween.isActive || tween.isComplete;
        }

        public void Reset() => throw new NotSupportedException("A timed routine runs once; make a new one to run it again.");
    }

    private static TweenRunner Runner
        => (Runtime.Current ?? throw new InvalidOperationException("No engine is running.")).tweens;

    internal static T Register<T>(T tween) where T : Tween
    {
        Runner.Add(tween);
        return tween;
    }

    /// <summary>A tween that waits, neither run nor registered, until its owner plays it (see <see cref="TransformTween.Replay"/>).</summary>
    private protected void Idle() => state = State.Completed;

    // ---- factories ----

    /// <summary>Moves the transform's world position to the target.</summary>
    public static TransformTween Move(Transform transform, Vector3 worldTarget, float duration)
        => Register(new TransformTween(transform, TransformTween.Channel.Position, worldTarget, duration));

    public static TransformTween LocalMove(Transform transform, Vector3 localTarget, float duration)
        => Register(new TransformTween(transform, TransformTween.Channel.LocalPosition, localTarget, duration));

    /// <summary>Moves one local axis; the other two are left to whoever else moves them.</summary>
    public static TransformTween LocalMoveX(Transform transform, float value, float duration)
        => Register(new TransformTween(transform, TransformTween.Channel.LocalX, new Vector3(value, 0, 0), duration));

    public static TransformTween LocalMoveY(Transform transform, float value, float duration)
        => Register(new TransformTween(transform, TransformTween.Channel.LocalY, new Vector3(0, value, 0), duration));

    public static TransformTween LocalMoveZ(Transform transform, float value, float duration)
        => Register(new TransformTween(transform, TransformTween.Channel.LocalZ, new Vector3(0, 0, value), duration));

    /// <summary>Turns the world rotation to the Euler angles (degrees) along the shortest arc.</summary>
    public static TransformTween Rotate(Transform transform, Vector3 eulerTarget, float duration)
        => Register(new TransformTween(transform, TransformTween.Channel.Rotation, eulerTarget, duration));

    public static TransformTween LocalRotate(Transform transform, Vector3 eulerTarget, float duration)
        => Register(new TransformTween(transform, TransformTween.Channel.LocalRotation, eulerTarget, duration));

    /// <summary>Scales the local scale to the target.</summary>
    public static TransformTween Scale(Transform transform, Vector3 target, float duration)
        => Register(new TransformTween(transform, TransformTween.Channel.Scale, target, duration));

    public static TransformTween Scale(Transform transform, float uniformTarget, float duration)
        => Scale(transform, new Vector3(uniformTarget), duration);

    /// <summary>Turns the world rotation to <paramref name="target"/> along the shortest arc.</summary>
    public static TransformTween Rotate(Transform transform, Quaternion target, float duration)
        => Register(new TransformTween(transform, TransformTween.Channel.Rotation, target, duration));

    /// <summary>Turns the world rotation to its start's Euler angles plus <paramref name="eulerOffset"/> (degrees).</summary>
    public static TransformTween RotateBy(Transform transform, Vector3 eulerOffset, float duration)
        => Register(new TransformTween(transform, TransformTween.Channel.Rotation, eulerOffset, duration) { byEulerOffset = true });

    /// <summary>
    /// A local move its owner plays again and again (<see cref="TransformTween.Replay"/>) without allocating:
    /// the camera's glide at every catch. It does nothing until the first replay.
    /// </summary>
    public static TransformTween LocalMover(Transform transform)
        => TransformTween.Reusable(transform, TransformTween.Channel.LocalPosition);

    /// <summary>A float from one value to another, handed to <paramref name="apply"/> every frame (fades, counters).
    /// With <paramref name="target"/> it ends silently once that is gone.</summary>
    public static ValueTween Value(float from, float to, float duration, Action<float> apply, IAlive? target = null)
        => Register(new ValueTween(from, to, duration, apply, target));

    /// <summary>Moves the alpha of a colour to <paramref name="alpha"/>, keeping the start colour's red, green and blue.
    /// <paramref name="read"/> gives null when the colour's owner is gone: the tween then ends.</summary>
    public static ColorTween<T> Fade<T>(T target, Func<T, Color?> read, Action<T, Color> write, float alpha, float duration)
        where T : class, IAlive
        => Register(new ColorTween<T>(target, read, write, default, alpha, fade: true, duration));

    /// <summary>Recolours toward <paramref name="color"/> from the colour as it is at each step, so it eases out.</summary>
    public static ColorTween<T> Recolor<T>(T target, Func<T, Color?> read, Action<T, Color> write, Color color, float duration)
        where T : class, IAlive
        => Register(new ColorTween<T>(target, read, write, color, 0f, fade: false, duration));

    /// <summary>An empty sequence, running from the next frame; append its parts right away.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Kills every running tween and sequence that moves this transform. Returns how many were killed.</summary>
    public static int KillAll(Transform transform, bool complete = false) => Runner.KillAll(transform, complete);
}

/// <summary>Which time a routine plays its tween in: scaled frame time, real frame time, or one physics step per frame.</summary>
public enum TweenClock { Scaled, Unscaled, PhysicsStep }

/// <summary>Chainable settings; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.onComplete += action;
        return tween;
    }

    /// <summary>Waits this many seconds before starting (before reading its start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return tween;
    }

    /// <summary>Each step starts from where the value is now, so the move eases out and still ends on its target.</summary>
    public static TransformTween SetChasing(this TransformTween tween)
    {
        tween.chase = true;
        return tween;
    }

    /// <summary>Runs in real time, unaffected by the time scale (menus during slow motion). Parts of a sequence follow the sequence.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }
}

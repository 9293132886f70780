namespace TetherGlide.Engine;

/// <summary>
/// An animation written in code: a length, a sampling function that poses the animated object at a
/// normalized time (0..1), and events at given times. Clips hold no per-object state, so one clip may
/// serve many animators. Events at the same time fire in the order they were added.
/// </summary>
public sealed class AnimationClip
{
    internal readonly struct Event(float time, Action<SceneObject> action)
    {
        public readonly float time = time;
        public readonly Action<SceneObject> action = action;
    }

    private readonly List<Event> events = new();

    public string name { get; }
    /// <summary>Length in seconds; 0 makes a pose that is reached at once.</summary>
    public float duration { get; }
    public bool loop { get; }
    public Action<SceneObject, float>? sample { get; }

    public AnimationClip(string name, float duration, bool loop = false, Action<SceneObject, float>? sample = null)
    {
        this.name = name;
        this.duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        // A zero-length loop would repeat forever inside one frame.
        this.loop = loop && this.duration > 0f;
        this.sample = sample;
    }

    internal IReadOnlyList<Event> Events => events;

    /// <summary>At <paramref name="time"/> seconds into the clip, call the action with the animated object.</summary>
    public AnimationClip AddEvent(float time, Action<SceneObject> action) => Insert(new Event(ClampTime(time), action));

    private float ClampTime(float time) => float.IsFinite(time) ? MathX.Clamp(time, 0f, duration) : 0f;

    private AnimationClip Insert(Event e)
    {
        int i = events.Count;
        while (i > 0 && events[i - 1].time > e.time) i--;
        events.Insert(i, e);
        return this;
    }

    public override string ToString() => name;
}

namespace TetherGlide.Engine;

/// <summary>
/// A small state machine of code clips, driven by named flags (bools) and triggers.
/// Each frame (in Update, in scaled time unless <see cref="unscaledTime"/>) it takes at most one transition — those
/// from any state first, then the current state's, in the order added —, then plays the current clip:
/// it samples the pose and fires the clip's events, each exactly once per pass of the clip even when one
/// frame jumps over several of them. Triggers stay set until a transition uses them.
/// Disabling the animator or deactivating its object clears the parameters and the state; enabled again,
/// it starts over at <see cref="entryState"/> (the first state added, unless set).
/// </summary>
public sealed class Animator : Behaviour
{
    internal enum ParameterKind { Bool, Trigger }

    internal sealed class Parameter(string name, ParameterKind kind)
    {
        public readonly string name = name;
        public readonly ParameterKind kind = kind;
        public bool value;
    }

    // Loop passes played in one frame at most; a longer jump skips the passes in between without their events.
    private const int maximumPassesPerFrame = 64;

    private readonly Dictionary<string, Parameter> parameters = new();
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyStateTransitions = new();
    private AnimatorState? current;
    private float stateTime;
    private int pass;
    private int nextEvent;
    // Counts state entries, so an event that restarts its own state stops the old pass's events.
    private int entries;

    public AnimatorState? entryState { get; set; }

    /// <summary>Play in real time rather than scaled time (screens that animate during slow motion).</summary>
    public bool unscaledTime;

    public string? currentStateName => current?.name;

    /// <summary>Time in the current state over its clip's length: 0.5 halfway through the first pass, 2.5 halfway through the third pass of a loop. A finished clip reads 1 or more; a zero-length clip reads 1.</summary>
    public float normalizedTime
    {
        get
        {
            if (current == null) return 0f;
            float length = current.clip.duration;
            return length > 0f ? stateTime / length : 1f;
        }
    }

    /// <summary>A state is playing and its clip has not reached its end (a looping clip never does).</summary>
    public bool isPlaying => current != null && (current.clip.loop || normalizedTime < 1f);

    public AnimatorState AddState(string stateName, AnimationClip clip)
    {
        var state = new AnimatorState(this, stateName, clip);
        states.Add(state);
        entryState ??= state;
        return state;
    }

    private AnimatorState? GetState(string stateName)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].name == stateName) return states[i];
        return null;
    }

    /// <summary>A transition taken from whatever state is current. It never re-enters the state it leads to, unless a trigger fires it.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState target)
    {
        var t = new AnimatorTransition(this, target);
        anyStateTransitions.Add(t);
        return t;
    }

    // ---- parameters ----

    public void SetBool(string parameter, bool value) => Declare(parameter, ParameterKind.Bool).value = value;
    public bool GetBool(string parameter) => Read(parameter);
    public void SetTrigger(string parameter) => Declare(parameter, ParameterKind.Trigger).value = true;
    /// <summary>Whether the trigger is set and waiting for a transition.</summary>
    public bool GetTrigger(string parameter) => Read(parameter);

    private bool Read(string parameter) => parameters.TryGetValue(parameter, out var p) && p.value;

    /// <summary>The parameter of that name, made on first use. Reusing a name for another kind is reported and keeps the first kind.</summary>
    internal Parameter Declare(string parameter, ParameterKind kind)
    {
        if (!parameters.TryGetValue(parameter, out var p))
            parameters[parameter] = p = new Parameter(parameter, kind);
        else if (p.kind != kind)
            Log.Warn($"Animator parameter '{parameter}' is a {p.kind}, used as a {kind}.");
        return p;
    }

    // ---- playing ----

    /// <summary>Jumps to the state and plays it from its start (restarting it if it is current).</summary>
    public void Play(string stateName)
    {
        var state = GetState(stateName);
        if (state == null)
        {
            Log.Warn($"Animator on '{name}' has no state '{stateName}'.");
            return;
        }
        Enter(state);
    }

    protected override void OnDisable()
    {
        current = null;
        // Over the pairs, not .Values: the first read of .Values makes its collection object.
        foreach (var pair in parameters) pair.Value.value = false;
    }

    protected internal override void Update()
        => Tick(unscaledTime ? GameTime.unscaledDeltaTime : GameTime.deltaTime);

    internal void Tick(float dt)
    {
        if (current == null)
        {
            if (entryState == null) return;
            Enter(entryState);
        }
        var transition = FindTransition();
        if (transition != null)
        {
            transition.ConsumeTriggers();
            Enter(transition.target);
        }
        Advance(dt);
    }

    private AnimatorTransition? FindTransition()
    {
        float t = normalizedTime;
        for (int i = 0; i < anyStateTransitions.Count; i++)
        {
            var tr = anyStateTransitions[i];
            if ((tr.target != current || tr.usesTrigger) && tr.Holds(t)) return tr;
        }
        var own = current!.transitions;
        for (int i = 0; i < own.Count; i++)
            if (own[i].Holds(t)) return own[i];
        return null;
    }

    private void Enter(AnimatorState state)
    {
        current = state;
        entries++;
        stateTime = 0f;
        pass = 0;
        nextEvent = 0;
    }

    private void Advance(float dt)
    {
        var state = current!;
        int entry = entries;
        var clip = state.clip;
        float length = clip.duration;
        if (length <= 0f)
        {
            Sample(clip, 1f);
            FireEvents(entry, 0f);
            return;
        }
        stateTime += dt;
        if (!clip.loop)
        {
            float local = MathF.Min(stateTime, length);
            Sample(clip, local / length);
            FireEvents(entry, local);
            return;
        }
        int passes = 0;
        while (stateTime >= (pass + 1) * length)
        {
            if (++passes > maximumPassesPerFrame)
            {
                pass = (int)(stateTime / length);
                nextEvent = 0;
                break;
            }
            if (!FireEvents(entry, length)) return;
            pass++;
            nextEvent = 0;
        }
        float inPass = stateTime - pass * length;
        Sample(clip, inPass / length);
        FireEvents(entry, inPass);
    }

    private void Sample(AnimationClip clip, float normalized) => clip.sample?.Invoke(gameObject, MathX.Clamp01(normalized));

    /// <summary>Fires the current pass's events up to this clip time. False when an event left the state (or switched the animator off).</summary>
    private bool FireEvents(int entry, float upTo)
    {
        var events = current!.clip.Events;
        while (nextEvent < events.Count && events[nextEvent].time <= upTo)
        {
            var e = events[nextEvent++];
            e.action(gameObject);
            if (entries != entry || current == null || !isActiveAndEnabled) return false;
        }
        return true;
    }
}

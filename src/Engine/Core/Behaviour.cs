using System.Collections;

namespace TetherGlide.Engine;

/// <summary>
/// Game logic attached to a scene object. Callback order: Awake → OnEnable → Start (before the first
/// Update) → FixedUpdate / Update → OnDisable → OnDestroy. See <see cref="Runtime.Frame"/> for the frame.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool isStarted;
    internal readonly List<Routine> routines = new();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>This behaviour's object entered a trigger, or a trigger on this object was entered.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A solid contact began between this object's collider and another.</summary>
    protected internal virtual void OnCollisionEnter(Collision contact) { }

    /// <summary>A new scene has been built; sent to behaviours that survived the load.</summary>
    protected internal virtual void OnSceneLoaded() { }

    protected internal override void OnCreated()
    {
        gameObject.engine.behaviours.Add(this);
        Awake();
    }

    protected internal override void OnActivated()
    {
        if (!isStarted) gameObject.engine.startQueue.Add(this);
        OnEnable();
    }

    protected internal override void OnDeactivated()
    {
        StopAllRoutines();
        OnDisable();
    }

    protected internal override void OnRemoved() => OnDestroy();

    internal void RunStart()
    {
        isStarted = true;
        Start();
    }

    /// <summary>Starts a routine; its first step runs now. A behaviour that is not active cannot start one.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(this, body);
        if (!isActiveAndEnabled)
        {
            Log.Warn($"Routine not started: '{name}' is inactive.");
            routine.Finish();
            return routine;
        }
        routines.Add(routine);
        gameObject.engine.routines.Add(routine);
        routine.Step();
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.owner == this) routine.Finish();
    }

    public void StopAllRoutines()
    {
        for (int i = 0; i < routines.Count; i++) routines[i].Finish();
        routines.Clear();
    }
}

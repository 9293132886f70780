namespace TetherGlide.Engine;

/// <summary>
/// A piece of a scene object. The engine drives every component through the same lifecycle:
/// created (the first time its object is active in the hierarchy) → activated / deactivated as its
/// object and its own <see cref="enabled"/> flag change → removed when destroyed.
/// Behaviours turn these into the user callbacks; data components use them to join the engine's lists.
/// </summary>
public abstract class Component : IAlive
{
    private bool enabledFlag = true;

    public SceneObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;

    public bool IsAlive { get; internal set; } = true;
    internal bool isCreated;
    /// <summary>Created, enabled and on an object active in the hierarchy.</summary>
    internal bool isLive;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            gameObject?.engine.RefreshLive(this);
        }
    }

    public bool isActiveAndEnabled => isLive && IsAlive;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnRemoved() { }
}

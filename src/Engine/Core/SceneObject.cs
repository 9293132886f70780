using System.Collections.Concurrent;
using System.Reflection;

namespace TetherGlide.Engine;

/// <summary>A node of the scene: a name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject : IAlive
{
    internal readonly Runtime engine;
    internal readonly List<Component> components = new();
    private bool activeSelfValue = true;
    internal bool activeInHierarchyValue;
    internal bool survivesLoads;
    internal bool pendingBuild;

    public string name;
    public string tag = "Untagged";
    public int layer;
    public Transform transform { get; }
    public bool IsAlive { get; internal set; } = true;

    public SceneObject(string name, Transform? parent = null)
    {
        engine = Runtime.Current ?? throw new InvalidOperationException("No engine is running.");
        this.name = name;
        transform = new Transform { gameObject = this };
        components.Add(transform);
        engine.roots.Add(this);
        activeInHierarchyValue = true;
        if (parent != null)
        {
            transform.SetParent(parent, false);
            activeInHierarchyValue = parent.gameObject.activeInHierarchy;
        }
        engine.OnObjectCreated(this);
    }

    public SceneObject(string name, SceneObject parent) : this(name, parent.transform) { }

    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy => activeInHierarchyValue;
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value || !IsAlive) return;
        activeSelfValue = value;
        engine.RefreshActivation(this);
    }

    internal bool ParentActive => transform.parent == null || transform.parent.gameObject.activeInHierarchy;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Attach a component built elsewhere (for components with constructor arguments).</summary>
    public T Add<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("A component belongs to one object.");
        c.gameObject = this;
        components.Add(c);
        engine.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!IsAlive || (!includeInactive && !activeInHierarchyValue)) return;
        foreach (var c in components) if (c is T t && c.IsAlive) list.Add(t);
        foreach (var child in transform.children) child.gameObject.Collect(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A descendant by path relative to this object ("Arm/Hook").</summary>
    public SceneObject? Find(string path) => transform.Find(path)?.gameObject;

    /// <summary>Calls the parameterless method of that name on every live behaviour of this object.</summary>
    public void SendMessage(string methodName)
    {
        // By index over the count at the start, without a copy: components are only appended during a frame
        // (removal waits for the end of the frame), so one added by a receiver is simply not sent to.
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsAlive) continue;
            MessageCache.Find(b.GetType(), methodName)?.Invoke(b, null);
        }
    }

    /// <summary>Destroys the object (and its subtree) at the end of the frame; it reads as gone at once.</summary>
    public static void Destroy(SceneObject? target) => target?.engine.Destroy(target);

    public static void Destroy(Component? target) => target?.gameObject.engine.Destroy(target);

    /// <summary>Keeps the object's whole hierarchy through scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject target) => target.transform.root.gameObject.survivesLoads = true;

    /// <summary>The first live, active root-or-descendant object with this name.</summary>
    public static SceneObject? FindNamed(string name) => Runtime.Current?.FindNamed(name);

    public override string ToString() => name;

    private static class MessageCache
    {
        // What a type's methods are is the same for every engine: one cache, safe for engines on several threads.
        private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

        public static MethodInfo? Find(Type type, string name)
        {
            if (cache.TryGetValue((type, name), out var m)) return m;
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                null, Type.EmptyTypes, null);
            cache[(type, name)] = m;
            return m;
        }
    }
}

namespace TetherGlide.Engine;

/// <summary>
/// Listeners to a UI event (a click, a scroll). Listeners may add or remove listeners while it is raised; the
/// change applies from the next raise. A listener that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly Listeners<Action> listeners = new();

    public int listenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var current = listeners.Snapshot();
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { Log.Error($"UI event listener threw: {e}"); }
        }
    }
}

/// <summary>A UI event carrying a value (a scroll position, an index).</summary>
public sealed class UiEvent<T>
{
    private readonly Listeners<Action<T>> listeners = new();

    public int listenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var current = listeners.Snapshot();
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](value); }
            catch (Exception e) { Log.Error($"UI event listener threw: {e}"); }
        }
    }
}

/// <summary>A listener list whose raise-time copy is rebuilt only after a change, so raising allocates nothing.</summary>
internal sealed class Listeners<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> list = new();
    private TDelegate[] snapshot = [];
    private bool changed;

    public int Count => list.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        list.Add(listener);
        changed = true;
    }

    public void Remove(TDelegate listener)
    {
        if (list.Remove(listener)) changed = true;
    }

    public void Clear()
    {
        if (list.Count == 0) return;
        list.Clear();
        changed = true;
    }

    public TDelegate[] Snapshot()
    {
        if (changed)
        {
            snapshot = list.ToArray();
            changed = false;
        }
        return snapshot;
    }
}

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// GPU copies of engine resources, kept by scene: a copy that nothing used through a whole scene (its scene
/// was reloaded away) is freed at the next load, so reloads do not pile up GPU memory and nothing is freed or
/// uploaded again in the middle of play.
/// </summary>
internal sealed class SceneScopedCache<TSource, TEntry>(Action<TEntry> free) where TSource : class where TEntry : class
{
    private sealed class Slot(TEntry entry)
    {
        public readonly TEntry entry = entry;
        public int lastScene;
    }

    private readonly Dictionary<TSource, Slot> slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<TSource> stale = new();
    private int scene;

    /// <summary>The copy of <paramref name="source"/>, made with <paramref name="create"/> the first time; marked as used in this scene.</summary>
    public TEntry Get(TSource source, Func<TSource, TEntry> create)
    {
        if (!slots.TryGetValue(source, out var slot))
        {
            slot = new Slot(create(source));
            slots[source] = slot;
        }
        slot.lastScene = scene;
        return slot.entry;
    }

    /// <summary>A new scene was built: frees the copies unused through all of the last one.</summary>
    public void SceneLoaded()
    {
        scene++;
        foreach (var pair in slots)
            if (pair.Value.lastScene < scene - 1) stale.Add(pair.Key);
        foreach (var key in stale)
        {
            free(slots[key].entry);
            slots.Remove(key);
        }
        stale.Clear();
    }

    public void Clear()
    {
        foreach (var slot in slots.Values) free(slot.entry);
        slots.Clear();
    }
}

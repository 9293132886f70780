namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// GPU copies of engine resources, kept by scene: a copy that nothing used through a whole scene (its scene
/// was reloaded away) is retired at the next load and freed once that frame is on screen, so reloads do not
/// pile up GPU memory and nothing is freed or uploaded again in the middle of play. Freeing waits for the
/// frame because a software renderer still drawing it stops to finish the frame when a buffer it may read is
/// deleted: that wait landed inside the reload's frame.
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
    private readonly List<TEntry> retired = new();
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

    /// <summary>A new scene was built: retires the copies unused through all of the last one (see <see cref="FreeRetired"/>).</summary>
    public void SceneLoaded()
    {
        scene++;
        foreach (var pair in slots)
            if (pair.Value.lastScene < scene - 1) stale.Add(pair.Key);
        foreach (var key in stale)
        {
            retired.Add(slots[key].entry);
            slots.Remove(key);
        }
        stale.Clear();
    }

    /// <summary>Frees the retired copies; call once the frame that last drew with them has been shown.</summary>
    public void FreeRetired()
    {
        if (retired.Count == 0) return;
        foreach (var entry in retired) free(entry);
        retired.Clear();
    }

    public void Clear()
    {
        FreeRetired();
        foreach (var slot in slots.Values) free(slot.entry);
        slots.Clear();
    }
}

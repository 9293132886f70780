namespace TetherGlide.Engine;

/// <summary>The live components of one kind (renderers, canvases, colliders…), for the systems that walk them.</summary>
public sealed class ActiveSet<T> where T : Component
{
    // Room from the start for every component of a kind that a crowded street switches on at once: grown on
    // demand, a set doubled (2 KB and more) at the first moment of a session that beat its record, mid-run.
    private readonly List<T> items = new(512);

    public int Count => items.Count;
    public T this[int index] => items[index];

    public void Add(T item) => items.Add(item);
    public void Remove(T item) => items.Remove(item);
}

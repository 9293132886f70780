namespace TetherGlide.Engine;

/// <summary>The live components of one kind (renderers, canvases, colliders…), for the systems that walk them.</summary>
public sealed class ActiveSet<T> where T : Component
{
    private readonly List<T> items = new();

    public int Count => items.Count;
    public T this[int index] => items[index];

    public void Add(T item) => items.Add(item);
    public void Remove(T item) => items.Remove(item);
}

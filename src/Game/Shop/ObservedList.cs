using System.Collections;

namespace TetherGlide.Game.Shop;

/// <summary>
/// A list that tells its listeners when it changes: <see cref="Updated"/> after every structural change
/// (add, insert, remove, clear, once per operation), <see cref="Changed"/> with the index after an item is
/// replaced. Each event starts with a listener that does nothing, so raising needs no check. Subscribing and
/// unsubscribing swap the listener set with a compare-and-exchange, so they may come from any thread; the
/// list itself, like any list, belongs to one thread.
/// </summary>
public sealed class ObservedList<T> : IReadOnlyList<T>
{
    private readonly List<T> items = new();
    private Action<int> changed = _ => { };
    private Action updated = () => { };

    public event Action<int> Changed
    {
        add => Swap(ref changed, value, add: true);
        remove => Swap(ref changed, value, add: false);
    }

    public event Action Updated
    {
        add => Swap(ref updated, value, add: true);
        remove => Swap(ref updated, value, add: false);
    }

    private static void Swap<TDelegate>(ref TDelegate field, TDelegate value, bool add) where TDelegate : Delegate
    {
        TDelegate current, next;
        do
        {
            current = field;
            next = (TDelegate)(add ? Delegate.Combine(current, value) : Delegate.Remove(current, value))!;
        } while (Interlocked.CompareExchange(ref field, next, current) != current);
    }

    public int Count => items.Count;

    public T this[int index]
    {
        get => items[index];
        set
        {
            items[index] = value;
            changed(index);
        }
    }

    public void Add(T item)
    {
        items.Add(item);
        updated();
    }

    /// <summary>Removes the first equal item; raises <see cref="Updated"/> whether or not one was found.</summary>
    public bool Remove(T item)
    {
        bool removed = items.Remove(item);
        updated();
        return removed;
    }

    public void AddRange(IEnumerable<T> collection)
    {
        items.AddRange(collection);
        updated();
    }

    public void RemoveRange(int index, int count)
    {
        items.RemoveRange(index, count);
        updated();
    }

    public void Clear()
    {
        items.Clear();
        updated();
    }

    public void Insert(int index, T item)
    {
        items.Insert(index, item);
        updated();
    }

    public void InsertRange(int index, IEnumerable<T> collection)
    {
        items.InsertRange(index, collection);
        updated();
    }

    public int RemoveAll(Predicate<T> match)
    {
        int removed = items.RemoveAll(match);
        updated();
        return removed;
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}

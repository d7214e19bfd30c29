using System.Collections;
using R3;

namespace TamselScript.ItemModule;

/// <summary>One change of a <see cref="ReactiveCollection{T}"/>: the position and the item.</summary>
public readonly record struct CollectionChange<T>(int Index, T Value);

/// <summary>A list whose adds, removals and clears can be observed, with its count as an observable value. Main thread.</summary>
public sealed class ReactiveCollection<T> : IReadOnlyList<T>, IDisposable
{
    private readonly List<T> _items = new();
    private readonly Subject<CollectionChange<T>> _add = new();
    private readonly Subject<CollectionChange<T>> _remove = new();
    private readonly Subject<Unit> _reset = new();
    private readonly ReactiveProperty<int> _count = new(0);

    public Observable<CollectionChange<T>> ObserveAdd() => _add;
    public Observable<CollectionChange<T>> ObserveRemove() => _remove;
    public Observable<Unit> ObserveReset() => _reset;

    /// <summary>The count; a new subscriber gets the current count at once.</summary>
    public ReadOnlyReactiveProperty<int> CountProperty => _count;

    public T this[int index] => _items[index];
    public int Count => _items.Count;
    public bool Contains(T item) => _items.Contains(item);
    public int IndexOf(T item) => _items.IndexOf(item);

    public void Add(T item)
    {
        _items.Add(item);
        _add.OnNext(new(_items.Count - 1, item));
        _count.Value = _items.Count;
    }

    public bool Remove(T item)
    {
        var index = _items.IndexOf(item);
        if (index < 0) return false;
        _items.RemoveAt(index);
        _remove.OnNext(new(index, item));
        _count.Value = _items.Count;
        return true;
    }

    public void Clear()
    {
        _items.Clear();
        _reset.OnNext(Unit.Default);
        _count.Value = 0;
    }

    // A foreach over the collection itself walks the list's own enumerator: nothing made.
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    public void Dispose()
    {
        _add.Dispose();
        _remove.Dispose();
        _reset.Dispose();
        _count.Dispose();
    }
}

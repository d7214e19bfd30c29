using System.Collections;
using System.Diagnostics.CodeAnalysis;
using R3;

namespace TamselScript.ItemModule;

/// <summary>One change of a <see cref="ReactiveDictionary{TKey, TValue}"/>: the key with the old and the new value.</summary>
public readonly record struct DictionaryChange<TKey, TValue>(TKey Key, TValue? OldValue, TValue? NewValue);

/// <summary>
/// A dictionary whose changes can be observed: adds, removals, replacements (also when the same value is
/// stored again under its key) and resets. Keys keep the order in which they were first added. Main thread.
/// </summary>
public sealed class ReactiveDictionary<TKey, TValue> : IReadOnlyDictionary<TKey, TValue>, IDisposable where TKey : notnull
{
    private readonly OrderedDictionary<TKey, TValue> _map = new();
    private readonly Subject<DictionaryChange<TKey, TValue>> _add = new();
    private readonly Subject<DictionaryChange<TKey, TValue>> _remove = new();
    private readonly Subject<DictionaryChange<TKey, TValue>> _replace = new();
    private readonly Subject<Unit> _reset = new();

    public ReactiveDictionary() { }

    public ReactiveDictionary(IEnumerable<KeyValuePair<TKey, TValue>> entries)
    {
        foreach (var (k, v) in entries) _map[k] = v;
    }

    public Observable<DictionaryChange<TKey, TValue>> ObserveAdd() => _add;
    public Observable<DictionaryChange<TKey, TValue>> ObserveRemove() => _remove;
    public Observable<DictionaryChange<TKey, TValue>> ObserveReplace() => _replace;
    public Observable<Unit> ObserveReset() => _reset;

    /// <summary>Adds the key or replaces its value; a replacement is reported even when the value is the same object.</summary>
    public TValue this[TKey key]
    {
        get => _map[key];
        set
        {
            if (_map.TryGetValue(key, out var old))
            {
                _map[key] = value;
                _replace.OnNext(new(key, old, value));
                return;
            }
            _map.Add(key, value);
            _add.OnNext(new(key, default, value));
        }
    }

    public void Add(TKey key, TValue value)
    {
        _map.Add(key, value);
        _add.OnNext(new(key, default, value));
    }

    public bool Remove(TKey key)
    {
        if (!_map.Remove(key, out var old)) return false;
        _remove.OnNext(new(key, old, default));
        return true;
    }

    /// <summary>Replaces every entry at once; one reset is reported.</summary>
    public void ResetTo(IEnumerable<KeyValuePair<TKey, TValue>> entries)
    {
        _map.Clear();
        foreach (var (k, v) in entries) _map[k] = v;
        _reset.OnNext(Unit.Default);
    }

    public void Clear()
    {
        _map.Clear();
        _reset.OnNext(Unit.Default);
    }

    /// <summary>Room for this many entries: adds up to it grow nothing.</summary>
    public void EnsureCapacity(int capacity) => _map.EnsureCapacity(capacity);

    public int Count => _map.Count;
    public IEnumerable<TKey> Keys => _map.Keys;
    public IEnumerable<TValue> Values => _map.Values;
    public bool ContainsKey(TKey key) => _map.ContainsKey(key);
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _map.TryGetValue(key, out value);
    // The concrete enumerator, so a foreach over the bag (every count lookup) allocates nothing.
    public OrderedDictionary<TKey, TValue>.Enumerator GetEnumerator() => _map.GetEnumerator();
    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => _map.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _map.GetEnumerator();

    public void Dispose()
    {
        _add.Dispose();
        _remove.Dispose();
        _replace.Dispose();
        _reset.Dispose();
    }
}

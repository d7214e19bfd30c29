using System.Collections;

namespace TamselScript.ServerModule;

/// <summary>
/// A map by request id that the sending thread adds to and the receiving thread takes from. A plain dictionary under
/// a lock of its own held for one operation: an entry is one slot, not a node object, and the two threads hardly ever
/// meet inside so short a hold.
/// </summary>
public sealed class RequestIdMap<TValue> : IEnumerable<KeyValuePair<uint, TValue>>
{
    private readonly Dictionary<uint, TValue> _entries = new();
    private readonly Lock _gate = new();

    public int Count
    {
        get { lock (_gate) return _entries.Count; }
    }

    /// <summary>Adds the entry unless the id has one.</summary>
    public bool TryAdd(uint id, TValue value)
    {
        lock (_gate) return _entries.TryAdd(id, value);
    }

    /// <summary>Adds or replaces the id's entry.</summary>
    public void Set(uint id, TValue value)
    {
        lock (_gate) _entries[id] = value;
    }

    public bool TryRemove(uint id, out TValue value)
    {
        lock (_gate) return _entries.Remove(id, out value!);
    }

    public bool ContainsKey(uint id)
    {
        lock (_gate) return _entries.ContainsKey(id);
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    /// <summary>A copy of the entries as they are now.</summary>
    public IEnumerator<KeyValuePair<uint, TValue>> GetEnumerator()
    {
        KeyValuePair<uint, TValue>[] copy;
        lock (_gate) copy = [.. _entries];
        return ((IEnumerable<KeyValuePair<uint, TValue>>)copy).GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

using System.Collections;

namespace TamselScript.ServerModule;

/// <summary>
/// A map by request id that the sending thread adds to and the receiving thread takes from. Ids are handed out in
/// order, so an entry lives in the slot its id names in a ring: the taker claims the slot by itself and never meets
/// a lock or a line of memory the adder writes at the same time (a shared lock and dictionary moved between the two
/// cores on every reply of a burst). Adders queue on a lock of their own, which only sending threads touch. An id
/// whose slot is still held by an older request waiting that long goes to a plain dictionary under a lock beside the
/// ring, which the taker looks into only while anything is there.
/// </summary>
public sealed class RequestIdMap<TValue> : IEnumerable<KeyValuePair<uint, TValue>>
{
    private const int RingSize = 1024;
    private const int Free = 0, Busy = 1, Full = 2;

    private struct Slot
    {
        public int State;
        public uint Id;
        public TValue Value;
    }

    private readonly Slot[] _ring = new Slot[RingSize];
    private readonly Lock _addGate = new();
    private readonly Dictionary<uint, TValue> _overflow = new();
    private readonly Lock _overflowGate = new();
    private volatile int _overflowCount;

    /// <summary>Entries as they are now; a walk over the ring, for checks rather than every request.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < RingSize; i++)
                if (Volatile.Read(ref _ring[i].State) == Full) count++;
            lock (_overflowGate) return count + _overflow.Count;
        }
    }

    /// <summary>Adds the entry unless the id has one.</summary>
    public bool TryAdd(uint id, TValue value)
    {
        lock (_addGate)
        {
            if (ContainsKey(id)) return false;
            Add(id, value);
            return true;
        }
    }

    /// <summary>Adds or replaces the id's entry.</summary>
    public void Set(uint id, TValue value)
    {
        lock (_addGate)
        {
            TryRemove(id, out _);
            Add(id, value);
        }
    }

    // The id has no entry (the caller holds the add gate, so no other adder runs).
    private void Add(uint id, TValue value)
    {
        ref var slot = ref _ring[id % RingSize];
        // Only adders make a slot full, and takers only free it: a free slot stays free until this add.
        if (Volatile.Read(ref slot.State) == Free)
        {
            slot.Id = id;
            slot.Value = value;
            Volatile.Write(ref slot.State, Full);
            return;
        }
        lock (_overflowGate)
        {
            _overflow.Add(id, value);
            _overflowCount = _overflow.Count;
        }
    }

    public bool TryRemove(uint id, out TValue value)
    {
        ref var slot = ref _ring[id % RingSize];
        // The slot is claimed before it is read, so two takers never both get the entry and no adder writes it meanwhile.
        if (Volatile.Read(ref slot.State) == Full && slot.Id == id && Interlocked.CompareExchange(ref slot.State, Busy, Full) == Full)
        {
            if (slot.Id == id)
            {
                value = slot.Value;
                slot.Value = default!;
                Volatile.Write(ref slot.State, Free);
                return true;
            }
            // Taken and given to a newer id between the look and the claim: it stays.
            Volatile.Write(ref slot.State, Full);
        }
        if (_overflowCount > 0)
        {
            lock (_overflowGate)
            {
                var removed = _overflow.Remove(id, out value!);
                _overflowCount = _overflow.Count;
                return removed;
            }
        }
        value = default!;
        return false;
    }

    public bool ContainsKey(uint id)
    {
        ref var slot = ref _ring[id % RingSize];
        if (Volatile.Read(ref slot.State) == Full && slot.Id == id) return true;
        if (_overflowCount == 0) return false;
        lock (_overflowGate) return _overflow.ContainsKey(id);
    }

    public void Clear()
    {
        for (var i = 0; i < RingSize; i++)
        {
            ref var slot = ref _ring[i];
            if (Interlocked.CompareExchange(ref slot.State, Busy, Full) != Full) continue;
            slot.Value = default!;
            Volatile.Write(ref slot.State, Free);
        }
        lock (_overflowGate)
        {
            _overflow.Clear();
            _overflowCount = 0;
        }
    }

    /// <summary>A copy of the entries as they are now.</summary>
    public IEnumerator<KeyValuePair<uint, TValue>> GetEnumerator()
    {
        var copy = new List<KeyValuePair<uint, TValue>>();
        for (var i = 0; i < RingSize; i++)
        {
            ref var slot = ref _ring[i];
            // Read without a claim, so a taker meanwhile is never turned away; an entry that changed while read is
            // left out, as one taken a moment earlier would be.
            if (Volatile.Read(ref slot.State) != Full) continue;
            var (id, value) = (slot.Id, slot.Value);
            if (Volatile.Read(ref slot.State) == Full && slot.Id == id) copy.Add(new(id, value));
        }
        lock (_overflowGate) copy.AddRange(_overflow);
        return copy.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

namespace Engine.Timing;

/// <summary>
/// One-shot delayed actions on a clock the owner steps (<see cref="Advance"/>). A delay never runs inside the call
/// that schedules it, even at 0 seconds: it fires on the next advance that reaches its due time. Due actions fire
/// in due-time order, equal times in scheduling order. Handles cancel; a handle of a fired or cancelled action
/// is stale and cancelling it does nothing. Entries are pooled, so a steady state allocates nothing here.
/// Main thread only.
/// </summary>
public sealed class DelayScheduler
{
    private struct Entry
    {
        public double Due;
        public long Order;
        public int Serial;
        public Action? Action;
    }

    private Entry[] _entries = new Entry[64];
    private int[] _heap = new int[64];
    private int _heapCount;
    // Room for every slot: all of them may come back in one advance.
    private readonly Stack<int> _free = new(64);
    private int _used;
    private long _order;
    private int _serial;

    /// <summary>The clock of the scheduler, in seconds.</summary>
    public double Now { get; private set; }

    /// <summary>Actions still waiting.</summary>
    public int Pending { get; private set; }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> (not a number or below 0 count as 0).</summary>
    public DelayHandle Delay(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(seconds > 0f)) seconds = 0f;
        var slot = _free.Count > 0 ? _free.Pop() : NewSlot();
        ref var e = ref _entries[slot];
        e.Due = Now + seconds;
        e.Order = _order++;
        e.Serial = ++_serial;
        e.Action = action;
        Push(slot);
        Pending++;
        return new DelayHandle(this, slot, e.Serial);
    }

    /// <summary>Whether the handle's action still waits.</summary>
    public bool IsPending(DelayHandle handle) =>
        ReferenceEquals(handle.Scheduler, this) && handle.Slot >= 0 && handle.Slot < _used
        && _entries[handle.Slot].Serial == handle.Serial && _entries[handle.Slot].Action is not null;

    internal void Cancel(DelayHandle handle)
    {
        if (!IsPending(handle)) return;
        // The heap entry stays until it comes due; the cleared action marks it dead.
        _entries[handle.Slot].Action = null;
        Pending--;
    }

    /// <summary>Moves the clock on and fires every action whose time has come (those scheduled meanwhile wait for a later advance).</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0) Now += seconds;
        var stamp = _order;
        while (_heapCount > 0)
        {
            var top = _heap[0];
            ref var e = ref _entries[top];
            if (e.Action is not null && (e.Due > Now || e.Order >= stamp)) break;
            Pop();
            var action = e.Action;
            e.Action = null;
            e.Serial = ++_serial;
            _free.Push(top);
            if (action is null) continue;
            Pending--;
            action();
        }
    }

    /// <summary>Drops every waiting action.</summary>
    public void Clear()
    {
        for (var i = 0; i < _used; i++)
        {
            if (_entries[i].Action is null) continue;
            _entries[i].Action = null;
        }
        Pending = 0;
    }

    private int NewSlot()
    {
        if (_used == _entries.Length)
        {
            Array.Resize(ref _entries, _used * 2);
            _free.EnsureCapacity(_entries.Length);
        }
        return _used++;
    }

    private bool Before(int a, int b)
    {
        ref var x = ref _entries[a];
        ref var y = ref _entries[b];
        return x.Due < y.Due || (x.Due == y.Due && x.Order < y.Order);
    }

    private void Push(int slot)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var i = _heapCount++;
        _heap[i] = slot;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (!Before(_heap[i], _heap[parent])) break;
            (_heap[i], _heap[parent]) = (_heap[parent], _heap[i]);
            i = parent;
        }
    }

    private void Pop()
    {
        _heap[0] = _heap[--_heapCount];
        var i = 0;
        while (true)
        {
            var l = i * 2 + 1;
            if (l >= _heapCount) break;
            var m = l + 1 < _heapCount && Before(_heap[l + 1], _heap[l]) ? l + 1 : l;
            if (!Before(_heap[m], _heap[i])) break;
            (_heap[i], _heap[m]) = (_heap[m], _heap[i]);
            i = m;
        }
    }
}

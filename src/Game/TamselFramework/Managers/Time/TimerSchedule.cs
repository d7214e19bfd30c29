/*
 * Keeps the timers of one clock in an array heap with the earliest at index 0, so HasDue reads
 * only that entry. Push sifts a new entry up; TryPopDue takes the root and sifts the last entry
 * down from there. A stopped timer's entry stays until it comes due, when TimeManager compares its
 * stamp and drops it.
 */
namespace TamselFramework;

/// <summary>Timers of one clock ordered by due time, then by registration: a binary min-heap.</summary>
internal sealed class TimerSchedule
{
    internal struct Entry
    {
        public float Due;
        /// <summary>
        /// Grows with each push, so timers with equal Due pop in the order they were pushed.
        /// </summary>
        public long Sequence;
        public TimeAction Action;
        public int Stamp;
    }

    private Entry[] _heap = new Entry[64];
    private long _nextSequence;

    public int Count { get; private set; }

    public bool HasDue(float now) => Count > 0 && _heap[0].Due <= now;

    public void Push(float due, TimeAction action, int stamp)
    {
        if (Count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var i = Count++;
        var e = new Entry { Due = due, Sequence = _nextSequence++, Action = action, Stamp = stamp };
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Before(e, _heap[parent])) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = e;
    }

    public bool TryPopDue(float now, out Entry entry)
    {
        if (!HasDue(now))
        {
            entry = default;
            return false;
        }
        entry = _heap[0];
        var last = _heap[--Count];
        // Clears the vacated slot, or the array would keep the timer referenced.
        _heap[Count] = default;
        if (Count > 0) SiftDown(last);
        return true;
    }

    private void SiftDown(Entry e)
    {
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= Count) break;
            if (child + 1 < Count && Before(_heap[child + 1], _heap[child])) child++;
            if (!Before(_heap[child], e)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        _heap[i] = e;
    }

    private static bool Before(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);
}

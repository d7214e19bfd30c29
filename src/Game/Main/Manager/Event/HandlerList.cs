namespace Main;

/// <summary>
/// The handlers of one event key in the order they were added. A removal during a dispatch leaves a hole that
/// the walk skips and that is closed when the outermost dispatch of the list ends, so a handler that removes
/// itself (or another) never stops the walk; a handler appended during a dispatch runs in it.
/// </summary>
internal sealed class HandlerList<T> where T : Delegate
{
    private struct Entry
    {
        public T? Handler;
        public bool Live;
    }

    private Entry[] _entries = new Entry[4];
    private int _count;
    private int _holes;
    private int _walking;

    /// <summary>Entries including holes; a walk re-reads it after every call.</summary>
    public int Count => _count;

    public int LiveCount => _count - _holes;

    public void Add(T? handler)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_count++] = new Entry { Handler = handler, Live = true };
    }

    /// <summary>Removes the first live entry equal to <paramref name="handler"/>.</summary>
    public bool Remove(T? handler)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Live || !Equals(e.Handler, handler)) continue;
            RemoveAt(i);
            return true;
        }
        return false;
    }

    public void Clear()
    {
        if (_walking == 0)
        {
            Array.Clear(_entries, 0, _count);
            _count = 0;
            _holes = 0;
            return;
        }
        for (var i = 0; i < _count; i++)
        {
            if (!_entries[i].Live) continue;
            _entries[i] = default;
            _holes++;
        }
    }

    private void RemoveAt(int i)
    {
        _entries[i] = default;
        _holes++;
        if (_walking == 0) Compact();
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking == 0 && _holes > 0) Compact();
    }

    /// <summary>The handler at <paramref name="index"/> when that entry is live and present, else null.</summary>
    public T? At(int index)
    {
        ref var e = ref _entries[index];
        return e.Live ? e.Handler : null;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            if (!_entries[r].Live) continue;
            _entries[w++] = _entries[r];
        }
        Array.Clear(_entries, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

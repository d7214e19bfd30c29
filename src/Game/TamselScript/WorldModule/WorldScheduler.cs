namespace TamselScript.WorldModule;

/// <summary>
/// Delayed actions on a world system's own clock: stepped by the frame time the system is given, so a zero delay
/// runs on the next step (never inside the caller) and tests drive it with fixed steps.
/// </summary>
public sealed class WorldScheduler
{
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();

    public int Count => _entries.Count;

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of this clock have passed; dispose to cancel.</summary>
    public IDisposable After(float seconds, Action action)
    {
        var e = new Entry(Math.Max(0f, seconds), action);
        _entries.Add(e);
        return e;
    }

    public void Tick(float dt)
    {
        _due.Clear();
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Cancelled)
            {
                _entries.RemoveAt(i);
                continue;
            }
            e.Left -= dt;
            if (e.Left > 1e-6f) continue;
            _entries.RemoveAt(i);
            _due.Add(e);
        }
        // Due entries run in the order they were scheduled.
        for (var i = _due.Count - 1; i >= 0; i--)
            if (!_due[i].Cancelled) _due[i].Run();
        _due.Clear();
    }

    public void Clear() => _entries.Clear();

    private sealed class Entry(float left, Action action) : IDisposable
    {
        public float Left = left;
        public bool Cancelled { get; private set; }
        public void Run() => action();
        public void Dispose() => Cancelled = true;
    }
}

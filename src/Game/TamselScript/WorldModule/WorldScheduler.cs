namespace TamselScript.WorldModule;

/// <summary>
/// Delayed actions on a world system's own clock: stepped by the frame time the system is given, so a zero delay
/// runs on the next step (never inside the caller) and tests drive it with fixed steps.
/// </summary>
public sealed class WorldScheduler
{
    // Room for a few waits from the start: the first delays of a map make nothing.
    private readonly List<Timer> _entries = new(Room);
    private readonly List<Timer> _due = new(Room);
    private const int Room = 16;

    public int Count => _entries.Count;

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of this clock have passed; dispose to cancel.</summary>
    public IDisposable After(float seconds, Action action)
    {
        var e = new Timer(action);
        Start(e, seconds);
        return e;
    }

    /// <summary>
    /// Runs a kept timer's action once <paramref name="seconds"/> have passed: one that waits already starts over, at
    /// the end of the order. A thing that waits again and again (each box's birth, opening and going) keeps its timer.
    /// </summary>
    public void Start(Timer timer, float seconds)
    {
        if (timer.Owner is not null) timer.Owner._entries.Remove(timer);
        timer.Left = Math.Max(0f, seconds);
        timer.Cancelled = false;
        timer.Owner = this;
        _entries.Add(timer);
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
                e.Owner = null;
                continue;
            }
            e.Left -= dt;
            if (e.Left > 1e-6f) continue;
            _entries.RemoveAt(i);
            e.Owner = null;
            _due.Add(e);
        }
        // Due entries run in the order they were scheduled; one started again by an earlier one waits anew.
        for (var i = _due.Count - 1; i >= 0; i--)
            if (!_due[i].Cancelled && _due[i].Owner is null) _due[i].Run();
        _due.Clear();
    }

    public void Clear()
    {
        foreach (var e in _entries) e.Owner = null;
        _entries.Clear();
    }

    /// <summary>One delayed action; dispose to cancel. Kept by its maker, it may be started again once run or cancelled.</summary>
    public sealed class Timer(Action action) : IDisposable
    {
        internal float Left;
        internal WorldScheduler? Owner;
        public bool Cancelled { get; internal set; }
        /// <summary>Started and neither run nor cancelled yet.</summary>
        public bool Waiting => Owner is not null && !Cancelled;
        internal void Run() => action();
        public void Dispose() => Cancelled = true;
    }
}

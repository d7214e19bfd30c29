namespace Main;

/// <summary>
/// Recycles plain objects by type: one first-in first-out queue per type, created by the first take of that
/// type, trimmed to a resident count per type on <see cref="Release"/>. Queues are keyed by the type itself
/// (a type's hash code may collide with another's). The pool never resets objects: takers initialise them.
/// An object already queued is refused when it is given back again, so it is never handed to two takers.
/// </summary>
public sealed class ClassObjectPool
{
    private readonly Dictionary<Type, Queue<object?>> _queues = new();
    private readonly HashSet<object> _queued = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many objects of each type stay queued after a release (missing: 0).</summary>
    public Dictionary<Type, byte> ResideCounts { get; set; } = new();

    public T Dequeue<T>() where T : class, new()
    {
        lock (_queues)
        {
            if (!_queues.TryGetValue(typeof(T), out var queue))
            {
                queue = new Queue<object?>();
                _queues.Add(typeof(T), queue);
            }
            if (queue.Count < 1) return new T();
            var obj = queue.Dequeue()!;
            _queued.Remove(obj);
            return (T)obj;
        }
    }

    /// <summary>
    /// Gives an object back to its type's queue; dropped when that type was never taken. False (with a warning) when
    /// the object is in the pool already: a second give-back is refused.
    /// </summary>
    public bool Enqueue(object obj)
    {
        lock (_queues)
        {
            ArgumentNullException.ThrowIfNull(obj);
            if (!_queues.TryGetValue(obj.GetType(), out var queue)) return true;
            if (!_queued.Add(obj))
            {
                Engine.Logging.EngineLog.Warning($"A {obj.GetType().Name} was given back to the class-object pool twice; the second give-back is refused.");
                return false;
            }
            queue.Enqueue(obj);
            return true;
        }
    }

    public void SetResideCount<T>(byte count) => ResideCounts[typeof(T)] = count;

    /// <summary>
    /// Has <typeparamref name="T"/>'s queue hold at least <paramref name="count"/> objects, made now, with room for
    /// them all to be taken and given back: the first takes of a kind after a load then make nothing.
    /// </summary>
    public void KeepReady<T>(int count) where T : class, new() => KeepReady(count, static () => new T());

    /// <summary>The same with objects made by <paramref name="make"/> (a list with room, say).</summary>
    public void KeepReady<T>(int count, Func<T> make) where T : class
    {
        lock (_queues)
        {
            if (!_queues.TryGetValue(typeof(T), out var queue))
            {
                queue = new Queue<object?>(count);
                _queues.Add(typeof(T), queue);
            }
            queue.EnsureCapacity(count);
            _queued.EnsureCapacity(_queued.Count + count);
            while (queue.Count < count)
            {
                var obj = make();
                _queued.Add(obj);
                queue.Enqueue(obj);
            }
        }
    }

    /// <summary>Trims every queue to its newest resident-count objects.</summary>
    public void Release()
    {
        lock (_queues)
        {
            foreach (var (type, queue) in _queues)
            {
                var keep = ResideCounts.TryGetValue(type, out var r) ? r : 0;
                while (queue.Count > keep) _queued.Remove(queue.Dequeue()!);
            }
        }
    }

    /// <summary>Objects queued for <typeparamref name="T"/>.</summary>
    public int CountOf<T>()
    {
        lock (_queues) return _queues.TryGetValue(typeof(T), out var q) ? q.Count : 0;
    }

    public void Dispose()
    {
        _queues.Clear();
        _queued.Clear();
    }
}

namespace Engine.Objects;

/// <summary>
/// Objects of things that went, kept by key under an inactive shelf for the next thing of that key, at most a set
/// number a key; one whose scene object went meanwhile (with its map) is skipped.
/// </summary>
public sealed class ParkedShelf<TKey, T>(string name, int keptPerKey, Func<T, SceneObject> rootOf)
    where TKey : notnull
    where T : class
{
    private readonly Dictionary<TKey, Stack<T>> _parked = new();
    private SceneObject? _shelf;

    public int KeptPerKey => keptPerKey;

    /// <summary>The objects waiting, of every key.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var stack in _parked.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>A waiting object of the key, still on its shelf; null when none waits.</summary>
    public T? TryTake(TKey key)
    {
        if (_parked.TryGetValue(key, out var stack))
            while (stack.TryPop(out var item))
                if (EngineObject.IsAlive(rootOf(item))) return item;
        return null;
    }

    /// <summary>
    /// Keeps an object (made ready by <paramref name="ready"/> first) on the shelf, made under
    /// <paramref name="shelfParent"/> the first time; false when it is gone already or its key holds enough.
    /// </summary>
    public bool Park(TKey key, T item, Transform? shelfParent, Action<T>? ready = null)
    {
        var root = rootOf(item);
        if (!EngineObject.IsAlive(root)) return false;
        if (!_parked.TryGetValue(key, out var stack)) _parked[key] = stack = new Stack<T>();
        if (stack.Count >= keptPerKey) return false;
        if (_shelf is null || !EngineObject.IsAlive(_shelf))
        {
            _shelf = new SceneObject(name);
            _shelf.Transform.SetParent(shelfParent, false);
            _shelf.SetActive(false);
        }
        ready?.Invoke(item);
        root.Transform.SetParent(_shelf.Transform, false);
        stack.Push(item);
        return true;
    }

    /// <summary>Forgets every waiting object; the shelf is destroyed too unless it goes with its parent anyway.</summary>
    public void Clear(bool destroyShelf)
    {
        if (destroyShelf && _shelf is not null && EngineObject.IsAlive(_shelf)) SceneObject.Destroy(_shelf);
        _shelf = null;
        foreach (var stack in _parked.Values) stack.Clear();
    }
}

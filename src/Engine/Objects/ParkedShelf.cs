namespace Engine.Objects;

/// <summary>
/// Objects of things that went, kept by key under an inactive shelf for the next thing of that key, at most a set
/// number a key; one whose scene object went meanwhile (with its map) is skipped. Keys known when it is made get
/// their room then, so the first object of such a key parked in play makes nothing.
/// </summary>
public sealed class ParkedShelf<TKey, T>
    where TKey : notnull
    where T : class
{
    private readonly Dictionary<TKey, Stack<T>> _parked;
    private readonly string _name;
    private readonly int _keptPerKey;
    private readonly Func<T, SceneObject> _rootOf;
    private readonly int _known;
    private SceneObject? _shelf;

    public ParkedShelf(string name, int keptPerKey, Func<T, SceneObject> rootOf, TKey[]? keys = null)
    {
        (_name, _keptPerKey, _rootOf) = (name, keptPerKey, rootOf);
        _parked = new Dictionary<TKey, Stack<T>>(keys?.Length ?? 0);
        if (keys is null) return;
        foreach (var key in keys) _parked[key] = new Stack<T>(keptPerKey);
        _known = _parked.Count;
    }

    public int KeptPerKey => _keptPerKey;

    /// <summary>Room for a key learnt later (a map's kinds as it is entered): its first object parked makes nothing.</summary>
    public void Know(TKey key)
    {
        if (!_parked.ContainsKey(key)) _parked[key] = new Stack<T>(_keptPerKey);
    }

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
                if (EngineObject.IsAlive(_rootOf(item))) return item;
        return null;
    }

    /// <summary>
    /// Keeps an object (made ready by <paramref name="ready"/> first) on the shelf, made under
    /// <paramref name="shelfParent"/> the first time; false when it is gone already or its key holds enough.
    /// </summary>
    public bool Park(TKey key, T item, Transform? shelfParent, Action<T>? ready = null)
    {
        var root = _rootOf(item);
        if (!EngineObject.IsAlive(root)) return false;
        if (!_parked.TryGetValue(key, out var stack)) _parked[key] = stack = new Stack<T>();
        if (stack.Count >= _keptPerKey) return false;
        MakeShelf(shelfParent);
        ready?.Invoke(item);
        root.Transform.SetParent(_shelf.Transform, false);
        stack.Push(item);
        return true;
    }

    /// <summary>Makes the inactive shelf under <paramref name="shelfParent"/> now unless one stands: with its map, not at the first park.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_shelf))]
    public void MakeShelf(Transform? shelfParent)
    {
        if (_shelf is not null && EngineObject.IsAlive(_shelf)) return;
        _shelf = new SceneObject(_name);
        _shelf.Transform.SetParent(shelfParent, false);
        _shelf.SetActive(false);
        // Room for a full shelf of the known keys, so parking never grows its list of children.
        _shelf.Transform._children.EnsureCapacity(Math.Max(_known, _parked.Count) * _keptPerKey);
    }

    /// <summary>Forgets every waiting object; the shelf is destroyed too unless it goes with its parent anyway.</summary>
    public void Clear(bool destroyShelf)
    {
        if (destroyShelf && _shelf is not null && EngineObject.IsAlive(_shelf)) SceneObject.Destroy(_shelf);
        _shelf = null;
        foreach (var stack in _parked.Values) stack.Clear();
    }
}

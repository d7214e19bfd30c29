namespace Main;

/// <summary>
/// The handler lists of an event bus, one per key, made on first use. Dispatch walks a key's list in the order the
/// handlers were added (see <see cref="HandlerList{T}"/> for removals during a walk).
/// </summary>
internal sealed class HandlerLists<TKey, T> where TKey : notnull where T : Delegate
{
    private readonly Dictionary<TKey, HandlerList<T>> _lists;

    public HandlerLists(IEqualityComparer<TKey>? comparer = null) => _lists = new Dictionary<TKey, HandlerList<T>>(comparer);

    public void Add(TKey key, T? handler)
    {
        if (!_lists.TryGetValue(key, out var list))
        {
            list = new HandlerList<T>();
            _lists.Add(key, list);
        }
        list.Add(handler);
    }

    /// <summary>Removes the first equal handler; with <paramref name="dropEmptyKey"/> the key goes with its last handler.</summary>
    public void Remove(TKey key, T? handler, bool dropEmptyKey)
    {
        if (!_lists.TryGetValue(key, out var list)) return;
        list.Remove(handler);
        if (dropEmptyKey && list.LiveCount == 0) _lists.Remove(key);
    }

    /// <summary>Drops every handler of the key; with <paramref name="dropKey"/> the key too.</summary>
    public void Clear(TKey key, bool dropKey)
    {
        if (!_lists.TryGetValue(key, out var list)) return;
        list.Clear();
        if (dropKey) _lists.Remove(key);
    }

    public bool HasKey(TKey key) => _lists.ContainsKey(key);

    /// <summary>Live handlers under the key (0 when the key was never used).</summary>
    public int Count(TKey key) => _lists.TryGetValue(key, out var list) ? list.LiveCount : 0;

    /// <summary>Calls every live handler of the key, in order, synchronously.</summary>
    public void Dispatch<TArg>(TKey key, TArg arg, Action<T, TArg> call)
    {
        if (!_lists.TryGetValue(key, out var list) || list.LiveCount == 0) return;
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.Count; i++)
                if (list.At(i) is { } handler) call(handler, arg);
        }
        finally
        {
            list.EndWalk();
        }
    }
}

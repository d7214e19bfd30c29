namespace Main;

/// <summary>
/// String-keyed bus of game and screen events. Dispatch is synchronous: every handler of the key runs, in the
/// order added, before Dispatch returns. Duplicates are allowed (a handler added twice runs twice).
/// Main thread only.
/// </summary>
public sealed class CommonEvent
{
    private readonly Dictionary<string, HandlerList<OnActionHandler>> _lists = new(StringComparer.Ordinal);

    public void AddListener(string key, OnActionHandler? handler)
    {
        if (!_lists.TryGetValue(key, out var list))
        {
            list = new HandlerList<OnActionHandler>();
            _lists.Add(key, list);
        }
        list.Add(handler);
    }

    public void RemoveListener(string key, OnActionHandler? handler)
    {
        if (_lists.TryGetValue(key, out var list)) list.Remove(handler);
    }

    public void Dispatch(string key, object? userData)
    {
        if (!_lists.TryGetValue(key, out var list) || list.LiveCount == 0) return;
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.Count; i++) list.At(i)?.Invoke(userData);
        }
        finally
        {
            list.EndWalk();
        }
    }

    public void DispatchNoParam(string key) => Dispatch(key, null);

    public void ClearListeners(string key)
    {
        if (_lists.TryGetValue(key, out var list)) list.Clear();
    }

    /// <summary>Live handlers under the key (0 when the key was never used).</summary>
    public int ListenerCount(string key) => _lists.TryGetValue(key, out var list) ? list.LiveCount : 0;
}

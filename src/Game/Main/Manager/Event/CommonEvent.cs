namespace Main;

/// <summary>
/// String-keyed bus of game and screen events. Dispatch is synchronous: every handler of the key runs, in the
/// order added, before Dispatch returns. Duplicates are allowed (a handler added twice runs twice).
/// Main thread only.
/// </summary>
public sealed class CommonEvent
{
    private readonly HandlerLists<string, OnActionHandler> _lists = new(StringComparer.Ordinal);

    public void AddListener(string key, OnActionHandler? handler) => _lists.Add(key, handler);

    public void RemoveListener(string key, OnActionHandler? handler) => _lists.Remove(key, handler, dropEmptyKey: false);

    public void Dispatch(string key, object? userData) => _lists.Dispatch(key, userData, static (h, data) => h(data));

    public void DispatchNoParam(string key) => Dispatch(key, null);

    public void ClearListeners(string key) => _lists.Clear(key, dropKey: false);

    /// <summary>Live handlers under the key (0 when the key was never used).</summary>
    public int ListenerCount(string key) => _lists.Count(key);
}

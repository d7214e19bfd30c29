namespace Main;

/// <summary>The same bus as <see cref="CommonEvent"/> for world and entity events, carrying an entity uid.</summary>
public sealed class WorldEvent
{
    private readonly Dictionary<string, HandlerList<OnEntityEventTrigger>> _lists = new(StringComparer.Ordinal);

    public void AddListener(string key, OnEntityEventTrigger? handler)
    {
        if (!_lists.TryGetValue(key, out var list))
        {
            list = new HandlerList<OnEntityEventTrigger>();
            _lists.Add(key, list);
        }
        list.Add(handler);
    }

    public void RemoveListener(string key, OnEntityEventTrigger? handler)
    {
        if (_lists.TryGetValue(key, out var list)) list.Remove(handler);
    }

    public void Dispatch(string key, int uid)
    {
        if (!_lists.TryGetValue(key, out var list) || list.LiveCount == 0) return;
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.Count; i++) list.At(i)?.Invoke(uid);
        }
        finally
        {
            list.EndWalk();
        }
    }
}

namespace Main;

/// <summary>The same bus as <see cref="CommonEvent"/> for world and entity events, carrying an entity uid.</summary>
public sealed class WorldEvent
{
    private readonly HandlerLists<string, OnEntityEventTrigger> _lists = new(StringComparer.Ordinal);

    public void AddListener(string key, OnEntityEventTrigger? handler) => _lists.Add(key, handler);

    public void RemoveListener(string key, OnEntityEventTrigger? handler) => _lists.Remove(key, handler, dropEmptyKey: false);

    public void Dispatch(string key, int uid) => _lists.Dispatch(key, uid, static (h, id) => h(id));
}

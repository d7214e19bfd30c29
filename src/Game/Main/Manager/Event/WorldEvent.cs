namespace Main;

/// <summary>The same bus as <see cref="CommonEvent"/> for world and entity events, carrying an entity uid.</summary>
public sealed class WorldEvent
{
    private readonly HandlerLists<string, OnEntityEventTrigger> _lists = new(StringComparer.Ordinal);
    private static readonly Action<OnEntityEventTrigger, int> s_call = static (h, id) => h(id);

    // The class's statics made with the bus, not at the first death told.
    public WorldEvent() => GC.KeepAlive(s_call);

    public void AddListener(string key, OnEntityEventTrigger? handler) => _lists.Add(key, handler);

    public void RemoveListener(string key, OnEntityEventTrigger? handler) => _lists.Remove(key, handler, dropEmptyKey: false);

    public void Dispatch(string key, int uid) => _lists.Dispatch(key, uid, s_call);
}

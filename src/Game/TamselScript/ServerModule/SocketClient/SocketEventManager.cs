using System.Text.Json.Nodes;

namespace TamselScript.ServerModule;

/// <summary>Response callbacks by request id and push listeners by route of one connection. Any thread may call it.</summary>
public sealed class SocketEventManager : IDisposable
{
    // Added on the sending thread and taken on the receiving one for every request.
    private readonly RequestIdMap<Action<JsonObject>> _callbacks = new();
    private readonly Dictionary<string, List<Action<JsonObject>>> _listeners = new();

    /// <summary>Stores the callback unless the id is 0, the callback is missing or the id already has one.</summary>
    public void addCallback(uint id, Action<JsonObject>? callback)
    {
        if (id == 0 || callback is null) return;
        _callbacks.TryAdd(id, callback);
    }

    /// <summary>Calls the id's callback. A response comes once per id, so the callback is let go after it ran.</summary>
    public void invokeCallback(uint id, JsonObject data)
    {
        if (_callbacks.TryRemove(id, out var callback)) callback(data);
    }

    public void addListener(string route, Action<JsonObject> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_listeners)
        {
            if (!_listeners.TryGetValue(route, out var list)) _listeners[route] = list = new List<Action<JsonObject>>();
            list.Add(callback);
        }
    }

    /// <summary>Calls the route's listeners in the order they were added.</summary>
    public void invokeListeners(string route, JsonObject data)
    {
        Action<JsonObject>[] list;
        lock (_listeners)
        {
            if (!_listeners.TryGetValue(route, out var found)) return;
            list = found.ToArray();
        }
        foreach (var listener in list) listener(data);
    }

    /// <summary>Callbacks waiting for their response.</summary>
    public int PendingCallbacks
    {
        get => _callbacks.Count;
    }

    public void Dispose()
    {
        _callbacks.Clear();
        lock (_listeners) _listeners.Clear();
    }
}

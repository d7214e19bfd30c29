using System.Text.Json;
using Engine.Logging;
using Main;

namespace TamselFramework;

/// <summary>
/// A string-keyed dispatcher of messages that arrive as JSON text: each key has its handlers in the order they were
/// added, and dispatching a key calls them in that order with the text. A handler that finds the text is not valid
/// JSON is logged with its key and the others still run. Main thread only.
/// </summary>
public sealed class WebSocketEvent
{
    public delegate void OnActionHandler(string? jsonData);

    private readonly Dictionary<string, HandlerList<OnActionHandler>> _lists = new(StringComparer.Ordinal);

    /// <summary>Appends the handler; the same handler may be added more than once.</summary>
    public void AddListener(string key, OnActionHandler? handler)
    {
        if (!_lists.TryGetValue(key, out var list))
        {
            list = new HandlerList<OnActionHandler>();
            _lists.Add(key, list);
        }
        list.Add(handler);
    }

    /// <summary>Removes the first occurrence of the handler; the key goes with its last handler.</summary>
    public void RemoveListener(string key, OnActionHandler? handler)
    {
        if (!_lists.TryGetValue(key, out var list)) return;
        list.Remove(handler);
        if (list.LiveCount == 0) _lists.Remove(key);
    }

    public void RemoveKey(string key)
    {
        if (!_lists.TryGetValue(key, out var list)) return;
        list.Clear();
        _lists.Remove(key);
    }

    public bool HasKey(string key) => _lists.ContainsKey(key);

    public int ListenerCount(string key) => _lists.TryGetValue(key, out var list) ? list.LiveCount : 0;

    public void Dispatch(string key, string? jsonData)
    {
        if (!_lists.TryGetValue(key, out var list) || list.LiveCount == 0) return;
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var handler = list.At(i);
                if (handler is null) continue;
                try { handler(jsonData); }
                catch (JsonException e)
                {
                    // A malformed message from the other end must not take the game down.
                    EngineLog.Error($"Socket message \"{key}\" is not valid JSON ({Length(jsonData)} characters): {e.Message}");
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    public void DispatchNoParam(string key) => Dispatch(key, null);

    private static int Length(string? text) => text?.Length ?? 0;
}

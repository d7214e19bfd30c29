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

    private readonly HandlerLists<string, OnActionHandler> _lists = new(StringComparer.Ordinal);

    /// <summary>Appends the handler; the same handler may be added more than once.</summary>
    public void AddListener(string key, OnActionHandler? handler) => _lists.Add(key, handler);

    /// <summary>Removes the first occurrence of the handler; the key goes with its last handler.</summary>
    public void RemoveListener(string key, OnActionHandler? handler) => _lists.Remove(key, handler, dropEmptyKey: true);

    public void RemoveKey(string key) => _lists.Clear(key, dropKey: true);

    public bool HasKey(string key) => _lists.HasKey(key);

    public int ListenerCount(string key) => _lists.Count(key);

    public void Dispatch(string key, string? jsonData) => _lists.Dispatch(key, (key, jsonData), static (handler, message) =>
    {
        try { handler(message.jsonData); }
        catch (JsonException e)
        {
            // A malformed message from the other end must not take the game down.
            EngineLog.Error($"Socket message \"{message.key}\" is not valid JSON ({message.jsonData?.Length ?? 0} characters): {e.Message}");
        }
    });

    public void DispatchNoParam(string key) => Dispatch(key, null);
}

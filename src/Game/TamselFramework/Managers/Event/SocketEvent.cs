using Main;

namespace TamselFramework;

/// <summary>A small dispatcher of socket messages keyed by an unsigned 16-bit id.</summary>
public sealed class SocketEvent
{
    public delegate void OnActionHandler(byte[]? buffer);

    private readonly Dictionary<ushort, HandlerList<OnActionHandler>> _lists = new();

    public void AddEventListener(ushort id, OnActionHandler? handler)
    {
        if (!_lists.TryGetValue(id, out var list))
        {
            list = new HandlerList<OnActionHandler>();
            _lists.Add(id, list);
        }
        list.Add(handler);
    }

    /// <summary>Removes the first equal handler; the id is dropped with its last handler.</summary>
    public void RemoveEventListener(ushort id, OnActionHandler? handler)
    {
        if (!_lists.TryGetValue(id, out var list)) return;
        list.Remove(handler);
        if (list.LiveCount == 0) _lists.Remove(id);
    }

    public bool HasListeners(ushort id) => _lists.ContainsKey(id);

    public void Dispatch(ushort id, byte[]? buffer)
    {
        if (!_lists.TryGetValue(id, out var list) || list.LiveCount == 0) return;
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.Count; i++) list.At(i)?.Invoke(buffer);
        }
        finally
        {
            list.EndWalk();
        }
    }

    public void Dispatch(ushort id) => Dispatch(id, null);
}

using Main;

namespace TamselFramework;

/// <summary>A small dispatcher of socket messages keyed by an unsigned 16-bit id.</summary>
public sealed class SocketEvent
{
    public delegate void OnActionHandler(byte[]? buffer);

    private readonly HandlerLists<ushort, OnActionHandler> _lists = new();

    public void AddEventListener(ushort id, OnActionHandler? handler) => _lists.Add(id, handler);

    /// <summary>Removes the first equal handler; the id is dropped with its last handler.</summary>
    public void RemoveEventListener(ushort id, OnActionHandler? handler) => _lists.Remove(id, handler, dropEmptyKey: true);

    public bool HasListeners(ushort id) => _lists.HasKey(id);

    public void Dispatch(ushort id, byte[]? buffer) => _lists.Dispatch(id, buffer, static (h, b) => h(b));

    public void Dispatch(ushort id) => Dispatch(id, null);
}

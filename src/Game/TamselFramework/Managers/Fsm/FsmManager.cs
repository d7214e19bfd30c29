namespace TamselFramework;

/// <summary>Creates every state machine and keeps them by id (0, 1, 2 ... in creation order, never reused).</summary>
public sealed class FsmManager
{
    private readonly Dictionary<int, FsmBase> _registry = new();

    public int NextId { get; private set; }
    public IReadOnlyDictionary<int, FsmBase> Registry => _registry;

    public Fsm<T> Create<T>(T owner, FsmState<T>?[] states) where T : class
    {
        var fsm = new Fsm<T>(NextId++, owner, states);
        _registry[fsm.Id] = fsm;
        return fsm;
    }

    public Fsm<T> Create<T>(T owner, IEnumerable<KeyValuePair<sbyte, FsmState<T>?>> states) where T : class
    {
        var fsm = new Fsm<T>(NextId++, owner, states);
        _registry[fsm.Id] = fsm;
        return fsm;
    }

    public void Destroy(int fsmId)
    {
        if (!_registry.Remove(fsmId, out var fsm)) return;
        fsm.ShutDown();
    }

    /// <summary>Shuts every machine down and forgets them (at application quit).</summary>
    public void Dispose()
    {
        foreach (var fsm in _registry.Values) fsm.ShutDown();
        _registry.Clear();
    }
}

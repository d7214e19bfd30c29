namespace TamselFramework;

/// <summary>
/// A finite-state machine owned by a <typeparamref name="T"/>: states keyed by a signed byte, enter and leave
/// hooks, and a small named data store through which states pass values. Not ticked by the framework: the
/// owner calls <see cref="OnUpdate"/> from its own per-frame work.
/// </summary>
public sealed class Fsm<T> : FsmBase where T : class
{
    private readonly Dictionary<sbyte, FsmState<T>?> _states = new();
    private readonly Dictionary<string, VariableBase> _data = new(StringComparer.Ordinal);

    /// <summary>States at positions 0..n-1 get those ids.</summary>
    public Fsm(int id, T owner, FsmState<T>?[] states) : base(id)
    {
        Owner = owner;
        for (var i = 0; i < states.Length; i++) AddState((sbyte)i, states[i]);
        CurrStateId = NoState;
    }

    public Fsm(int id, T owner, IEnumerable<KeyValuePair<sbyte, FsmState<T>?>> states) : base(id)
    {
        Owner = owner;
        foreach (var (key, state) in states) AddState(key, state);
        CurrStateId = NoState;
    }

    private void AddState(sbyte id, FsmState<T>? state)
    {
        if (state is not null)
        {
            state.Machine = this;
            state.OnInit();
        }
        _states[id] = state;
    }

    public T Owner { get; set; }
    public FsmState<T>? CurrState { get; private set; }
    public IReadOnlyDictionary<sbyte, FsmState<T>?> States => _states;

    /// <summary>Switches to the state of <paramref name="stateId"/> when it exists, differs and lets itself be entered; returns the current state after the call.</summary>
    public FsmState<T>? ChangeState(sbyte stateId)
    {
        if (stateId == CurrStateId || !_states.TryGetValue(stateId, out var target) || target is null) return CurrState;
        if (!target.CanChangeState()) return CurrState;
        Switch(stateId, target);
        return CurrState;
    }

    public void ForceChangeState(sbyte stateId)
    {
        if (stateId == CurrStateId || !_states.TryGetValue(stateId, out var target) || target is null) return;
        Switch(stateId, target);
    }

    private void Switch(sbyte stateId, FsmState<T> target)
    {
        CurrState?.OnLeave();
        CurrStateId = stateId;
        CurrState = target;
        target.OnEnter();
        // The state current now: the target, or the one its entry switched to.
        CurrState?.OnHandleEvent();
    }

    public void SetStateQuietly(sbyte stateId)
    {
        if (stateId == CurrStateId || !_states.TryGetValue(stateId, out var target) || target is null) return;
        if (!target.CanChangeState()) return;
        CurrStateId = stateId;
        CurrState = target;
    }

    public FsmState<T>? GetState(sbyte stateId) => _states.TryGetValue(stateId, out var s) ? s : null;

    public void OnUpdate() => CurrState?.OnUpdate();

    public void SetData<TData>(string name, TData value)
    {
        if (_data.TryGetValue(name, out var existing) && existing is Variable<TData> box)
        {
            box.Value = value;
            return;
        }
        _data[name] = new Variable<TData> { Value = value };
    }

    public TData GetData<TData>(string name) =>
        _data.TryGetValue(name, out var v) && v is Variable<TData> box ? box.Value : default!;

    public void RemoveData(string name) => _data.Remove(name);
    public void ClearData() => _data.Clear();

    public void SendEvent<TData>(string name, TData value)
    {
        GameEntry.LogDebug(LogCategory.Actor, "Begin状态机执行Event ::: " + name);
        SetData(name, value);
        CurrState?.OnHandleEvent();
    }

    public void TraceEventBegin() => GameEntry.LogDebug(LogCategory.Actor, "Begin状态机执行Event");

    public bool CheckCurrentState() => CurrState?.CheckState() ?? false;

    public override void ShutDown()
    {
        CurrState?.OnLeave();
        foreach (var state in _states.Values) state?.OnDestroy();
        _states.Clear();
        _data.Clear();
    }
}

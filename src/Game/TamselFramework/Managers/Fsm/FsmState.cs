namespace TamselFramework;

/// <summary>Base of every state of a machine owned by a <typeparamref name="T"/>.</summary>
public abstract class FsmState<T> where T : class
{
    public Fsm<T> Machine { get; internal set; } = null!;
    public T Owner { get; protected set; } = null!;
    public bool StateFlag { get; set; }

    public virtual void OnUpdate() { }
    public virtual bool CheckState() => true;
    /// <summary>Runs after every entry and every <see cref="Fsm{T}.SendEvent{TData}"/>.</summary>
    public virtual void OnHandleEvent() { }
    public virtual void OnInit() => Owner = Machine.Owner;
    public virtual void OnDestroy() { }
    public virtual bool CanChangeState() => true;
    /// <summary>Overrides call the base first.</summary>
    public virtual void OnEnter() => StateFlag = false;
    public virtual void OnLeave() { }
}

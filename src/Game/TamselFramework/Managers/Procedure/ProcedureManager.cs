namespace TamselFramework;

/// <summary>Owns the procedure machine; the framework root drives the current procedure late in every frame.</summary>
public sealed class ProcedureManager
{
    public Fsm<ProcedureManager>? CurrFsm { get; private set; }

    /// <summary>The current procedure; the machine's no-state id (-1) before the first one is entered.</summary>
    public ProcedureState CurrProcedureState => (ProcedureState)(CurrFsm?.CurrStateId ?? FsmBase.NoState);

    /// <summary>Builds the machine with one entry per <see cref="ProcedureState"/>, at the index of its id.</summary>
    public void Init(FsmManager fsm)
    {
        var states = new FsmState<ProcedureManager>[]
        {
            new ProcedureNone(),
            new ProcedureLaunch(),
            new ProcedureCheckVersion(),
            new ProcedurePreload(),
            new ProcedureGame(),
        };
        CurrFsm = fsm.Create(this, states);
    }

    public void ChangeState(ProcedureState state)
    {
        if (CurrFsm is null) return;
        CurrFsm.ChangeState((sbyte)state);
    }

    public void OnUpdate() => CurrFsm?.OnUpdate();
}

using Engine.Logging;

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
        var states = new FsmState<ProcedureManager>?[]
        {
            new ProcedureNone(),
            new ProcedureLaunch(),
            new ProcedureCheckVersion(),
            null, // Preload: asset dependencies, data tables, login and world preload (not built yet)
            null, // Game: the first screens and the current map (not built yet)
        };
        CurrFsm = fsm.Create(this, states);
    }

    public void ChangeState(ProcedureState state)
    {
        if (CurrFsm is null) return;
        if (CurrFsm.GetState((sbyte)state) is null && CurrFsm.States.ContainsKey((sbyte)state))
        {
            EngineLog.Info($"Procedure {state} is not built yet: start-up waits in {CurrProcedureState}.");
            return;
        }
        CurrFsm.ChangeState((sbyte)state);
    }

    public void OnUpdate() => CurrFsm?.OnUpdate();
}

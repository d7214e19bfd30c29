using Engine.Logging;

namespace TamselFramework;

/// <summary>Base of the start-up procedures: traces every entry and leave.</summary>
public abstract class ProcedureBase : FsmState<ProcedureManager>
{
    public override void OnEnter()
    {
        base.OnEnter();
        Trace("==>> OnEnter()");
    }

    public override void OnLeave()
    {
        base.OnLeave();
        Trace("==>> OnLeave()");
    }

    // The start-up trace goes to the engine log so a headless run shows how far start-up got.
    protected void Trace(string what) => EngineLog.Info($"Procedure {(ProcedureState)Machine.CurrStateId}{what}");
}

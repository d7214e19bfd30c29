using TamselFramework;

namespace TamselScript.WorldModule;

/// <summary>A map-load state: once its work sets <see cref="Finished"/>, the next tick moves to <see cref="NextState"/>.</summary>
public abstract class ProcedureMapBase : FsmState<MapLoader>
{
    public MapLoadState NextState { get; protected set; }
    public bool Finished { get; set; }

    protected WorldManager World => Owner.World;

    public override void OnUpdate()
    {
        if (!Finished) return;
        Finished = false;
        Owner.ChangeState(NextState);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        Finished = false;
    }
}

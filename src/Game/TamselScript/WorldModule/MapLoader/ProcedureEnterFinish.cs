namespace TamselScript.WorldModule;

/// <summary>The map is in: the loader confirms it, the world says so, and the loading screen's hole opens on the next frame.</summary>
public sealed class ProcedureEnterFinish : ProcedureMapBase
{
    public override void OnEnter()
    {
        base.OnEnter();
        Owner.ConfirmMap();
        WorldAnalytics.Send("map_enter_finish", Owner.LoadedMapId);
        World.OnMapEntered();
        WorldRoutines.NextFrame(World.Screens.OpenLoadingHole);
    }
}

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
        WorldRoutines.NextFrame(() =>
        {
            CollectUnderCover();
            World.Screens.OpenLoadingHole();
        });
    }

    /// <summary>
    /// A map's build leaves its objects young, and the first young collection after it copies them all (milliseconds per
    /// MB): left to chance it lands in one of the frames the map opens on, on top of their work. A game whose frames are
    /// watched takes it here, while the loading cover is still closed; the young generation it leaves empty then lasts
    /// well past the opening. The older young generation goes too: what it holds is mostly the map just left. Should the
    /// collector make it a full one (the old generation's budget spent), that one runs in the background: a blocking full
    /// collection stopped a busy machine's frame for 86 ms here.
    /// </summary>
    private static void CollectUnderCover()
    {
        if (ProcedureEnterMap.EnterBudgetMilliseconds > 0) GC.Collect(1, GCCollectionMode.Forced, blocking: false);
    }
}

using System.Collections;

namespace TamselScript.WorldModule;

/// <summary>Enters the map: the enter components run, then the map is ready and the world ticks.</summary>
public sealed class ProcedureEnterMap : ProcedureMapBase
{
    public override void OnEnter()
    {
        base.OnEnter();
        NextState = MapLoadState.EnterFinish;
        World.SetMapEntered(false);
        World.SetMapReady(false);
        World.Data.CurrentMapId = Owner.TargetMapId;
        WorldRoutines.Start(Enter());
    }

    private IEnumerator Enter()
    {
        var data = World.Data;
        var build = WorldRoutines.Start(MapNavBuilder.Build(data, World.ConfigData.GetMapFile(Owner.TargetMapId), Owner.TargetMapId));
        while (!build.IsDone) yield return null;
        World.Screens.OpenForm("FormDrops");
        World.Comps.MapEnter(data);
        World.SetMapReady(true);
        data.IsReady = true;
        WorldAnalytics.Send("map_enter", data.CurrentMapId);
        yield return null;
        Finished = true;
    }
}

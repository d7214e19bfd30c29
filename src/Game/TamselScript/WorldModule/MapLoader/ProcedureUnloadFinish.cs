using Engine.Objects;

namespace TamselScript.WorldModule;

/// <summary>When the target map lives in another scene group, the scenes and the navigation root go and the group is swapped.</summary>
public sealed class ProcedureUnloadFinish : ProcedureMapBase
{
    public override void OnEnter()
    {
        base.OnEnter();
        NextState = MapLoadState.PreLoad;
        var from = WorldTool.SceneGroupOfMap(Owner.LoadedMapId);
        var to = WorldTool.SceneGroupOfMap(Owner.TargetMapId);
        if (from != to)
        {
            World.Data.ClearScenes();
            Owner.ClearSceneMarks();
            if (World.Data.NavMeshRoot is { } nav) SceneObject.Destroy(nav.SceneObject);
            World.Data.NavMeshRoot = null;
            World.Screens.LoadSceneGroup(to);
            WorldAnalytics.Send("map_unload_finish", Owner.LoadedMapId);
        }
        Finished = true;
    }
}

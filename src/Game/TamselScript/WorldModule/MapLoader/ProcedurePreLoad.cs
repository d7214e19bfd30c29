namespace TamselScript.WorldModule;

/// <summary>Loads the target map's file (areas, tiles, land, units), then prepares the world data for it.</summary>
public sealed class ProcedurePreLoad : ProcedureMapBase
{
    public override void OnEnter()
    {
        base.OnEnter();
        NextState = MapLoadState.LoadScene;
        var map = Owner.TargetMapId;
        World.ConfigData.LoadMapConfigs(map, () =>
        {
            // The loader may have been started again meanwhile: a late answer for another map changes nothing.
            if (Owner.TargetMapId != map || Owner.CurrentState != MapLoadState.PreLoad) return;
            World.Data.PrepareMap(map, World.ConfigData.GetMapFile(map)?.Tilemap);
            WorldRoutines.NextFrame(() =>
            {
                if (Owner.TargetMapId != map || Owner.CurrentState != MapLoadState.PreLoad) return;
                WorldAnalytics.Send("map_pre_load", map);
                Finished = true;
            });
        });
    }
}

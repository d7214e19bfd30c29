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
            var file = World.ConfigData.GetMapFile(map);
            // No area grid (a missing or damaged file) still completes the step: the map loads with no areas.
            World.Areas.BuildAreas(map, file?.Areas);
            World.Data.PrepareMap(map, file?.Tilemap);
            // Started in the bar for the first map; for any other, from here on while the scene and the land load.
            World.PrepareAhead(map);
            WorldRoutines.NextFrame(() =>
            {
                if (Owner.TargetMapId != map || Owner.CurrentState != MapLoadState.PreLoad) return;
                WorldAnalytics.Send("map_pre_load", map);
                Finished = true;
            });
        });
    }
}

namespace TamselScript.WorldModule;

/// <summary>Builds the target map's land under its scene's map root, lets the systems load their units, then applies the tile locks.</summary>
public sealed class ProcedureLoadMap : ProcedureMapBase
{
    public override void OnEnter()
    {
        base.OnEnter();
        NextState = MapLoadState.EnterMap;
        var map = Owner.TargetMapId;
        var file = World.ConfigData.GetMapFile(map);
        WorldRoutines.Start(World.Land.LoadLand(map, World.Data.SceneOfMap(map), file, () => Finished = true));
        WorldAnalytics.Send("map_load_land", map);
        World.LoadSystemsMap(map);
        World.Data.ApplyTileLocks(map, file?.Tilemap, key => World.IsTileUnlocked(map, key));
    }
}
